/*
 * Draws stage sprites from simple shapes, one new canvas per call, in pixel coordinates with y
 * running down. Shapes are laid back to front, so the order of calls decides what stays visible:
 * glows first, then dark Ink shapes, then the coloured shapes over them. Star supplies the outline
 * for the sign and the spinning star. The methods keep no state between calls; Crowd alone takes
 * random numbers, from the generator its caller passes in.
 */
using System.Numerics;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Content.Generator.Images;

/// <summary>The sprites stage scripts animate: overlays, the knife slash, signs, a crowd, a boss, a spinning star.</summary>
internal static class PropPainter
{
    /// <summary>A small white square; the stage scales it over the whole view (flashes, fades).</summary>
    public static PixelCanvas White()
    {
        // The rectangle takes a centre and half sizes, so 8, 8, 8, 8 covers the 16 × 16 canvas.
        var c = new PixelCanvas(16, 16);
        c.RoundedRect(8, 8, 8, 8, 0, new Color(1, 1, 1));
        return c;
    }

    /// <summary>Dark edges around a clear middle, 256 × 144.</summary>
    public static PixelCanvas Vignette(Color tint)
    {
        var c = new PixelCanvas(256, 144);
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                // Distances are measured in half widths and half heights, which makes the clear
                // middle an ellipse that follows the 16:9 shape. The 0.5 samples pixel centres.
                float dx = (x + 0.5f - 128) / 128, dy = (y + 0.5f - 72) / 72;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Clear up to d = 0.45 and full from d = 1.2. The middle of an edge (d about 1)
                // gets a = 0.73, which the smoothing curve below turns into 0.82; the corners (d
                // about 1.41) are clamped to 1.
                float a = Math.Clamp((d - 0.45f) / 0.75f, 0, 1);
                c.Blend(x, y, tint with { A = 0.9f }, a * a * (3 - 2 * a));
            }
        return c;
    }

    /// <summary>A curved blade streak standing upright, its pivot at the bottom centre, 192 × 320.</summary>
    public static PixelCanvas KnifeSlash(Color accent)
    {
        var c = new PixelCanvas(192, 320);
        // the streak: a crescent between two arcs, from the pivot up to the tip
        var outer = new List<Vector2>();
        var inner = new List<Vector2>();
        for (int i = 0; i <= 20; i++)
        {
            float t = i / 20f;
            float y = 310 - t * 290;
            // The bulge is 0 at both ends and 1 half way, so the two arcs meet at x = 96 at the
            // pivot and the tip, and are widest in the middle, from x = 118 to 156.
            float bulge = MathF.Sin(t * MathF.PI);
            outer.Add(new Vector2(96 + 60 * bulge, y));
            inner.Add(new Vector2(96 + 22 * bulge, y));
        }
        // The outline runs up the outer arc and must come back down the inner one; without the
        // reversal the polygon would cross itself.
        inner.Reverse();
        var streak = outer.Concat(inner).ToArray();
        c.Polygon(streak, accent with { A = 0.35f }, 6);
        c.Polygon(streak, Palette.Lighten(accent, 0.6f) with { A = 0.85f });
        var knifeTip = new Vector2(96, 18);
        c.Polygon([knifeTip, new(110, 70), new(96, 78), new(84, 66)], CharacterLook.Ink, 2);
        c.Polygon([knifeTip, new(110, 70), new(96, 78), new(84, 66)], new Color(0.9f, 0.93f, 0.97f));
        c.RoundedRect(97, 90, 7, 14, 3, new Color(0.35f, 0.22f, 0.15f));
        return c;
    }

    /// <summary>A cone of light from the top centre with a pool on the floor, 320 × 640 (pivot at the top).</summary>
    public static PixelCanvas Spotlight(Color light)
    {
        var c = new PixelCanvas(320, 640);
        for (int y = 0; y < c.Height; y++)
        {
            float t = y / (float)c.Height;
            // The half width grows from 20 at the top to almost 150 at the floor, which keeps the
            // cone inside the 160 pixels on either side of the centre.
            float half = 20 + t * 130;
            for (int x = 0; x < c.Width; x++)
            {
                float d = MathF.Abs(x + 0.5f - 160) / half;
                // Pixels at d of 1 or more are skipped, as 1 - d * d would turn negative there. On
                // the centre line the alpha rises from 0.16 at the top to nearly 0.32 at the
                // floor.
                if (d < 1) c.Blend(x, y, light with { A = 0.32f * (1 - d * d) * (0.5f + 0.5f * t) }, 1);
            }
        }
        c.Ellipse(160, 600, 150, 30, light with { A = 0.35f });
        return c;
    }

    /// <summary>A glowing halo, 384 × 384.</summary>
    public static PixelCanvas Aura(Color glow)
    {
        var c = new PixelCanvas(384, 384);
        // A radius of 190 ends the glow just inside the 192-pixel half width, so the canvas edge
        // does not cut it.
        c.Glow(192, 192, 190, glow with { A = 0.75f });
        c.Ring(192, 192, 120, 6, Palette.Lighten(glow, 0.5f) with { A = 0.6f });
        c.Ring(192, 192, 150, 3, Palette.Lighten(glow, 0.5f) with { A = 0.4f });
        return c;
    }

    /// <summary>A neon sign board, 256 × 128, with one of four symbols.</summary>
    public static PixelCanvas Sign(Color neon, int symbol)
    {
        var c = new PixelCanvas(256, 128);
        c.RoundedRect(128, 64, 120, 56, 14, CharacterLook.Ink);
        c.RoundedRect(128, 64, 112, 48, 10, new Color(0.12f, 0.1f, 0.18f));
        c.Glow(128, 64, 90, neon with { A = 0.35f });
        var bright = Palette.Lighten(neon, 0.35f);
        // Higher numbers wrap round, so 5 draws the star again. Remainder 3 reaches the default,
        // and so do negative remainders.
        switch (symbol % 4)
        {
            case 0: // heart
                c.Circle(113, 56, 17, bright);
                c.Circle(143, 56, 17, bright);
                c.Polygon([new(97, 62), new(159, 62), new(128, 95)], bright);
                break;
            case 1: // star
                c.Polygon(Star(128, 66, 34, 14, 5), bright);
                break;
            case 2: // music note
                c.Ellipse(112, 86, 14, 10, bright, -0.3f);
                c.Capsule(new Vector2(124, 84), new Vector2(124, 34), 3, 3, bright);
                c.Capsule(new Vector2(124, 34), new Vector2(150, 44), 4, 4, bright);
                break;
            default: // arrow
                c.Polygon([new(90, 56), new(135, 56), new(135, 40), new(168, 64), new(135, 88), new(135, 72), new(90, 72)], bright);
                break;
        }
        return c;
    }

    /// <summary>A row of cheering heads and shoulders, <paramref name="width"/> × 200, coloured from <paramref name="tint"/>.</summary>
    public static PixelCanvas Crowd(Color tint, SeededRandom rng, int width)
    {
        var c = new PixelCanvas(width, 200);
        // The spacing is drawn after each figure, and 55 to 80 is mostly less than or near the
        // 68-pixel body width, so neighbours often overlap and the later one covers the earlier. A
        // width of 70 or less leaves the canvas empty.
        for (float x = 40; x < width - 30; x += (float)rng.Range(55, 80))
        {
            // The number and order of random draws shape the rest of the row: one more draw here
            // changes the figures after it and whatever else uses the same generator.
            float y = 130 + (float)rng.Range(-18, 10);
            var body = Palette.Shift(tint, (float)rng.Range(-0.08, 0.08), (float)rng.Range(-0.2, 0.1));
            c.Ellipse(x, y + 60, 34, 50, CharacterLook.Ink, 0, 2);
            c.Ellipse(x, y + 60, 34, 50, body);
            c.Circle(x, y, 22, CharacterLook.Ink, 2);
            c.Circle(x, y, 22, Palette.Darken(body, 0.35f));
            if (rng.Chance(0.4))
            {
                // The side flips both ends of the raised arm about x. The Ink capsule is 1.5
                // thicker than the coloured one, which leaves an outline.
                float side = rng.Chance(0.5) ? 1 : -1;
                c.Capsule(new Vector2(x + 24 * side, y + 30), new Vector2(x + 40 * side, y - 30), 6, 5, CharacterLook.Ink);
                c.Capsule(new Vector2(x + 24 * side, y + 30), new Vector2(x + 40 * side, y - 30), 4.5f, 3.5f, Palette.Darken(body, 0.35f));
            }
        }
        return c;
    }

    /// <summary>A towering shadowy figure with glowing eyes, 512 × 640.</summary>
    public static PixelCanvas Boss(Color eyes, Color body)
    {
        var c = new PixelCanvas(512, 640);
        var shadow = Palette.Darken(body, 0.55f) with { A = 0.96f };
        // Painted before the nearly opaque body, so that the glow shows mainly as a rim around the
        // silhouette.
        c.Glow(256, 300, 300, eyes with { A = 0.25f });
        c.Ellipse(256, 600, 230, 200, shadow);
        c.Circle(256, 260, 150, shadow);
        c.Polygon([new(130, 190), new(60, 30), new(175, 140)], shadow);
        // Mirrors the horn above about the centre line x = 256: each x becomes 512 - x, as 130
        // becomes 382. Change both together.
        c.Polygon([new(382, 190), new(452, 30), new(337, 140)], shadow);
        foreach (float ex in new[] { 200f, 312f })
        {
            c.Glow(ex, 250, 60, eyes with { A = 0.8f });
            c.Polygon([new(ex - 34, 240), new(ex + 34, 236), new(ex, 268)], Palette.Lighten(eyes, 0.5f));
        }
        c.Polygon([new(180, 330), new(332, 330), new(300, 352), new(212, 352)], Palette.Lighten(eyes, 0.2f) with { A = 0.8f });
        return c;
    }

    /// <summary>A golden star, 128 × 128, for spinning.</summary>
    public static PixelCanvas SpinStar(Color gold)
    {
        var c = new PixelCanvas(128, 128);
        c.Glow(64, 64, 64, gold with { A = 0.4f });
        c.Polygon(Star(64, 66, 52, 22, 5), CharacterLook.Ink, 3);
        c.Polygon(Star(64, 66, 52, 22, 5), gold);
        // A smaller, lighter star set up and to the left of the centre reads as a highlight.
        c.Polygon(Star(60, 60, 22, 9, 5), Palette.Lighten(gold, 0.5f));
        return c;
    }

    /// <summary>
    /// Returns points * 2 corners that alternate between the outer and inner radius, starting with
    /// a tip.
    /// </summary>
    private static Vector2[] Star(float cx, float cy, float outer, float inner, int points)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            // Starts at -90 degrees, which is straight up with y down, and steps half a point at a
            // time: 36 degrees for five points. Star(128, 66, 34, 14, 5) begins at (128, 32), then
            // about (136.2, 54.7).
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return v;
    }
}
