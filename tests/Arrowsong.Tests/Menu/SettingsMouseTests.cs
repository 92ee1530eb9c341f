/*
 * Opens the settings popup alone, without the menu scene, and works its rows with a simulated
 * pointer and keys. Helpers turn a place on a row into screen coordinates for the backend; the
 * tests then step frames and compare the current player settings, the label on the row and
 * sometimes the mixer level or the settings file. Steps within a test build on one another, so
 * each expected value depends on the clicks before it. Every test disposes the game that Open
 * returns.
 */
using System.Numerics;
using Arrowsong.App;
using Arrowsong.Audio;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.UI;
using Arrowsong.UI.Menu;

namespace Arrowsong.Tests.Menu;

/// <summary>The settings popup by mouse: ‹ and › step, a held stepper repeats, the volumes are sliders.</summary>
public sealed class SettingsMouseTests
{
    private static (GameTest G, SettingsPopup Popup) Open()
    {
        SettingsPopup? popup = null;
        // The callback builds the popup while the constructor runs, which is why it can be used on
        // the next line. Two frames follow so that it is ready before anything is clicked.
        var g = new GameTest(_ => popup = MenuLayout.Settings(null));
        popup!.Show();
        g.Frames(2);
        return (g, popup);
    }

    /// <summary>
    /// Fails when the name is missing or used twice, and the cast fails when the row is of another
    /// kind.
    /// </summary>
    private static T Row<T>(SettingsPopup popup, string name) where T : Selectable => (T)popup.rows.Single(r => r.Name == name);

    private static Vector2 ScreenOf(Transform t) => t.GameObject.GetComponentInParent<Canvas>()!.CanvasToScreen(t.Position);

    private static Vector2 ScreenOf(Transform t, Vector2 offset) => t.GameObject.GetComponentInParent<Canvas>()!.CanvasToScreen(t.Position + offset);

    private static void Click(GameTest g, Vector2 at)
    {
        g.Backend.PointerDown(at);
        // Press and release fall in separate frames, so the interface sees the one before the
        // other.
        g.Frames(1);
        g.Backend.PointerUp();
        g.Frames(1);
    }

    // a point on a slider's track, from 0 (its left end) to 1 (its right end)
    private static Vector2 OnTrack(SettingSlider slider, float along) =>
        ScreenOf(slider.track!.Transform, new Vector2((along - 0.5f) * slider.track.Size.X, 0));

    [Fact]
    public void The_arrow_buttons_step_down_and_up_and_a_click_on_the_label_only_focuses_the_row()
    {
        var (g, popup) = Open();
        using var _ = g;
        var speed = Row<SettingStepper>(popup, "Note Speed");
        Click(g, ScreenOf(speed.up!.Transform));
        Assert.Equal(1.1f, PlayerSettings.Current.NoteSpeed, 3);
        Assert.Equal("1.1×", speed.valueLabel!.Text);
        Click(g, ScreenOf(speed.down!.Transform));
        Click(g, ScreenOf(speed.down!.Transform));
        // One step up and two down from 1.0: 1.1, 1.0, 0.9.
        Assert.Equal(0.9f, PlayerSettings.Current.NoteSpeed, 3);
        Assert.Same(speed, Focus.Current); // the row keeps the focus, so the keys go on from there

        Click(g, ScreenOf(speed.Transform, new Vector2(-150, 0))); // the label
        Click(g, ScreenOf(speed.valueLabel.Transform));
        Assert.Equal(0.9f, PlayerSettings.Current.NoteSpeed, 3);

        var cap = Row<SettingStepper>(popup, "Frame Cap");
        var first = PlayerSettings.Current.FrameCap;
        // The cap is compared with its first value, not with a number, so the test does not depend
        // on the list of choices.
        Click(g, ScreenOf(cap.up!.Transform));
        Assert.NotEqual(first, PlayerSettings.Current.FrameCap);
        Click(g, ScreenOf(cap.down!.Transform));
        Assert.Equal(first, PlayerSettings.Current.FrameCap);
        Assert.Same(cap, Focus.Current);
    }

    [Fact]
    public void A_held_stepper_repeats_after_a_short_delay_by_mouse_and_by_key_and_stops_when_let_go()
    {
        var (g, popup) = Open();
        using var _ = g;
        var offset = Row<SettingStepper>(popup, "Audio Offset");
        g.Backend.PointerDown(ScreenOf(offset.up!.Transform));
        g.Seconds(HoldRepeat.Delay - 0.1);
        Assert.Equal(1, PlayerSettings.Current.AudioOffsetMs); // the press alone, until the delay is over
        g.Seconds(1.0);
        int held = PlayerSettings.Current.AudioOffsetMs;
        // 0.1 s of the delay was left, then 0.9 s of repeats at 60 ms gives about 15, plus the
        // first press: around 16. The range allows for frame timing.
        Assert.InRange(held, 12, 22); // about one step every 60 ms after the first 0.4 s
        g.Backend.PointerUp();
        g.Frames(2);
        // Half a second would add about eight more steps if the repeat had not stopped.
        g.Seconds(0.5);
        Assert.Equal(held, PlayerSettings.Current.AudioOffsetMs);

        PlayerSettings.Current.AudioOffsetMs = 0;
        // The mouse press left the focus on this row, so the key acts on it without another Focus
        // call.
        g.Backend.PressKey(Key.Left);
        g.Seconds(HoldRepeat.Delay - 0.1);
        Assert.Equal(-1, PlayerSettings.Current.AudioOffsetMs);
        g.Seconds(1.0);
        Assert.InRange(PlayerSettings.Current.AudioOffsetMs, -22, -12);
        g.Backend.ReleaseKey(Key.Left);
        g.Frames(1);
        held = PlayerSettings.Current.AudioOffsetMs;
        g.Seconds(0.5);
        Assert.Equal(held, PlayerSettings.Current.AudioOffsetMs);
    }

    [Fact]
    public void The_audio_offset_steps_by_1_ms_and_by_10_with_Shift_held_by_key_and_by_mouse()
    {
        var (g, popup) = Open();
        using var _ = g;
        var offset = Row<SettingStepper>(popup, "Audio Offset");
        offset.Focus();
        g.Frames(1);
        Assert.Equal(SettingsLayout.OffsetHint, popup.message!.Text); // the row says how it steps

        // The values run on from row to row, starting at 0: +1 = 1, +10 = 11, -10 = 1, +10 = 11,
        // -1 = 10. All stay above zero, which is why the label check can write a fixed plus sign.
        var steps = new (bool Shift, Action Step, int Expected)[]
        {
            (false, () => g.Backend.TapKey(Key.Right), 1),
            (true, () => g.Backend.TapKey(Key.Right), 11),
            (true, () => g.Backend.TapKey(Key.Left), 1),
            (true, () => Click(g, ScreenOf(offset.up!.Transform)), 11),
            (false, () => Click(g, ScreenOf(offset.down!.Transform)), 10),
        };
        foreach (var (shift, step, expected) in steps)
        {
            // Shift is set or released one frame ahead, so the step already finds it in the right
            // state.
            g.Backend.SetKey(Key.LeftShift, shift);
            g.Frames(1);
            step();
            g.Frames(1);
            Assert.Equal(expected, PlayerSettings.Current.AudioOffsetMs);
            Assert.Equal($"+{expected} ms", offset.valueLabel!.Text);
        }
        // Down moves the focus to another row, which has no hint of its own.
        g.Backend.TapKey(Key.Down);
        g.Frames(2);
        Assert.Equal("", popup.message.Text); // the hint goes with the focus
    }

    [Fact]
    public void A_volume_slider_is_set_by_a_click_and_a_drag_and_still_stepped_by_the_arrow_keys()
    {
        var (g, popup) = Open();
        using var _ = g;
        var master = Row<SettingSlider>(popup, "Master Volume");
        // A quarter along the track is a quarter of its width left of the centre, and has to read
        // as 25.
        Click(g, OnTrack(master, 0.25f));
        Assert.Equal(25, PlayerSettings.Current.MasterVolume);
        Assert.Equal("25%", master.valueLabel!.Text);
        Assert.Same(master, Focus.Current);

        g.Backend.PointerDown(OnTrack(master, 0.25f));
        g.Frames(1);
        g.Backend.MovePointer(OnTrack(master, 0.6f));
        g.Frames(1);
        Assert.Equal(60, PlayerSettings.Current.MasterVolume); // it follows the pointer while held
        Assert.Equal(0.6f, SoundManager.Instance!.speaker!.OutputVolume, 3); // heard at once
        string file = Path.Combine(g.DataPath, PlayerSettingsFile.FileName);
        // The 25 comes from the earlier click; the drag has changed the setting and the sound but
        // not the file.
        Assert.Contains("\"masterVolume\": 25,", File.ReadAllText(file)); // the file waits for the drag to end
        g.Backend.MovePointer(ScreenOf(master.Transform, new Vector2(-400, 80))); // off the row: the end, not nothing
        g.Frames(1);
        Assert.Equal(0, PlayerSettings.Current.MasterVolume);
        g.Backend.MovePointer(OnTrack(master, 0.75f));
        g.Frames(1);
        // Letting go ends the drag and writes the file, which now skips from 25 straight to 75.
        g.Backend.PointerUp();
        g.Frames(1);
        Assert.Equal(75, PlayerSettings.Current.MasterVolume);
        Assert.Contains("\"masterVolume\": 75,", File.ReadAllText(file));
        g.Backend.MovePointer(OnTrack(master, 0.1f));
        g.Frames(2);
        Assert.Equal(75, PlayerSettings.Current.MasterVolume); // let go: the pointer moves freely

        Click(g, ScreenOf(master.Transform, new Vector2(-150, 0))); // the label sets nothing
        Assert.Equal(75, PlayerSettings.Current.MasterVolume);
        // An arrow key moves the volume by 5, so 75 becomes 70, and the Enter after it leaves that
        // alone.
        g.Backend.TapKey(Key.Left);
        g.Frames(1);
        g.Backend.TapKey(Key.Enter); // a slider has nothing to submit
        g.Frames(1);
        Assert.Equal(70, PlayerSettings.Current.MasterVolume);
        Assert.Equal(0.7f, SoundManager.Instance!.speaker!.OutputVolume, 3);
    }

    [Fact]
    public void A_music_volume_pushed_past_100_stays_100_in_the_mixer_and_the_file()
    {
        var (g, popup) = Open();
        using var _ = g;
        var music = Row<SettingSlider>(popup, "Music Volume");
        PlayerSettings.Current.MusicVolume = 95;
        music.Focus();
        // The first press reaches 100 from 95; the other two would lead to 105 and 110 without the
        // limit.
        for (int i = 0; i < 3; i++)
        {
            g.Backend.TapKey(Key.Right);
            g.Frames(1);
        }
        Assert.Equal(100, PlayerSettings.Current.MusicVolume);
        g.Backend.PointerDown(OnTrack(music, 0.9f));
        g.Frames(1);
        // 1.8 lies well beyond the right end of the track, so the drag tries the same limit by
        // pointer.
        g.Backend.MovePointer(OnTrack(music, 1.8f));
        g.Frames(1);
        g.Backend.PointerUp();
        g.Frames(1);

        Assert.Equal(100, PlayerSettings.Current.MusicVolume);
        Assert.Equal("100%", music.valueLabel!.Text);
        Assert.Equal(1f, SoundManager.Instance!.music!.OutputVolume, 4);
        string file = Path.Combine(g.DataPath, PlayerSettingsFile.FileName);
        Assert.Contains("\"musicVolume\": 100,", File.ReadAllText(file));
        // The file is also read back through its own loader, to show that the limit survives a
        // restart.
        Assert.Equal(100, PlayerSettingsFile.Open(file, null).Settings.MusicVolume);
    }

    [Fact]
    public void The_desktop_settings_have_no_vibration_switch()
    {
        var (g, popup) = Open();
        using var _ = g;
        Assert.DoesNotContain(popup.rows, r => r.Name.Contains("Vibration", StringComparison.Ordinal));
        var switches = new List<SoundSwitch>();
        // Inactive objects are searched too, so a switch that is merely hidden would still be
        // found.
        popup.GameObject.GetComponentsInChildren(switches, includeInactive: true);
        Assert.Equal([SoundSwitch.Setting.Sfx, SoundSwitch.Setting.Music], switches.Select(e => e.setting));
    }
}
