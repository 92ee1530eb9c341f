/*
 * Drives the settings popup in a headless game through simulated keys, pointer and gamepad, and
 * checks focus, labels and the stored player settings. Each test builds its own game with Open,
 * presses through Tap or Pad, which also run the frame that handles the press, and disposes the
 * game at the end. Calibration tests switch the panel's soundDevice on before opening it and run 1
 * ms frames, so that simulated taps land precisely against the click track. TapAlong plays a
 * complete run of taps and hands back the panel with its result ready to inspect.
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
    /// The popup is created inside the GameTest callback, so the variable is filled by the time the
    /// constructor returns. Two frames then run so that the first row has the focus before a test
    /// looks at it. The caller owns the returned game and must dispose it.
    /// </summary>
    private static (GameTest G, SettingsPopup Popup) Open(double frameStep = 1.0 / 60.0)
    {
        SettingsPopup? popup = null;
        var g = new GameTest(_ => popup = MenuLayout.Settings(null), frameStep);
        popup!.Show();
        g.Frames(2);
        return (g, popup);
    }

    /// <summary>
    /// The backend only holds the key press until a frame reads it, so one frame runs here and an
    /// assertion can follow directly.
    /// </summary>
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
        // Each Left takes off 5: two presses bring the master volume from 100 to 90, and the
        // single one below brings the music to 95.
        Tap(g, Key.Left);
        Tap(g, Key.Left);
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
        Assert.Equal(1, popup.Capturing);
        Assert.Equal("Down: …", popup.keyLabels[1]!.Text);
        // A key that another lane holds is refused with a message, and the wait stays open:
        // Capturing is still 1, the index of the Down lane.
        Tap(g, Key.J);
        Assert.StartsWith("J is already bound to Up.", popup.message!.Text);
        Assert.Equal(1, popup.Capturing);
        // Esc is taken by the waiting binding first, so only the wait ends and the lane keeps F.
        // The same key closes the popup further down, when nothing is waiting.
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

    // opens the calibration with a sound device to hear it by (the headless one runs on the virtual clock) and
    // taps every one of the high clicks, late by lagMs
    private static CalibrationPanel TapAlong(GameTest g, SettingsPopup popup, int lagMs, Key key = Key.K)
    {
        var panel = popup.calibration!;
        // Must be set before the panel opens, because without a sound device it does not start
        // listening.
        panel.soundDevice = true;
        popup.rows.First(r => r.Name == "Calibrate").Focus();
        Tap(g, Key.Enter);
        Assert.True(panel.IsListening);
        var track = panel.track!;
        for (int k = 0; k < Calibration.Taps; k++)
        {
            // Taps are aimed at the clicks after the lead-in, shifted by the lag. With lagMs 80
            // the first is due 0.08 s after FirstClick + LeadIn * Beat, and a negative lag puts it
            // before the click.
            double at = Calibration.FirstClick + (Calibration.LeadIn + k) * Calibration.Beat + lagMs / 1000.0;
            // Half a millisecond of slack stops the run on the 1 ms frame nearest the target. The
            // limit turns a stalled track into a failure instead of an endless wait.
            Assert.True(g.Engine.RunUntil(() => track.TimeAsDouble >= at - 0.0005, 20_000), "the click track stopped");
            Tap(g, key);
        }
        Assert.True(panel.State.IsDone);
        return panel;
    }

    /// <summary>
    /// One case taps late and one taps early, so the sign of the proposal is checked as well as its
    /// size: 80 must give 78 to 82, and -35 must give -37 to -33.
    /// </summary>
    [Theory]
    [InlineData(80)]
    [InlineData(-35)]
    public void Calibration_from_taps_with_a_steady_lag_proposes_that_lag_and_keeps_it_only_when_Keep_is_pressed(int lagMs)
    {
        //  clicks:  |    |    |    |    ‖    ‖    ‖ … (4 to listen to, 16 to tap)
        //  taps:                        ‖+lag ‖+lag …
        var (g, popup) = Open(frameStep: 0.001);
        using var _ = g;
        var panel = TapAlong(g, popup, lagMs, Key.Space);
        Assert.InRange(panel.Proposal!.Value, lagMs - 2, lagMs + 2);

        // Both presses come before ChoiceOpen, while the player may still be tapping. Had either
        // worked a button, the offset would have changed or the panel would be listening again,
        // which the checks below rule out.
        Tap(g, Key.Space); // a tap too many, straight after the last
        Tap(g, Key.Enter);
        Assert.True(g.Engine.RunUntil(() => panel.ChoiceOpen, 2_000));
        g.Frames(1);
        Assert.Equal("Try Again", Focus.Current!.Name);
        Assert.Equal(0, PlayerSettings.Current.AudioOffsetMs);
        Assert.False(panel.IsListening);

        Tap(g, Key.Left); // to Keep, on purpose
        Assert.Equal("Keep", Focus.Current!.Name);
        Tap(g, Key.Enter);
        Assert.InRange(PlayerSettings.Current.AudioOffsetMs, lagMs - 2, lagMs + 2);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal("Calibrate", Focus.Current!.Name);
    }

    [Fact]
    public void Esc_on_the_result_or_while_tapping_keeps_the_offset_and_the_file_as_they_were_and_Try_again_starts_over()
    {
        var (g, popup) = Open(frameStep: 0.001);
        using var _ = g;
        PlayerSettings.Current.AudioOffsetMs = 12;
        string file = Path.Combine(g.DataPath, PlayerSettingsFile.FileName);
        // Read after the offset is set to 12, so the comparison at the end shows whether either
        // calibration run changed the file.
        string saved = File.ReadAllText(file);

        // A lag of 118 is far from the stored 12, so a result kept by mistake could not pass
        // unnoticed.
        var panel = TapAlong(g, popup, 118);
        Assert.True(g.Engine.RunUntil(() => panel.ChoiceOpen, 2_000));
        Tap(g, Key.Enter); // Try again: the taps are gone and the clicks start over
        Assert.True(panel.IsListening);
        Assert.Equal(0, panel.State.TapCount);
        Tap(g, Key.Escape);
        Assert.False(panel.GameObject.ActiveSelf);

        panel = TapAlong(g, popup, 118);
        // Unlike the first run, this one does not wait for ChoiceOpen: Esc has to leave the result
        // even before the buttons accept a press. It closes the panel only, and the popup beneath
        // stays open.
        Tap(g, Key.Escape);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(12, PlayerSettings.Current.AudioOffsetMs);
        Assert.Equal(saved, File.ReadAllText(file));
    }

    [Fact]
    public void The_calibration_dims_the_settings_takes_their_clicks_as_taps_and_flashes_each_click()
    {
        var (g, popup) = Open(frameStep: 0.001);
        using var _ = g;
        var panel = popup.calibration!;
        panel.soundDevice = true;
        popup.OpenCalibration();
        g.Frames(1);
        var backdrop = panel.GetComponent<Image>()!;
        Assert.Equal((1280f, 720f, 0.6f), (backdrop.Size.X, backdrop.Size.Y, backdrop.Color.A));

        // just after a click the square is lit; half a beat on, it has faded
        double click = Calibration.FirstClick + (Calibration.LeadIn + 1) * Calibration.Beat;
        // The chosen click is the second one to be tapped, k = 1 in TapAlong's count. Red is
        // sampled 10 ms after it and again half a beat after it, and must have dropped by more
        // than 0.3.
        var track = panel.track!;
        Assert.True(g.Engine.RunUntil(() => track.TimeAsDouble >= click + 0.01, 20_000));
        float lit = panel.flash!.Color.R;
        Assert.True(g.Engine.RunUntil(() => track.TimeAsDouble >= click + Calibration.Beat / 2, 20_000));
        float faded = panel.flash.Color.R;
        Assert.True(lit > faded + 0.3f, $"lit {lit}, faded {faded}");

        // a click on a settings row behind the backdrop is a tap, not a change of the row
        var master = (SettingSlider)popup.rows.First(r => r.Name == "Master Volume");
        var canvas = master.track!.Canvas!;
        // The backend takes screen coordinates, so the slider's canvas position is converted
        // first. Press and release get a frame each, and together they must count as one tap.
        g.Backend.PointerDown(canvas.CanvasToScreen(master.track.Transform.Position));
        g.Frames(1);
        g.Backend.PointerUp();
        g.Frames(1);
        Assert.Equal(100, PlayerSettings.Current.MasterVolume);
        Assert.Equal(1, panel.State.TapCount);
    }

    [Fact]
    public void Without_a_sound_device_the_calibration_says_it_cannot_measure_and_proposes_nothing()
    {
        var (g, popup) = Open();
        using var _ = g;
        // A value other than zero, so that a reset of the offset would show at the end as well as
        // a measured one.
        PlayerSettings.Current.AudioOffsetMs = 12;
        var panel = popup.calibration!; // headless: no sound device
        popup.rows.First(r => r.Name == "Calibrate").Focus();
        Tap(g, Key.Enter);
        Assert.False(panel.IsListening);
        Assert.Contains("cannot be measured", panel.instructions!.Text);
        Assert.False(panel.keep!.GameObject.ActiveSelf);
        Assert.False(panel.tryAgain!.GameObject.ActiveSelf);
        // The one button left is still named Discard but reads Close. It has the focus, which is
        // why the Enter below closes the panel.
        Assert.Equal(("Discard", "Close"), (Focus.Current!.Name, panel.discardLabel!.Text));

        // Time passes and a key is pressed to show that the panel does not start counting taps
        // later on.
        g.Seconds(3.2);
        Tap(g, Key.D);
        Assert.Equal(0, panel.State.TapCount);
        Assert.Null(panel.Proposal);
        Tap(g, Key.Enter);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(12, PlayerSettings.Current.AudioOffsetMs);
    }

    /// <summary>
    /// Works on gamepad 0, which the test has to connect first. As with Tap, the frame is what
    /// delivers the press.
    /// </summary>
    private static void Pad(GameTest g, GamepadButton button)
    {
        g.Backend.TapGamepadButton(0, button);
        g.Frames(1);
    }

    [Fact]
    public void A_gamepad_walks_the_rows_steps_values_binds_a_lane_button_and_B_closes()
    {
        var (g, popup) = Open();
        using var _ = g;
        g.Backend.ConnectGamepad(0);
        Pad(g, GamepadButton.DPadDown);
        Assert.Equal("Music Volume", Focus.Current!.Name);
        Pad(g, GamepadButton.DPadLeft);
        Assert.Equal(95, PlayerSettings.Current.MusicVolume);
        popup.rows.First(r => r.Name == "Key Left").Focus();
        Pad(g, GamepadButton.DPadRight); // the lane's gamepad button, beside its key
        Assert.Equal(("Pad Left", "Pad: D-pad ←"), (Focus.Current!.Name, popup.padLabels[0]!.Text));

        // CapturingPad and Capturing are separate waits, each -1 when idle. Here lane 0 waits for
        // a button while no lane waits for a key.
        Pad(g, GamepadButton.A);
        Assert.Equal((0, -1), (popup.CapturingPad, popup.Capturing));
        Pad(g, GamepadButton.A); // the press that opened the wait binds nothing; this one is taken by Down
        Assert.StartsWith("A is already bound to Down.", popup.message!.Text);
        // Each refused button leaves the wait open, so the next press is judged as a candidate
        // too. Back is the one that cancels, leaving lane 0 free to be bound again below.
        Pad(g, GamepadButton.Start);
        Assert.StartsWith("Start cannot play a lane.", popup.message.Text);
        Pad(g, GamepadButton.B); // not Esc while waiting: B is a button like any other
        Assert.StartsWith("B is already bound to Right.", popup.message.Text);
        Pad(g, GamepadButton.Back);
        Assert.Equal((-1, "Button binding cancelled."), (popup.CapturingPad, popup.message.Text));

        Pad(g, GamepadButton.A);
        Pad(g, GamepadButton.LeftShoulder);
        Assert.Equal(GamepadButton.LeftShoulder, PlayerSettings.Current.LaneButtons[0]);
        Assert.Equal(("Pad Left", "Pad: LB"), (Focus.Current!.Name, popup.padLabels[0]!.Text));
        // The pad's menu keys must be on again once the binding is done, since the B that follows
        // has to close the popup and not be taken as a candidate.
        Assert.True(Input.GamepadMenuKeys);

        Pad(g, GamepadButton.B);
        Assert.False(popup.GameObject.ActiveSelf);
    }
}
