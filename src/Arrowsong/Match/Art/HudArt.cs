using System.Numerics;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Match.Art;

/// <summary>
/// Pictures of the display drawn in code: the floating picture's badges and the countdown's "2", "1", "GO". Packed
/// into one texture (<see cref="Atlas"/>) that the game's font carries as its packed art, so the backend draws them,
/// the display's words and its plain boxes from one page.
/// </summary>
public static class HudArt
{
    private const int BadgeCount = 5;

    private static readonly Lazy<TextureAtlas> Packed = new(() => TextureAtlas.Pack("hud-art",
        [
            Badge(new Color(1f, 0.78f, 0.25f)), Badge(new Color(0.35f, 0.75f, 1f)), Badge(new Color(0.4f, 0.85f, 0.45f)),
            Badge(new Color(0.98f, 0.36f, 0.55f)), Badge(new Color(0.55f, 0.55f, 0.6f)),
            Glyphs("two", Two), Glyphs("one", One), Glyphs("go", Go),
        ]));
    private static readonly Lazy<Sprite[]> BadgePictures = new(() => Packed.Value.Sprites.Take(BadgeCount).ToArray());
    private static readonly Lazy<Sprite[]> CountdownPictures = new(() => Packed.Value.Sprites.Skip(BadgeCount).ToArray());

    /// <summary>The one texture of every picture here; made once per process.</summary>
    public static TextureAtlas Atlas => Packed.Value;

    /// <summary>The floating picture's badges, one per judgement: Perfect gold, Great blue, Good green, Bad pink, Miss grey; made once per process.</summary>
    public static Sprite[] Badges => BadgePictures.Value;

    private static Sprite Badge(Color color)
    {
        const int w = 230, h = 64;
        var canvas = new PixelCanvas(w, h);
        // opaque and dark enough for the white word to read at 4.5:1 or better, whatever the stage behind shows
        canvas.RoundedBox(new Vector2(2, 2), new Vector2(w - 2, h - 2), 26, new Color(0.06f, 0.04f, 0.1f));
        canvas.RoundedBox(new Vector2(6, 6), new Vector2(w - 6, h - 6), 22, p => Color.Lerp(Color.Lerp(color, Black, 0.5f), Color.Lerp(color, Black, 0.62f), p.Y / h));
        return canvas.ToSprite("badge", 100f);
    }

    /// <summary>The countdown's pictures, drawn as thick strokes: "2", "1", "GO".</summary>
    public static Sprite[] Countdown() => CountdownPictures.Value;

    private static readonly Color Fill = new(1f, 0.92f, 0.35f);
    private static readonly Color Black = new(0f, 0f, 0f);
    private static readonly Color Ink = new(0.1f, 0.05f, 0.12f);

    private static Sprite Glyphs(string name, Action<PixelCanvas, float, Color> draw)
    {
        const int w = 360, h = 200;
        var canvas = new PixelCanvas(w, h);
        draw(canvas, 34f, Ink);
        draw(canvas, 22f, Fill);
        return canvas.ToSprite("count-" + name, 100f);
    }

    private static void Two(PixelCanvas c, float t, Color col)
    {
        c.Fill(p =>
        {
            var center = new Vector2(180, 70);
            float arc = MathF.Abs(Vector2.Distance(p, center) - 42) - t / 2;
            return p.Y > 82 && p.X < 180 ? 99 : arc;
        }, col);
        c.Line(new Vector2(214, 96), new Vector2(140, 160), t, col);
        c.Line(new Vector2(140, 160), new Vector2(226, 160), t, col);
    }

    private static void One(PixelCanvas c, float t, Color col)
    {
        c.Line(new Vector2(186, 30), new Vector2(186, 165), t, col);
        c.Line(new Vector2(186, 30), new Vector2(154, 58), t, col);
        c.Line(new Vector2(150, 165), new Vector2(222, 165), t, col);
    }

    private static void Go(PixelCanvas c, float t, Color col)
    {
        var g = new Vector2(110, 100);
        c.Fill(p =>
        {
            float ring = MathF.Abs(Vector2.Distance(p, g) - 58) - t / 2;
            // open on the upper right, where a G has its mouth
            return p.X > g.X + 10 && p.Y < g.Y - 4 ? 99 : ring;
        }, col);
        c.Line(new Vector2(168, 104), new Vector2(122, 104), t, col);
        c.Ring(new Vector2(258, 100), 58, t, col);
    }
}
