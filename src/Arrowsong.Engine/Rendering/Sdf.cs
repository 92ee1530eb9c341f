using System.Numerics;

namespace Arrowsong.Engine.Rendering;

/// <summary>Signed distance functions of simple shapes (negative inside), in the caller's units.</summary>
public static class Sdf
{
    public static float Circle(float x, float y, float r) => MathF.Sqrt(x * x + y * y) - r;

    /// <summary>An approximate ellipse distance: exact on the axes, close enough for one-pixel edges.</summary>
    public static float Ellipse(float x, float y, float rx, float ry, float angle)
    {
        if (angle != 0) (x, y) = Rotate(x, y, -angle);
        float k = MathF.Sqrt(x * x / (rx * rx) + y * y / (ry * ry));
        return (k - 1) * MathF.Min(rx, ry);
    }

    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float ra, float rb)
    {
        var ab = b - a;
        float len2 = Vector2.Dot(ab, ab);
        float h = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
        return Vector2.Distance(p, a + ab * h) - (ra + (rb - ra) * h);
    }

    public static float RoundedBox(float x, float y, float hw, float hh, float r, float angle)
    {
        if (angle != 0) (x, y) = Rotate(x, y, -angle);
        float qx = MathF.Abs(x) - hw + r, qy = MathF.Abs(y) - hh + r;
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>Distance to a simple polygon (any winding), exact.</summary>
    public static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float sign = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            float length2 = Vector2.Dot(e, e);
            // a repeated vertex makes an edge of no length: it adds no distance (and must not divide by zero)
            var b = length2 > 0 ? w - e * Math.Clamp(Vector2.Dot(w, e) / length2, 0, 1) : w;
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    }

    public static (float X, float Y) Rotate(float x, float y, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return (x * c - y * s, x * s + y * c);
    }
}
