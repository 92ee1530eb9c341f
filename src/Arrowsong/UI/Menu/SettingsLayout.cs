using System.Globalization;
using System.Numerics;
using Arrowsong.App;
using Arrowsong.Audio;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;
using Arrowsong.Rhythm;

namespace Arrowsong.UI.Menu;

/// <summary>
/// Builds the settings popup: the sound, timing and play values in the left column, the lane keys with their
/// gamepad buttons beside them and the switches in the right, the binding's message and Close below, and the calibration screen over it all, hidden until asked for.
/// </summary>
public static class SettingsLayout
{
    // nine rows in the left column, between the title and the binding's message
    public const float ColumnX = 262, RowWidth = SettingsRows.Width, RowHeight = SettingsRows.Height, TopRow = 228, RowStep = 57;

    // between a lane's key and its gamepad button
    private const float HalfGap = 10;

    /// <summary>Milliseconds a step of the audio offset moves it, and with Shift held.</summary>
    public const int OffsetStep = 1, OffsetShiftStep = 10;

    public const string OffsetHint = "Audio offset: ‹ › or Left / Right step 1 ms, with Shift 10 ms.";

    public static SettingsPopup Build(Transform? parent, int sortOrder)
    {
        var (root, panel) = Widgets.PopupFrame(parent, "Settings Popup", new Vector2(1080, 700), sortOrder);
        var popup = root.AddComponent<SettingsPopup>();
        var p = panel.Transform;
        Widgets.Label(p, "Title", "Settings", new Vector2(0, 300), new Vector2(600, 60), 44);

        var offset = SettingsRows.Stepper(p, "Audio Offset", "Audio offset", Row(0, 3), StepOffset, () => Offset(PlayerSettings.Current.AudioOffsetMs), submits: false);
        offset.Focused += () => popup.ShowHint(offset, OffsetHint);
        var left = new List<Selectable>
        {
            SettingsRows.Slider(p, "Master Volume", "Master volume", Row(0, 0), () => PlayerSettings.Current.MasterVolume, v => PlayerSettings.Current.MasterVolume = v, 5),
            SettingsRows.Slider(p, "Music Volume", "Music volume", Row(0, 1), () => PlayerSettings.Current.MusicVolume, v => PlayerSettings.Current.MusicVolume = v, 5),
            SettingsRows.Slider(p, "Effects Volume", "Effects volume", Row(0, 2), () => PlayerSettings.Current.EffectsVolume, v => PlayerSettings.Current.EffectsVolume = v, 5),
            offset,
            Widgets.Button(p, "Calibrate", "Calibrate offset…", Row(0, 4), new Vector2(RowWidth, RowHeight), popup.OpenCalibration),
            SettingsRows.Stepper(p, "Note Speed", "Note speed", Row(0, 5), by => PlayerSettings.Current.NoteSpeed += by * 0.1f, () => PlayerSettings.Current.NoteSpeed.ToString("0.0", CultureInfo.InvariantCulture) + "×", submits: true),
            SettingsRows.Stepper(p, "Frame Cap", "Frame cap", Row(0, 6), CycleFrameCap, () => PlayerSettings.Current.FrameCap.Label(), submits: true),
        };
        // a drag is heard at once and written to the settings file once, when it ends
        foreach (var row in left)
        {
            if (row is not SettingSlider slider) continue;
            slider.dragStarted = () => PlayerSettings.Current.BeginEdit();
            slider.dragEnded = () => PlayerSettings.Current.EndEdit();
        }
        // the window's state, which F11 flips as well; the stored setting follows the window
        var full = SettingsRows.Toggle(p, "Full Screen Toggle", "Full screen", Row(0, 7));
        full.SetIsOnWithoutNotify(SettingsApplier.IsFullscreen);
        full.OnValueChanged += SettingsApplier.SetFullscreen;
        popup.fullscreen = full;
        left.Add(full);
        var ghost = SettingsRows.Toggle(p, "Ghost Tapping Toggle", "Ghost tapping", Row(0, 8));
        ghost.SetIsOnWithoutNotify(PlayerSettings.Current.GhostTapping);
        ghost.OnValueChanged += on => PlayerSettings.Current.GhostTapping = on;
        popup.ghostTapping = ghost;
        left.Add(ghost);

        var right = new List<Selectable>();
        // each lane's row: its key on the left half, its gamepad button on the right
        var half = new Vector2((RowWidth - HalfGap) / 2, RowHeight);
        var toHalf = new Vector2((RowWidth + HalfGap) / 4, 0);
        for (int lane = 0; lane < 4; lane++)
        {
            int l = lane;
            var button = Widgets.Button(p, "Key " + (ArrowDirection)lane, "", Row(1, lane) - toHalf, half, () => popup.BeginCapture(l));
            popup.keyButtons[lane] = button;
            popup.keyLabels[lane] = button.GetComponentInChildren<Label>();
            right.Add(button);
            var pad = Widgets.Button(p, "Pad " + (ArrowDirection)lane, "", Row(1, lane) + toHalf, half, () => popup.BeginPadCapture(l));
            popup.padButtons[lane] = pad;
            popup.padLabels[lane] = pad.GetComponentInChildren<Label>();
            right.Add(pad);
        }
        right.Add(Widgets.Button(p, "Reset Keys", "Reset keys and buttons", Row(1, 4), new Vector2(RowWidth, RowHeight), popup.ResetKeys));
        // no vibration switch: a desktop build cannot rumble a gamepad, so it would do nothing
        right.Add(Switch(p, "Sound", "Sound effects", SoundSwitch.Setting.Sfx, Row(1, 5)));
        right.Add(Switch(p, "Music", "Music", SoundSwitch.Setting.Music, Row(1, 6)));

        popup.message = Widgets.Label(p, "Message", "", new Vector2(0, -282), new Vector2(1000, 34), 24);
        popup.message.Color = new Color(1f, 0.85f, 0.45f);
        var close = Widgets.Button(p, "Close", "Close", new Vector2(0, -322), new Vector2(240, 48), popup.Hide);
        popup.rows.AddRange(left);
        popup.rows.AddRange(right);
        popup.rows.Add(close);

        var scope = MenuLayout.Scope(root, left[0], popup.Back);
        // the popup moves between its rows itself, so Left and Right are free to step the values
        scope.ArrowNavigation = false;
        popup.calibration = CalibrationLayout.Build(root.Transform);
        root.SetActive(false);
        return popup;
    }

    /// <summary>The centre of a row: column 0 (left) or 1 (right), row 0 at the top.</summary>
    public static Vector2 Row(int column, int row) => new(column == 0 ? -ColumnX : ColumnX, TopRow - row * RowStep);

    /// <summary>Whether a Shift key is held: the audio offset then steps by <see cref="OffsetShiftStep"/>.</summary>
    public static bool ShiftHeld => Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);

    private static void StepOffset(int by) => PlayerSettings.Current.AudioOffsetMs += by * (ShiftHeld ? OffsetShiftStep : OffsetStep);

    private static Toggle Switch(Transform parent, string name, string text, SoundSwitch.Setting setting, Vector2 at)
    {
        var toggle = SettingsRows.Toggle(parent, name + " Toggle", text, at);
        toggle.GameObject.AddComponent<SoundSwitch>().setting = setting;
        return toggle;
    }

    private static void CycleFrameCap(int by)
    {
        var all = FrameCapEx.All;
        int at = Array.IndexOf(all, PlayerSettings.Current.FrameCap);
        // Wraps at both ends. In C# the remainder of a negative number is negative, hence the
        // added length: with five entries, stepping down from index 0 gives (-1 + 5) % 5 = 4, the
        // last one. A cap missing from the list has index -1, so stepping up lands on the first
        // entry.
        PlayerSettings.Current.FrameCap = all[((at + by) % all.Length + all.Length) % all.Length];
    }

    /// <summary>
    /// The three format sections cover positive, negative and zero: 12 gives "+12 ms", -8 gives "-8
    /// ms" and 0 gives "0 ms" without a sign.
    /// </summary>
    private static string Offset(int ms) => ms.ToString("+0;-0;0", CultureInfo.InvariantCulture) + " ms";
}
