using System.Numerics;
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;
using static Arrowsong.Tests.Rhythm.ChartText;

namespace Arrowsong.Tests.Match;

/// <summary>
/// Every text of the match display stands on something of its own, drawn before it and covering its whole box,
/// and reads against it at a contrast ratio of 4.5:1 or better (relative luminance as the web accessibility
/// guidelines define it). Behind a plain panel that is its colour, which must be opaque so that no stage shows
/// through; behind a picture it is each pixel under the text.
/// </summary>
public sealed class HudContrastTests
{
    private const double Least = 4.5;

    [Theory]
    [InlineData(DifficultType.Easy)]
    [InlineData(DifficultType.Normal)]
    [InlineData(DifficultType.Hard)]
    public void Every_text_of_the_display_reads_at_four_and_a_half_to_one_against_what_is_behind_it(DifficultType difficulty)
    {
        using var rig = new MatchRig(Chart(Section(true, "[9000, 0, 0]")), difficulty).Start();
        var graphics = new List<Graphic>();
        Collect(rig.Hud.Transform, graphics);

        int checkedTexts = 0;
        for (int i = 0; i < graphics.Count; i++)
        {
            if (graphics[i] is not Label label) continue;
            var box = Box(label);
            Image? behind = null;
            for (int j = i - 1; j >= 0 && behind == null; j--)
                if (graphics[j] is Image image && Covers(Box(image), box)) behind = image;
            Assert.True(behind != null, $"'{label.GameObject.Name}' stands on the stage with nothing of its own behind it");
            double worst = double.MaxValue;
            if (behind!.GetComponent<Arrowsong.Match.Hud.BonusText>() is { } bonus)
            {
                // the floating picture takes one of its badges and one of its words each time it shows
                Assert.NotEmpty(bonus.total);
                foreach (var badge in bonus.total)
                    foreach (var word in bonus.words)
                        worst = Math.Min(worst, Worst(label, word, box, behind, badge));
            }
            else worst = Worst(label, label.Text, box, behind, behind.Sprite);
            Assert.True(worst >= Least, $"'{label.GameObject.Name}' ({label.Text}) reads at {worst:0.00}:1 against '{behind!.GameObject.Name}'");
            checkedTexts++;
        }
        // song, difficulty, mod, time, pause, score, combo, miss, the floating word, the countdown
        Assert.True(checkedTexts >= 10, $"{checkedTexts} texts found");
    }

    [Theory]
    [InlineData(1, 1, 1, 0, 0, 0, 21)]
    [InlineData(0.5, 0.5, 0.5, 0.5, 0.5, 0.5, 1)]
    [InlineData(1, 1, 1, 0.4627, 0.4627, 0.4627, 4.54)] // #767676 on white: the usual least grey
    public void Contrast_follows_relative_luminance(double r1, double g1, double b1, double r2, double g2, double b2, double ratio) =>
        Assert.Equal(ratio, Ratio(new Color((float)r1, (float)g1, (float)b1), new Color((float)r2, (float)g2, (float)b2)), 2);

    private static double Worst(Label label, string text, (Vector2 Min, Vector2 Max) box, Image behind, Sprite? picture)
    {
        if (picture == null)
        {
            Assert.True(behind.Color.A >= 0.999f, $"'{behind.GameObject.Name}' behind '{label.GameObject.Name}' lets the stage through (alpha {behind.Color.A})");
            return Ratio(label.Color, behind.Color);
        }
        // the glyphs' extent: about 0.6 of the font size per character, one font size tall, centred in the box
        var tex = picture.Texture;
        var pixels = tex.Pixels!;
        var image = Box(behind);
        var centre = (box.Min + box.Max) / 2;
        var half = new Vector2(Math.Min(text.Length * label.FontSize * 0.3f, (box.Max.X - box.Min.X) / 2), label.FontSize / 2);
        double worst = double.MaxValue;
        for (float y = centre.Y - half.Y; y <= centre.Y + half.Y; y += 1)
            for (float x = centre.X - half.X; x <= centre.X + half.X; x += 1)
            {
                // the picture's own rectangle of its texture (the display's art shares one)
                var r = picture.Rect;
                int px = (int)(r.X + (x - image.Min.X) / (image.Max.X - image.Min.X) * r.Width);
                int py = (int)(r.Y + (image.Max.Y - y) / (image.Max.Y - image.Min.Y) * r.Height); // rows run downwards
                int k = (Math.Clamp(py, (int)r.Y, (int)(r.Y + r.Height) - 1) * tex.Width + Math.Clamp(px, (int)r.X, (int)(r.X + r.Width) - 1)) * 4;
                Assert.True(pixels[k + 3] == 255, $"'{behind.GameObject.Name}' lets the stage through under '{label.GameObject.Name}'");
                var c = new Color(pixels[k] / 255f, pixels[k + 1] / 255f, pixels[k + 2] / 255f);
                worst = Math.Min(worst, Ratio(label.Color, c * behind.Color));
            }
        return worst;
    }

    private static void Collect(Transform t, List<Graphic> into)
    {
        // draw order: a parent before its children, children in order
        var graphic = t.GameObject.GetComponent<Graphic>();
        if (graphic != null) into.Add(graphic);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    private static (Vector2 Min, Vector2 Max) Box(Graphic g)
    {
        var at = Vector2.Zero;
        for (var t = g.Transform; t != null && t.GameObject.GetComponent<Canvas>() == null; t = t.Parent) at += t.LocalPosition;
        return (at - g.Size / 2, at + g.Size / 2);
    }

    private static bool Covers((Vector2 Min, Vector2 Max) outer, (Vector2 Min, Vector2 Max) inner) =>
        outer.Min.X <= inner.Min.X + 0.5f && outer.Min.Y <= inner.Min.Y + 0.5f && inner.Max.X <= outer.Max.X + 0.5f && inner.Max.Y <= outer.Max.Y + 0.5f;

    private static double Ratio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
}
