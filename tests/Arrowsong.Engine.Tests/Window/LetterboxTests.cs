using System.Numerics;
using Arrowsong.Engine.Desktop.Window;

namespace Arrowsong.Engine.Tests.Window;

public sealed class LetterboxTests
{
    [Theory]
    //          window         scale  bars left, top
    [InlineData(1280, 720, 1.0f, 0, 0)]      // the logical size: no bars
    [InlineData(1920, 1080, 1.5f, 0, 0)]     // same shape, larger
    [InlineData(640, 360, 0.5f, 0, 0)]       // same shape, smaller
    [InlineData(1600, 720, 1.0f, 160, 0)]    // wider: bars left and right
    [InlineData(1280, 1024, 1.0f, 0, 152)]   // taller: bars above and below
    [InlineData(2560, 1080, 1.5f, 320, 0)]   // ultra-wide
    [InlineData(1281, 720, 1.0f, 0, 0)]      // an odd pixel: offsets stay whole pixels
    public void The_frame_fits_the_window_centred(int width, int height, float scale, float left, float top)
    {
        var box = Letterbox.Fit(width, height);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(left, box.OffsetX);
        Assert.Equal(top, box.OffsetY);
        Assert.True(box.Destination.Width <= width && box.Destination.Height <= height);
    }

    [Theory]
    //          window      pointer (window px)   logical
    [InlineData(1280, 720, 0, 0, 0, 0)]
    [InlineData(1920, 1080, 960, 540, 640, 360)]      // the centre stays the centre
    [InlineData(1920, 1080, 1919, 1079, 1279.333f, 719.333f)]
    [InlineData(1600, 720, 160, 100, 0, 100)]         // the frame's left edge, past the left bar
    [InlineData(1600, 720, 100, 100, -60, 100)]       // over the bar: outside the logical screen
    [InlineData(1280, 1024, 640, 152, 640, 0)]        // the frame's top edge, below the top bar
    [InlineData(2560, 1440, 1280, 720, 640, 360)]
    public void Pointer_positions_map_through_the_letterbox(int width, int height, float wx, float wy, float lx, float ly)
    {
        var box = Letterbox.Fit(width, height);
        var logical = box.WindowToLogical(new Vector2(wx, wy));
        Assert.Equal(lx, logical.X, 2);
        Assert.Equal(ly, logical.Y, 2);
        var back = box.LogicalToWindow(logical);
        Assert.Equal(wx, back.X, 2);
        Assert.Equal(wy, back.Y, 2);
    }

    [Fact]
    public void A_minimised_window_maps_without_dividing_by_zero()
    {
        var p = Letterbox.Fit(0, 0).WindowToLogical(new Vector2(10, 20));
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
    }
}
