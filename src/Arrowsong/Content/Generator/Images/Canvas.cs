using System.Numerics;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Content.Generator.Images;

/// <summary>
/// An RGBA image being painted, in float channels with straight alpha. Shapes are given as signed distance
/// functions (negative inside, in pixels), which gives every edge one pixel of anti-aliasing for free; a positive
/// <c>grow</c> draws the same shape fatter, which is how outlines are made.
/// </summary>
internal sealed class Canvas
{
    private readonly float[] _px;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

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

    public void Polygon(Vector2[] points, Color color, float grow = 0)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        Fill(minX, minY, maxX, maxY, (x, y) => Sdf.Polygon(new Vector2(x, y), points), color, grow);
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

    /// <summary>Source-over blend of <paramref name="color"/> at a pixel, its alpha scaled by <paramref name="coverage"/>.</summary>
    public void Blend(int x, int y, Color color, float coverage)
    {
        float sa = color.A * coverage;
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

    public byte[] ToPng() => PngEncoder.Encode(Width, Height, ToRgba8());
}
