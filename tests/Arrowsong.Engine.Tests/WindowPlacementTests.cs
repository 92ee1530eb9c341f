/*
 * Checks how a saved window placement is fitted to the displays present, using plain numbers and
 * no window. The theory runs each row of Cases through OnScreen against the two displays in Two,
 * and a separate fact covers an empty display list.
 */
using Arrowsong.Engine.Platform;

namespace Arrowsong.Engine.Tests;

public sealed class WindowPlacementTests
{
    // a 1920×1080 display, with a 1280×1024 one to its left (negative x)
    private static readonly MonitorArea[] Two = [new(0, 0, 1920, 1080), new(-1280, 0, 1280, 1024)];

    /// <summary>
    /// Each row holds a name, the placement asked for and the one expected; the last number is an
    /// index into Two. Centring halves the spare room: (1920 - 1280) / 2 = 320 and (1080 - 720) / 2
    /// = 180.
    /// </summary>
    public static TheoryData<string, WindowPlacement, WindowPlacement> Cases => new()
    {
        { "on the first display, kept", new(100, 80, 1280, 720, 0), new(100, 80, 1280, 720, 0) },
        { "on the display at negative x, kept", new(-1200, 50, 1000, 600, 1), new(-1200, 50, 1000, 600, 1) },
        { "mostly off the right edge but its title bar grabbable", new(1800, 50, 1280, 720, 0), new(1800, 50, 1280, 720, 0) },
        { "off every display, centred on its own", new(-5000, 300, 900, 500, 1), new(-1280 + 190, 262, 900, 500, 1) },
        { "its title bar above the top, centred", new(100, -300, 1280, 720, 0), new(320, 180, 1280, 720, 0) },
        { "its display gone, centred on the first", new(4000, 100, 1280, 720, 5), new(320, 180, 1280, 720, 0) },
        { "smaller than the least, grown to it", new(100, 100, 300, 200, 0), new(100, 100, 640, 360, 0) },
        { "larger than its display, shrunk to it", new(-1280, 0, 3000, 2000, 1), new(-1280, 0, 1280, 1024, 1) },
        { "the display it stands on wins over the one written", new(100, 100, 800, 600, 1), new(100, 100, 800, 600, 0) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_place_is_made_to_fit_the_displays_there_are(string @case, WindowPlacement wanted, WindowPlacement fitted)
    {
        // Compared with == inside Assert.True so that a failure names the case and prints the
        // result.
        Assert.True(fitted == wanted.OnScreen(Two), $"{@case}: {wanted.OnScreen(Two)}");
    }

    [Fact]
    public void With_no_display_known_only_the_size_is_checked()
    {
        // Width 10 grows to the least, 640, while the far-off position stays and display 3 becomes
        // 0.
        Assert.Equal(new WindowPlacement(-9000, 5, 640, 720, 0), new WindowPlacement(-9000, 5, 10, 720, 3).OnScreen([]));
    }
}
