using Arrowsong.App;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.UI;
using Arrowsong.UI.Menu;

namespace Arrowsong.Tests.App;

/// <summary>Full screen is one state: F11, the settings' switch, the window and the settings file agree.</summary>
public sealed class FullscreenSettingTests
{
    private static bool Stored(GameTest g) =>
        PlayerSettingsFile.Open(Path.Combine(g.DataPath, PlayerSettingsFile.FileName), null).Settings.Fullscreen;

    private static void Click(GameTest g, Toggle toggle)
    {
        g.Backend.PointerDown(toggle.GameObject.GetComponentInParent<Canvas>()!.CanvasToScreen(toggle.Transform.Position));
        g.Frames(1);
        g.Backend.PointerUp();
        g.Frames(1);
    }

    [Fact]
    public void F11_and_the_switch_change_the_same_setting_both_ways_and_the_file_follows()
    {
        SettingsPopup? popup = null;
        using var g = new GameTest(_ => popup = MenuLayout.Settings(null));
        popup!.Show();
        g.Frames(2);
        var toggle = popup.fullscreen!;
        Assert.False(toggle.IsOn);

        popup.BeginCapture(0);
        g.Frames(1);
        g.Backend.TapKey(Key.F11); // with the popup open, even while a lane waits for its key: the switch moves with it
        g.Frames(1);
        Assert.Equal((true, true, true, true), (g.Engine.Fullscreen, PlayerSettings.Current.Fullscreen, toggle.IsOn, Stored(g)));
        Assert.Equal(0, popup.Capturing); // the binding never heard F11
        Assert.StartsWith("Press a key for Left", popup.message!.Text);
        g.Backend.TapKey(Key.Escape);
        g.Frames(1);

        Click(g, toggle);
        Assert.Equal((false, false, false, false), (g.Engine.Fullscreen, PlayerSettings.Current.Fullscreen, toggle.IsOn, Stored(g)));

        popup.Hide();
        g.Backend.TapKey(Key.F11); // with the popup closed, in any scene
        g.Frames(1);
        Assert.True(Stored(g));
        popup.Show();
        g.Frames(1);
        Assert.True(toggle.IsOn);
        toggle.Focus();
        g.Backend.TapKey(Key.Enter);
        g.Frames(1);
        Assert.Equal((false, false, false), (g.Engine.Fullscreen, PlayerSettings.Current.Fullscreen, Stored(g)));

        PlayerSettings.Current.Fullscreen = true; // a stored change reaches the window too
        g.Frames(1);
        Assert.Equal((true, true), (g.Engine.Fullscreen, toggle.IsOn));
    }

    [Fact]
    public void A_run_started_full_screen_shows_the_window_as_it_is_and_stores_only_what_the_player_switches()
    {
        //  --fullscreen: the window opens full screen, the stored setting (off) is kept until the player switches
        SettingsPopup? popup = null;
        using var g = new GameTest(_ => popup = MenuLayout.Settings(null), start: false);
        g.Engine.Fullscreen = true;
        g.Engine.Start("Test");
        popup!.Show();
        g.Frames(2);
        Assert.True(popup.fullscreen!.IsOn);
        Assert.False(PlayerSettings.Current.Fullscreen);

        Click(g, popup.fullscreen);
        Assert.Equal((false, false, false), (g.Engine.Fullscreen, popup.fullscreen.IsOn, PlayerSettings.Current.Fullscreen));
        g.Backend.TapKey(Key.F11);
        g.Frames(1);
        Assert.Equal((true, true, true), (g.Engine.Fullscreen, popup.fullscreen.IsOn, Stored(g)));
    }
}
