/*
 * Draws the figures from a Style and caches the results, so a picture is painted on the first
 * request and shared afterwards. Controller goes through DrawController, which calls Draw for each
 * pose and files the sprites under the indexes and trigger names that Animator looks up. Portrait
 * goes through DrawPortrait and paints only a head, with the same hair and face helpers as the
 * full figure. Shapes are painted from back to front in canvas pixels, with y growing downwards,
 * and a tint passed down to the helpers recolours missed notes and losing portraits.
 */
using System.Numerics;
using Arrowsong.Engine.Rendering;
using Arrowsong.Match.Animation;

namespace Arrowsong.Match.Art;

/// <summary>
/// The stand-in singers of a stage that brings none: a figure drawn in code in the nine poses of the "Clip"
/// parameter (idle, sing Left, Down, Up, Right, miss Left, Down, Up, Right) plus a wave for the trigger
/// "Custom 0", and head portraits for winning and losing.
/// </summary>
public static class FigureArt
{
    private const int W = 220, H = 300;
    private const float PixelsPerUnit = 100f;

    /// <summary>Colours and build of one figure; <see cref="FacesRight"/> turns its face and microphone.</summary>
    public sealed record Style(string Name, Color Skin, Color Hair, Color Shirt, Color Pants, Color Shoes, bool FacesRight, float Height = 1f);

    public static readonly Style Player = new("player", new(1f, 0.84f, 0.7f), new(0.2f, 0.75f, 0.95f), new(0.93f, 0.25f, 0.32f),
        new(0.2f, 0.28f, 0.62f), new(0.95f, 0.95f, 1f), FacesRight: false);

    public static readonly Style Opponent = new("opponent", new(0.93f, 0.78f, 0.66f), new(0.45f, 0.2f, 0.12f), new(0.5f, 0.27f, 0.72f),
        new(0.16f, 0.14f, 0.22f), new(0.1f, 0.08f, 0.1f), FacesRight: true, Height: 1.08f);

    // drawn once per process and shared: the pictures never change
    private static readonly Dictionary<Style, AnimatorController> Controllers = new();
    /// <summary>
    /// Style is a record, so keys compare by value: two styles with equal fields share one entry.
    /// </summary>
    private static readonly Dictionary<(Style, bool), Sprite> Portraits = new();

    /// <summary>The figure's pose set, as a controller for <see cref="Animator"/>.</summary>
    public static AnimatorController Controller(Style style)
    {
        // Drawing happens inside the lock, so a second caller waits and receives the same
        // controller instead of painting another. That object is shared: changing its poses or
        // triggers changes them for everyone who uses this style.
        lock (Controllers)
        {
            if (!Controllers.TryGetValue(style, out var made)) Controllers[style] = made = DrawController(style);
            return made;
        }
    }

    /// <summary>A head portrait for the health bar: smiling when <paramref name="winning"/>, glum otherwise.</summary>
    public static Sprite Portrait(Style style, bool winning)
    {
        lock (Portraits)
        {
            if (!Portraits.TryGetValue((style, winning), out var made)) Portraits[(style, winning)] = made = DrawPortrait(style, winning);
            return made;
        }
    }

    private static AnimatorController DrawController(Style style)
    {
        var controller = new AnimatorController { name = style.Name };
        controller.poses[0] = Draw(style, Pose.Idle, miss: false, "idle");
        for (int lane = 0; lane < 4; lane++)
        {
            // The cast relies on Pose numbering the lanes as lane + 1. Lane 2 becomes Pose.Up,
            // stored at index 3 for singing and, in the miss colours, at index 7.
            controller.poses[lane + 1] = Draw(style, (Pose)(lane + 1), miss: false, "sing-" + lane);
            controller.poses[lane + 5] = Draw(style, (Pose)(lane + 1), miss: true, "miss-" + lane);
        }
        controller.triggers.Add(new AnimatorController.TriggerPose { name = "Custom 0", sprite = Draw(style, Pose.Wave, false, "wave"), seconds = 0.6f });
        // The strike reuses the raised arms of the Up pose, but as a trigger it shows for 0.4
        // seconds whatever the "Clip" value is.
        controller.triggers.Add(new AnimatorController.TriggerPose { name = "Custom 1", sprite = Draw(style, Pose.Up, false, "strike"), seconds = 0.4f });
        return controller;
    }

    private static Sprite DrawPortrait(Style style, bool winning)
    {
        const int s = 128;
        var canvas = new PixelCanvas(s, s);
        var tint = winning ? Color.White : new Color(0.72f, 0.76f, 0.95f);
        // The centre sits 6 pixels below the middle, so the head spans y 24 to 116 of 128.
        var c = new Vector2(s / 2f, s / 2f + 6);
        canvas.Circle(c, 46, Mul(new Color(0.08f, 0.06f, 0.12f), tint));
        canvas.Circle(c, 42, Mul(style.Skin, tint));
        DrawHair(canvas, style, c, 42, tint);
        DrawFace(canvas, style, c, 42, winning ? Mouth.Smile : Mouth.Frown, tint);
        return canvas.ToSprite($"{style.Name}-{(winning ? "win" : "lose")}", s / 1.0f);
    }

    /// <summary>
    /// Values 0 to 4 must match the "Clip" values for idle and singing. Wave is only a drawing
    /// choice: index 5 of the controller's poses holds miss Left.
    /// </summary>
    private enum Pose { Idle = 0, Left = 1, Down = 2, Up = 3, Right = 4, Wave = 5 }

    private enum Mouth { Closed, Open, Oh, Smile, Frown }

    private static Sprite Draw(Style style, Pose pose, bool miss, string what)
    {
        var canvas = new PixelCanvas(W, H);
        var tint = miss ? new Color(0.55f, 0.6f, 0.85f) : Color.White;
        var ink = new Color(0.08f, 0.06f, 0.12f);
        float k = style.Height;
        float dx = pose switch { Pose.Left => -10, Pose.Right => 10, _ => 0 };
        // Positive dy lowers the body, so Down crouches by 16 pixels and Up rises by 8. The feet
        // ignore both offsets and stay planted.
        float dy = pose switch { Pose.Down => 16, Pose.Up => -8, _ => 0 };

        // legs and shoes
        float hip = H - 118 * k + dy;
        // Each part is painted twice, first wider in ink and then narrower in its own colour, so 3
        // pixels of outline remain; swapping the two would hide the colour.
        foreach (float side in new[] { -1f, 1f })
        {
            float x = W / 2f + side * 20 + dx * 0.3f;
            var legTop = new Vector2(x, hip);
            var foot = new Vector2(W / 2f + side * (pose == Pose.Down ? 34 : 24), H - 22);
            canvas.Line(legTop, foot, 30, Mul(ink, tint));
            canvas.Line(legTop, foot, 24, Mul(style.Pants, tint));
            canvas.RoundedBox(foot + new Vector2(-22, -6), foot + new Vector2(22, 14), 8, Mul(ink, tint));
            canvas.RoundedBox(foot + new Vector2(-19, -3), foot + new Vector2(19, 11), 6, Mul(style.Shoes, tint));
        }

        // body
        var bodyTop = new Vector2(W / 2f + dx, H - 200 * k + dy);
        var bodyMin = bodyTop + new Vector2(-42, 0);
        // The lower edge reaches 12 pixels past the hip to cover the tops of the legs. It takes
        // half of dx where the top takes all of it, so the body leans: for Left the top moves 10
        // pixels and the bottom right corner 5.
        var bodyMax = new Vector2(W / 2f + dx * 0.5f + 42, hip + 12);
        canvas.RoundedBox(bodyMin - new Vector2(3), bodyMax + new Vector2(3), 20, Mul(ink, tint));
        // The shirt is lightened by 18% white at the top, fading to none at the bottom edge.
        canvas.RoundedBox(bodyMin, bodyMax, 18, p => Mul(Color.Lerp(style.Shirt, Color.White, 0.18f * (1 - (p.Y - bodyMin.Y) / (bodyMax.Y - bodyMin.Y))), tint));

        // arms: angles in degrees, y up, from each shoulder
        var (leftArm, rightArm) = pose switch
        {
            Pose.Left => (170f, 150f),
            Pose.Right => (30f, 10f),
            Pose.Up => (115f, 65f),
            Pose.Down => (-130f, -50f),
            Pose.Wave => (-110f, 60f),
            _ => (-105f, -75f),
        };
        var shoulderL = bodyTop + new Vector2(-36, 18);
        var shoulderR = bodyTop + new Vector2(36, 18);
        // Arms come after the body so that they lie over it. The microphone goes to the arm on the
        // side the figure faces.
        DrawArm(canvas, shoulderL, leftArm, style, tint, holdsMic: !style.FacesRight);
        DrawArm(canvas, shoulderR, rightArm, style, tint, holdsMic: style.FacesRight);

        // head
        var head = bodyTop + new Vector2(dx * 0.4f, -44);
        canvas.Circle(head, 46, Mul(ink, tint));
        canvas.Circle(head, 42, Mul(style.Skin, tint));
        DrawHair(canvas, style, head, 42, tint);
        // A miss decides the mouth before the pose does, so a missed Left shows the round mouth
        // and not the singing one.
        var mouth = miss ? Mouth.Oh : pose is Pose.Idle or Pose.Wave ? Mouth.Closed : Mouth.Open;
        DrawFace(canvas, style, head, 42, mouth, tint);
        return canvas.ToSprite($"{style.Name}-{what}", PixelsPerUnit, new Vector2(0.5f, 0f));
    }

    private static void DrawArm(PixelCanvas canvas, Vector2 shoulder, float degrees, Style style, Color tint, bool holdsMic)
    {
        float r = degrees * MathF.PI / 180f;
        // The sine is negated because canvas y grows downwards. At 170 degrees the hand lands
        // about 61 pixels left of the shoulder and 11 above it.
        var hand = shoulder + new Vector2(MathF.Cos(r), -MathF.Sin(r)) * 62f;
        var ink = new Color(0.08f, 0.06f, 0.12f);
        canvas.Line(shoulder, hand, 24, Mul(ink, tint));
        canvas.Line(shoulder, hand, 18, Mul(style.Shirt, tint));
        canvas.Circle(hand, 12, Mul(ink, tint));
        canvas.Circle(hand, 9, Mul(style.Skin, tint));
        if (!holdsMic) return;
        canvas.Circle(hand + new Vector2(0, -12), 9, Mul(new Color(0.2f, 0.2f, 0.24f), tint));
        canvas.Circle(hand + new Vector2(0, -12), 6, Mul(new Color(0.6f, 0.62f, 0.7f), tint));
    }

    private static void DrawHair(PixelCanvas canvas, Style style, Vector2 head, float radius, Color tint)
    {
        var hair = Mul(style.Hair, tint);
        // The larger of two distances is negative only where both are, so hair fills the part of
        // the circle that lies above the slanted fringe. Facing right, the edge is 21 pixels above
        // the head's centre at 30 pixels to the right, and level with the centre at 30 to the
        // left.
        canvas.Fill(p =>
        {
            float d = Vector2.Distance(p, head) - (radius + 2);
            // the top half of the head, with a fringe that sweeps to the side the figure faces
            float fringe = p.Y - (head.Y - radius * 0.25f + (p.X - head.X) * (style.FacesRight ? -0.35f : 0.35f));
            return MathF.Max(d, fringe);
        }, hair);
    }

    private static void DrawFace(PixelCanvas canvas, Style style, Vector2 head, float radius, Mouth mouth, Color tint)
    {
        float look = style.FacesRight ? 10f : -10f;
        var ink = Mul(new Color(0.08f, 0.06f, 0.12f), tint);
        var eyeY = head.Y + 2;
        canvas.Ellipse(new Vector2(head.X + look - 13, eyeY), new Vector2(5, 8), ink);
        canvas.Ellipse(new Vector2(head.X + look + 13, eyeY), new Vector2(5, 8), ink);
        // The glints sit 1 pixel right of and 3 above each eye's centre whichever way the figure
        // faces, and skip the tint so they stay white.
        canvas.Circle(new Vector2(head.X + look - 12, eyeY - 3), 1.8f, Color.White);
        canvas.Circle(new Vector2(head.X + look + 14, eyeY - 3), 1.8f, Color.White);
        var m = new Vector2(head.X + look, head.Y + radius * 0.5f);
        switch (mouth)
        {
            case Mouth.Open: canvas.Ellipse(m, new Vector2(10, 8), Mul(new Color(0.55f, 0.1f, 0.15f), tint)); break;
            case Mouth.Oh: canvas.Ring(m, 6, 3, ink); break;
            // This keeps the lower arc of a circle of radius 12: adding 99 pushes points more than
            // 2 pixels above m out of the shape. Frown mirrors it, keeping the upper arc of a
            // circle centred below m.
            case Mouth.Smile: canvas.Fill(p => MathF.Abs(Vector2.Distance(p, m - new Vector2(0, 10)) - 12) - 1.8f + (p.Y < m.Y - 2 ? 99 : 0), ink); break;
            case Mouth.Frown: canvas.Fill(p => MathF.Abs(Vector2.Distance(p, m + new Vector2(0, 12)) - 11) - 1.8f + (p.Y > m.Y + 3 ? 99 : 0), ink); break;
            default: canvas.Line(m - new Vector2(7, 0), m + new Vector2(7, 0), 3, ink); break;
        }
    }

    private static Color Mul(Color c, Color t) => c * t;
}
