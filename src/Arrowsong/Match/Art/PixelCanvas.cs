using System.Numerics;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Match.Art;

/// <summary>
/// An RGBA picture drawn in code: filled circles, rings, rounded boxes and polygons, with soft (anti-aliased) edges
/// and alpha blending. Coordinates are pixels from the top-left corner, y down. Used once, at scene build, to make
/// the notes, buttons, figures and backdrop of the match.
/// </summary>
public sealed class PixelCanvas
{
    private readonly float[] _rgba;

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Blends a colour into one pixel with the given coverage (0..1).</summary>
    public void Blend(int x, int y, Color c, float coverage)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float a = Math.Clamp(c.A * coverage, 0f, 1f);
        if (a <= 0f) return;
        int i = (y * Width + x) * 4;
        float da = _rgba[i + 3];
        float oa = a + da * (1 - a);
        if (oa <= 0) return;
        _rgba[i] = (c.R * a + _rgba[i] * da * (1 - a)) / oa;
        _rgba[i + 1] = (c.G * a + _rgba[i + 1] * da * (1 - a)) / oa;
        _rgba[i + 2] = (c.B * a + _rgba[i + 2] * da * (1 - a)) / oa;
        _rgba[i + 3] = oa;
    }

    /// <summary>Fills every pixel whose signed distance (pixels, negative inside) is below zero, softly over one pixel.</summary>
    public void Fill(Func<Vector2, float> distance, Color c) => Fill(distance, _ => c);

    public void Fill(Func<Vector2, float> distance, Func<Vector2, Color> colorAt) =>
        Fill(distance, colorAt, Vector2.Zero, new Vector2(Width, Height));

    /// <summary>As <see cref="Fill(Func{Vector2, float}, Color)"/>, looking only at the pixels between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public void Fill(Func<Vector2, float> distance, Func<Vector2, Color> colorAt, Vector2 min, Vector2 max)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(min.X) - 2), y0 = Math.Max(0, (int)MathF.Floor(min.Y) - 2);
        int x1 = Math.Min(Width, (int)MathF.Ceiling(max.X) + 2), y1 = Math.Min(Height, (int)MathF.Ceiling(max.Y) + 2);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = distance(p);
                if (d >= 0.5f) continue;
                Blend(x, y, colorAt(p), Math.Clamp(0.5f - d, 0f, 1f));
            }
    }

    private void Fill(Func<Vector2, float> distance, Color c, Vector2 min, Vector2 max) => Fill(distance, _ => c, min, max);

    public void Circle(Vector2 center, float radius, Color c) =>
        Fill(p => Vector2.Distance(p, center) - radius, c, center - new Vector2(radius), center + new Vector2(radius));

    public void Ring(Vector2 center, float radius, float thickness, Color c)
    {
        var reach = new Vector2(radius + thickness);
        Fill(p => MathF.Abs(Vector2.Distance(p, center) - radius) - thickness / 2f, c, center - reach, center + reach);
    }

    public void Ellipse(Vector2 center, Vector2 radii, Color c) =>
        Fill(p =>
        {
            var q = (p - center) / radii;
            float len = q.Length();
            return (len - 1f) * MathF.Min(radii.X, radii.Y);
        }, c, center - radii, center + radii);

    public void RoundedBox(Vector2 min, Vector2 max, float radius, Color c) => Fill(p => BoxDistance(p, min, max, radius), c, min, max);

    public void RoundedBox(Vector2 min, Vector2 max, float radius, Func<Vector2, Color> colorAt) =>
        Fill(p => BoxDistance(p, min, max, radius), colorAt, min, max);

    /// <summary>A convex or concave polygon, points in order.</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Color c)
    {
        var pts = points.ToArray();
        Bounds(pts, 0, out var min, out var max);
        Fill(p => PolygonDistance(p, pts), c, min, max);
    }

    /// <summary>The outline of a polygon, <paramref name="thickness"/> pixels wide.</summary>
    public void PolygonOutline(ReadOnlySpan<Vector2> points, float thickness, Color c)
    {
        var pts = points.ToArray();
        Bounds(pts, thickness, out var min, out var max);
        Fill(p => MathF.Abs(PolygonDistance(p, pts)) - thickness / 2f, c, min, max);
    }

    /// <summary>A thick line with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Color c)
    {
        var reach = new Vector2(thickness);
        Fill(p => SegmentDistance(p, a, b) - thickness / 2f, c, Vector2.Min(a, b) - reach, Vector2.Max(a, b) + reach);
    }

    private static void Bounds(Vector2[] pts, float pad, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        foreach (var p in pts)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        min -= new Vector2(pad);
        max += new Vector2(pad);
    }

    public Texture2D ToTexture(string name)
    {
        var bytes = new byte[_rgba.Length];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)Math.Clamp((int)MathF.Round(_rgba[i] * 255f), 0, 255);
        return Texture2D.FromPixels(name, Width, Height, bytes);
    }

    /// <summary>A sprite of the whole picture with the given pivot (fractions, y up) and pixels per world unit.</summary>
    public Sprite ToSprite(string name, float pixelsPerUnit, Vector2? pivot = null) =>
        new(ToTexture(name), new RectF(0, 0, Width, Height), pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, name);

    public static float BoxDistance(Vector2 p, Vector2 min, Vector2 max, float radius)
    {
        var center = (min + max) / 2f;
        var half = (max - min) / 2f - new Vector2(radius);
        var q = Vector2.Abs(p - center) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    public static float PolygonDistance(Vector2 p, Vector2[] pts)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            best = MathF.Min(best, SegmentDistance(p, pts[j], pts[i]));
            if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) &&
                p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        }
        return inside ? -best : best;
    }

    /// <summary>Turns a point about a centre by degrees counter-clockwise as seen on screen (y down).</summary>
    public static Vector2 Rotate(Vector2 p, Vector2 center, float degrees)
    {
        float r = -degrees * MathF.PI / 180f;
        var d = p - center;
        return center + new Vector2(d.X * MathF.Cos(r) - d.Y * MathF.Sin(r), d.X * MathF.Sin(r) + d.Y * MathF.Cos(r));
    }
}
