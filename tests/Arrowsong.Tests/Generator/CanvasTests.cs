using System.Numerics;
using Arrowsong.Content.Generator.Images;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Tests.Generator;

public sealed class CanvasTests
{
    [Fact]
    public void A_polygon_with_a_repeated_vertex_is_still_filled()
    {
        // spiky hair is drawn as spikes that share their base points
        var c = new PixelCanvas(20, 20);
        c.Polygon([new(2, 2), new(18, 2), new(18, 2), new(18, 18), new(2, 18)], new Color(1, 0, 0));
        var px = c.ToRgba8();
        int centre = (10 * 20 + 10) * 4;
        Assert.Equal([255, 0, 0, 255], px[centre..(centre + 4)]);
        Assert.Equal(0, px[3]); // the corner pixel outside stays clear
    }
}
