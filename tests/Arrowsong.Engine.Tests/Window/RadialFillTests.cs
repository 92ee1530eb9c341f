using System.Numerics;
using Arrowsong.Engine.Desktop.Drawing;

namespace Arrowsong.Engine.Tests.Window;

public sealed class RadialFillTests
{
    private static Vector2[] Outline(float w, float h, float fill)
    {
        var points = new Vector2[RadialFill.MaxPoints];
        int n = RadialFill.Outline(new Vector2(w, h), fill, points);
        return points[..n];
    }

    // shoelace formula; the outline runs clockwise on a y-down screen, which makes the sum positive
    private static float Area(Vector2[] p)
    {
        float sum = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum * 0.5f;
    }

    [Fact]
    public void A_quarter_sweeps_from_the_top_to_the_right_edge()
    {
        //  ┌────┬────┐     the centre, the top middle, the top-right corner and the right middle
        //  │    │####│
        //  │    c────┤
        //  │         │
        //  └─────────┘
        var outline = Outline(100, 100, 0.25f);
        Vector2[] expected = [new(50, 50), new(50, 0), new(100, 0), new(100, 50)];
        Assert.Equal(expected.Length, outline.Length);
        for (int i = 0; i < expected.Length; i++) Assert.True(Vector2.Distance(expected[i], outline[i]) < 1e-3f, $"point {i}: {outline[i]}");
    }

    [Theory]
    [InlineData(100, 100, 0.25f, 0.25f)]
    [InlineData(100, 100, 0.5f, 0.5f)]
    [InlineData(100, 100, 0.75f, 0.75f)]
    [InlineData(100, 100, 1f, 1f)]
    [InlineData(300, 100, 0.5f, 0.5f)]     // a wide rectangle: halves by symmetry
    [InlineData(100, 100, 0.125f, 0.125f)] // an eighth of a turn reaches the corner of a square…
    [InlineData(300, 100, 0.125f, 1250f / 30000f)] // …but stays on the top edge of a wide rectangle: a 50×50 triangle
    public void The_swept_area_matches_the_fill(float w, float h, float fill, float expectedShare) =>
        Assert.Equal(expectedShare, Area(Outline(w, h, fill)) / (w * h), 3);

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    public void Nothing_is_swept_at_zero(float fill) => Assert.Empty(Outline(100, 100, fill));
}
