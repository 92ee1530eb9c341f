using System.Numerics;

namespace Arrowsong.Engine.Desktop.Drawing;

/// <summary>
/// The outline of a radial fill: the part of a w×h rectangle swept clockwise from 12 o'clock about its centre,
/// for <c>fill</c> of a full turn. Points are in the rectangle's own pixels (origin top-left, y down): the centre
/// first, then the boundary in clockwise order, ready to draw as a triangle fan.
/// </summary>
internal static class RadialFill
{
    /// <summary>Centre, start, four corners and the end point at most.</summary>
    public const int MaxPoints = 7;

    /// <summary>Writes the outline into <paramref name="points"/> and returns how many were written (0 when empty).</summary>
    public static int Outline(Vector2 size, float fill, Span<Vector2> points)
    {
        if (fill <= 0f || size.X <= 0f || size.Y <= 0f) return 0;
        fill = MathF.Min(fill, 1f);
        float hw = size.X * 0.5f, hh = size.Y * 0.5f;
        var centre = new Vector2(hw, hh);
        float end = fill * MathF.Tau;
        // the corners' angles, clockwise from the top: top-right, bottom-right, bottom-left, top-left
        float a = MathF.Atan2(hw, hh);
        ReadOnlySpan<float> cornerAngles = [a, MathF.PI - a, MathF.PI + a, MathF.Tau - a];
        ReadOnlySpan<Vector2> corners = [new(size.X, 0), new(size.X, size.Y), new(0, size.Y), Vector2.Zero];

        int n = 0;
        points[n++] = centre;
        points[n++] = new Vector2(hw, 0);
        for (int i = 0; i < 4 && cornerAngles[i] < end; i++) points[n++] = corners[i];
        points[n++] = Edge(centre, hw, hh, end);
        return n;
    }

    /// <summary>Where the ray from the centre at a clockwise angle from the top leaves the rectangle.</summary>
    private static Vector2 Edge(Vector2 centre, float hw, float hh, float angle)
    {
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float tx = MathF.Abs(dir.X) > 1e-6f ? hw / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? hh / MathF.Abs(dir.Y) : float.MaxValue;
        return centre + dir * MathF.Min(tx, ty);
    }
}
