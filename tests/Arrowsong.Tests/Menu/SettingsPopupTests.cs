/*
 * Opens the settings popup alone in a headless game and works it with single key taps, reading
 * results from the focus, the popup's labels and PlayerSettings.Current. Open builds and shows the
 * popup, Tap sends one key and steps one frame, and every test disposes the game that Open
 * returned. The calibration tests go on into the panel inside the popup, where a result is either
 * kept or thrown away.
 */
using Arrowsong.App;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.UI;
using Arrowsong.UI.Menu;

namespace Arrowsong.Tests.Menu;

/// <summary>The settings popup by keyboard: rows, values, a key binding that waits for its key, and the calibration.</summary>
public sealed class SettingsPopupTests
{
    /// <summary>
    /// The popup is built in the callback given to GameTest, which has to run before the
    /// constructor returns, as Show is called straight after it. The caller owns the returned game
    /// and must dispose it.
    /// </summary>
    private static (GameTest G, SettingsPopup Popup) Open(double frameStep = 1.0 / 60.0)
    {
        SettingsPopup? popup = null;
        var g = new GameTest(_ => popup = MenuLayout.Settings(null), frameStep);
        popup!.Show();
        g.Frames(2);
        return (g, popup);
    }

    private static void Tap(GameTest g, Key key)
    {
        g.Backend.TapKey(key);
        g.Frames(1);
    }

    [Fact]
    public void The_keys_move_between_rows_step_values_bind_a_lane_and_Esc_cancels_then_closes()
    {
        var (g, popup) = Open();
        using var _ = g;
        Assert.Equal("Master Volume", Focus.Current!.Name);
        Tap(g, Key.Left);
        Tap(g, Key.Left);
        // Two steps of 5 down from 100; the single step on Music Volume below gives 95.
        Assert.Equal(90, PlayerSettings.Current.MasterVolume);
        Tap(g, Key.Down);
        Assert.Equal("Music Volume", Focus.Current!.Name);
        Tap(g, Key.Left);
        Assert.Equal(95, PlayerSettings.Current.MusicVolume);
        for (int i = 0; i < 3; i++) Tap(g, Key.Down);
        Assert.Equal("Calibrate", Focus.Current!.Name);
        Tap(g, Key.Right); // a button's Left and Right go across, level with the row
        Assert.Equal("Reset Keys", Focus.Current!.Name);
        for (int i = 0; i < 3; i++) Tap(g, Key.Up);
        Assert.Equal("Key Down", Focus.Current!.Name);

        Tap(g, Key.Enter);
        // Capturing holds the index of the lane that waits for a key, the same index as in
        // keyLabels and LaneKeys, and -1 when none waits.
        Assert.Equal(1, popup.Capturing);
        Assert.Equal("Down: …", popup.keyLabels[1]!.Text);
        Tap(g, Key.J);
        Assert.StartsWith("J is already bound to Up.", popup.message!.Text);
        // A refused key does not end the capture, so the player can try another one at once.
        Assert.Equal(1, popup.Capturing);
        // While a lane waits, Escape only ends the capture: the popup stays open and the lane
        // keeps F. The same key closes the popup at the end of the test, when Capturing is -1
        // again.
        Tap(g, Key.Escape);
        Assert.Equal((-1, "Key binding cancelled."), (popup.Capturing, popup.message.Text));
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(Key.F, PlayerSettings.Current.LaneKeys[1]);

        Tap(g, Key.Enter);
        Tap(g, Key.Space);
        Assert.Equal(Key.Space, PlayerSettings.Current.LaneKeys[1]);
        Assert.Equal("Down: Space", popup.keyLabels[1]!.Text);
        Assert.Equal("Key Down", Focus.Current!.Name);

        Tap(g, Key.Escape);
        Assert.False(popup.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A positive lag taps after the click and a negative one before it, so both signs of the
    /// offset are covered.
    /// </summary>
    [Theory]
    [InlineData(80)]
    [InlineData(-35)]
    public void Calibration_from_taps_with_a_steady_lag_proposes_that_lag(int lagMs)
    {
        //  clicks:  |    |    |    |    ‖    ‖    ‖ … (4 to listen to, 16 to tap)
        //  taps:                        ‖+lag ‖+lag …
        var (g, popup) = Open(frameStep: 0.001);
        // Frames of 1 ms let a tap land within about a millisecond of its target. At the usual 60
        // frames a second it could be some 17 ms off, far outside the 2 ms allowed below.
        using var _ = g;
        popup.rows.First(r => r.Name == "Calibrate").Focus();
        Tap(g, Key.Enter);
        var panel = popup.calibration!;
        Assert.True(panel.IsListening);
        var track = panel.track!;
        for (int k = 0; k < Calibration.Taps; k++)
        {
            // Tap k belongs to click LeadIn + k, so k = 0 skips the clicks that are only listened
            // to. With a lag of 80 the tap comes 0.080 s after its click, with -35 it comes 0.035
            // s before.
            double at = Calibration.FirstClick + (Calibration.LeadIn + k) * Calibration.Beat + lagMs / 1000.0;
            // Half a frame of tolerance stops at the frame nearest to the target instead of always
            // the one after it. The limit makes a stopped track fail instead of hanging the test.
            Assert.True(g.Engine.RunUntil(() => track.TimeAsDouble >= at - 0.0005, 20_000), "the click track stopped");
            Tap(g, Key.K);
        }
        Assert.True(panel.State.IsDone);
        Assert.InRange(panel.State.ProposedOffsetMs, lagMs - 2, lagMs + 2);
        Assert.Equal("Keep", Focus.Current!.Name);
        Tap(g, Key.Enter);
        Assert.InRange(PlayerSettings.Current.AudioOffsetMs, lagMs - 2, lagMs + 2);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal("Calibrate", Focus.Current!.Name);
    }

    [Fact]
    public void Discarding_the_calibration_keeps_the_offset()
    {
        var (g, popup) = Open();
        using var _ = g;
        // A value other than zero shows that discarding leaves the old offset alone and does not
        // reset it. One tap is far fewer than Calibration.Taps, so Escape leaves an unfinished
        // run, and it closes only the panel.
        PlayerSettings.Current.AudioOffsetMs = 12;
        popup.OpenCalibration();
        g.Seconds(3.2);
        Tap(g, Key.D);
        Tap(g, Key.Escape);
        Assert.False(popup.calibration!.GameObject.ActiveSelf);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(12, PlayerSettings.Current.AudioOffsetMs);
    }
}
