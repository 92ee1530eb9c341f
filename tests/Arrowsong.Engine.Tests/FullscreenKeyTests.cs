using Arrowsong.Engine.Input;

namespace Arrowsong.Engine.Tests;

/// <summary>F11 is the engine's: it flips full screen in any scene, says so, and game code never sees the press.</summary>
public sealed class FullscreenKeyTests
{
    [Fact]
    public void F11_flips_full_screen_raises_the_change_once_and_takes_the_press()
    {
        using var t = new TestEngine();
        var changes = new List<bool>();
        t.Engine.FullscreenChanged += changes.Add;
        bool seenByGame = false;
        t.Engine.FullscreenChanged += _ => seenByGame |= t.Engine.Input.GetKeyDown(Key.F11);

        t.Backend.TapKey(Key.F11);
        t.Frames(1);
        Assert.True(t.Engine.Fullscreen);
        Assert.False(t.Engine.Input.GetKeyDown(Key.F11)); // taken before any update runs
        t.Backend.TapKey(Key.F11);
        t.Frames(1);
        t.Engine.Fullscreen = false; // no change, no event
        t.Engine.Fullscreen = true;
        Assert.Equal([true, false, true], changes);
        Assert.False(seenByGame);

        t.Engine.FullscreenKey = Key.None;
        t.Backend.TapKey(Key.F11);
        t.Frames(1);
        Assert.True(t.Engine.Fullscreen);
        Assert.True(t.Engine.Input.GetKeyDown(Key.F11)); // the game's to use now
    }
}
