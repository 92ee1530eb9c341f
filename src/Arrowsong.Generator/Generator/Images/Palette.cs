/*
 * Converts colours between RGB and hue, saturation and value, and builds tints on top. Shift goes
 * through ToHsv and back through Hsv, while the other changes work on the channels directly. Hue
 * is counted in turns, so 0 and 1 are both red.
 */
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Content.Generator.Images;

/// <summary>Colour arithmetic for painting: HSV turns, mixing, darkening.</summary>
internal static class Palette
{
    public static Color Hsv(float hueTurns, float saturation, float value, float alpha = 1)
    {
        // Wraps the hue into 0 to 1, negative turns included (-0.25 becomes 0.75), so that the
        // sector i stays within 0 to 5.
        float h = (hueTurns % 1 + 1) % 1 * 6;
        int i = (int)MathF.Floor(h);
        float f = h - i, p = value * (1 - saturation), q = value * (1 - saturation * f), t = value * (1 - saturation * (1 - f));
        var (r, g, b) = i switch
        {
            0 => (value, t, p),
            1 => (q, value, p),
            2 => (p, value, t),
            3 => (p, q, value),
            4 => (t, p, value),
            _ => (value, p, q),
        };
        return new Color(r, g, b, alpha);
    }

    public static (float H, float S, float V) ToHsv(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float d = max - min, h = 0;
        if (d > 0)
        {
            // Goes negative when blue exceeds green: (1, 0, 0.5) gives -0.083, which the return
            // wraps to 0.917.
            if (max == c.R) h = (c.G - c.B) / d / 6;
            else if (max == c.G) h = ((c.B - c.R) / d + 2) / 6;
            else h = ((c.R - c.G) / d + 4) / 6;
        }
        return ((h % 1 + 1) % 1, max > 0 ? d / max : 0, max);
    }

    /// <summary>Turns the hue by <paramref name="turns"/> and lifts the value by <paramref name="glow"/>.</summary>
    public static Color Shift(Color c, float turns, float glow)
    {
        var (h, s, v) = ToHsv(c);
        // Glow moves the value by a share of its distance to 1: 0.6 with glow 0.5 becomes 0.8, and
        // 1 stays 1.
        return Hsv(h + turns, s, Math.Clamp(v + glow * (1 - v), 0, 1), c.A);
    }

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    public static Color Darken(Color c, float amount) => new(c.R * (1 - amount), c.G * (1 - amount), c.B * (1 - amount), c.A);

    public static Color Lighten(Color c, float amount) => Color.Lerp(c, new Color(1, 1, 1, c.A), amount);

    /// <summary>The washed-out blue of a missed note.</summary>
    public static Color Miss(Color c) => Darken(Color.Lerp(c, new Color(0.42f, 0.48f, 0.85f, c.A), 0.45f), 0.15f);
}
