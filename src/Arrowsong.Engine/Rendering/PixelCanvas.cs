using System.Numerics;

namespace Arrowsong.Engine.Rendering;

/// <summary>
/// An RGBA picture painted in code, in float channels with straight alpha; pixels from the top-left corner, y down.
/// Shapes are signed distance functions (pixels, negative inside), which gives every edge one pixel of
/// anti-aliasing; a positive <c>grow</c> draws the same shape fatter, which is how outlines are made. The content
/// generator paints its stage pictures on it (to PNG) and the match paints its notes, buttons and backdrop on it
/// at scene build (to a texture).
/// </summary>
public sealed class PixelCanvas
{
    private readonly float[] _px;

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    // ---- shapes by bounds and a distance of (x, y) ----

    /// <summary>Paints a shape. Bounds are in pixels and only limit the work; the distance function decides the shape.</summary>
    public void Fill(float minX, float minY, float maxX, float maxY, Func<float, float, float> distance, Color color, float grow = 0)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(minX - grow - 1)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX + grow + 1));
        int y0 = Math.Max(0, (int)MathF.Floor(minY - grow - 1)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY + grow + 1));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = distance(x + 0.5f, y + 0.5f) - grow;
                float coverage = Math.Clamp(0.5f - d, 0, 1);
                if (coverage > 0) Blend(x, y, color, coverage);
            }
    }

    public void Circle(float cx, float cy, float r, Color color, float grow = 0) =>
        Fill(cx - r, cy - r, cx + r, cy + r, (x, y) => Sdf.Circle(x - cx, y - cy, r), color, grow);

    public void Ellipse(float cx, float cy, float rx, float ry, Color color, float angle = 0, float grow = 0)
    {
        float m = MathF.Max(rx, ry);
        Fill(cx - m, cy - m, cx + m, cy + m, (x, y) => Sdf.Ellipse(x - cx, y - cy, rx, ry, angle), color, grow);
    }

    /// <summary>A segment with round ends whose radius goes from <paramref name="ra"/> to <paramref name="rb"/>.</summary>
    public void Capsule(Vector2 a, Vector2 b, float ra, float rb, Color color, float grow = 0)
    {
        float m = MathF.Max(ra, rb);
        Fill(MathF.Min(a.X, b.X) - m, MathF.Min(a.Y, b.Y) - m, MathF.Max(a.X, b.X) + m, MathF.Max(a.Y, b.Y) + m,
            (x, y) => Sdf.Capsule(new Vector2(x, y), a, b, ra, rb), color, grow);
    }

    public void RoundedRect(float cx, float cy, float halfWidth, float halfHeight, float radius, Color color, float angle = 0, float grow = 0)
    {
        float m = MathF.Sqrt(halfWidth * halfWidth + halfHeight * halfHeight);
        Fill(cx - m, cy - m, cx + m, cy + m, (x, y) => Sdf.RoundedBox(x - cx, y - cy, halfWidth, halfHeight, radius, angle), color, grow);
    }

    /// <summary>A simple polygon (any winding), points in order.</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Color color, float grow = 0)
    {
        var pts = points.ToArray();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in pts)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        Fill(minX, minY, maxX, maxY, (x, y) => Sdf.Polygon(new Vector2(x, y), pts), color, grow);
    }

    /// <summary>A ring: the band of width <paramref name="thickness"/> around a circle's edge.</summary>
    public void Ring(float cx, float cy, float r, float thickness, Color color) =>
        Fill(cx - r - thickness, cy - r - thickness, cx + r + thickness, cy + r + thickness,
            (x, y) => MathF.Abs(Sdf.Circle(x - cx, y - cy, r)) - thickness / 2, color);

    /// <summary>Fills everything below a curve (a skyline, a hill line) down to <paramref name="bottom"/>, with
    /// four samples across each pixel for smooth slopes. <paramref name="top"/> maps x to the curve's y, in pixels.</summary>
    public void BelowCurve(Func<float, float> top, Color color, float bottom)
    {
        int yEnd = Math.Min(Height - 1, (int)MathF.Ceiling(bottom));
        Span<float> tops = stackalloc float[4];
        for (int x = 0; x < Width; x++)
        {
            float highest = float.MaxValue;
            for (int s = 0; s < 4; s++)
            {
                tops[s] = top(x + (s + 0.5f) / 4);
                highest = MathF.Min(highest, tops[s]);
            }
            for (int y = Math.Max(0, (int)MathF.Floor(highest)); y <= yEnd; y++)
            {
                float coverage = 0;
                for (int s = 0; s < 4; s++) coverage += Math.Clamp(y + 1 - tops[s], 0, 1);
                if (coverage > 0) Blend(x, y, color, coverage / 4);
            }
        }
    }

    /// <summary>A vertical gradient over rows [y0, y1).</summary>
    public void VerticalGradient(int y0, int y1, Color top, Color bottom)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            var c = Color.Lerp(top, bottom, (y - y0) / (float)Math.Max(1, y1 - y0 - 1));
            for (int x = 0; x < Width; x++) Blend(x, y, c, 1);
        }
    }

    /// <summary>A soft glow: alpha falls from the centre to nothing at radius <paramref name="r"/> (quadratically).</summary>
    public void Glow(float cx, float cy, float r, Color color)
    {
        int x0 = Math.Max(0, (int)(cx - r)), x1 = Math.Min(Width - 1, (int)(cx + r));
        int y0 = Math.Max(0, (int)(cy - r)), y1 = Math.Min(Height - 1, (int)(cy + r));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) / r;
                if (d < 1) Blend(x, y, color, (1 - d) * (1 - d));
            }
    }

    // ---- shapes by a distance of a point ----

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

    // ---- pixels ----

    /// <summary>Source-over blend of <paramref name="color"/> at a pixel, its alpha scaled by <paramref name="coverage"/> (0..1); pixels off the canvas are left alone.</summary>
    public void Blend(int x, int y, Color color, float coverage)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float sa = Math.Clamp(color.A * coverage, 0f, 1f);
        if (sa <= 0) return;
        int i = (y * Width + x) * 4;
        float da = _px[i + 3];
        float oa = sa + da * (1 - sa);
        float k = da * (1 - sa);
        _px[i] = (color.R * sa + _px[i] * k) / oa;
        _px[i + 1] = (color.G * sa + _px[i + 1] * k) / oa;
        _px[i + 2] = (color.B * sa + _px[i + 2] * k) / oa;
        _px[i + 3] = oa;
    }

    public byte[] ToRgba8()
    {
        var bytes = new byte[_px.Length];
        for (int i = 0; i < _px.Length; i++) bytes[i] = (byte)Math.Clamp((int)MathF.Round(_px[i] * 255f), 0, 255);
        return bytes;
    }

    /// <summary>The picture as a PNG file, converted a row at a time: no byte copy of the whole picture is made
    /// beside its float pixels.</summary>
    public byte[] ToPng() => PngEncoder.Encode(Width, Height, RowToRgba8);

    private void RowToRgba8(int y, Span<byte> row)
    {
        var px = _px.AsSpan(y * Width * 4, Width * 4);
        for (int i = 0; i < px.Length; i++) row[i] = (byte)Math.Clamp((int)MathF.Round(px[i] * 255f), 0, 255);
    }

    public Texture2D ToTexture(string name) => Texture2D.FromPixels(name, Width, Height, ToRgba8());

    /// <summary>A sprite of the whole picture with the given pivot (fractions, y up) and pixels per world unit.</summary>
    public Sprite ToSprite(string name, float pixelsPerUnit, Vector2? pivot = null) =>
        new(ToTexture(name), new RectF(0, 0, Width, Height), pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, name);

    // ---- distances ----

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
}
