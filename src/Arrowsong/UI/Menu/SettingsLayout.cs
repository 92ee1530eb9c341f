using System.Globalization;
using System.Numerics;
using Arrowsong.App;
using Arrowsong.Audio;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;
using Arrowsong.Rhythm;

namespace Arrowsong.UI.Menu;

/// <summary>
/// Builds the settings popup: the sound, timing and play values in the left column, the lane keys and the switches
/// in the right, the binding's message and Close below, and the calibration screen over it all, hidden until asked for.
/// </summary>
public static class SettingsLayout
{
    // nine rows in the left column, between the title and the binding's message
    public const float ColumnX = 262, RowWidth = 470, RowHeight = 50, TopRow = 228, RowStep = 57;
    private static readonly Color RowColor = new(0.19f, 0.16f, 0.28f);

    public static SettingsPopup Build(Transform? parent, int sortOrder)
    {
        var (root, panel) = Widgets.PopupFrame(parent, "Settings Popup", new Vector2(1080, 700), sortOrder);
        var popup = root.AddComponent<SettingsPopup>();
        var p = panel.Transform;
        Widgets.Label(p, "Title", "Settings", new Vector2(0, 300), new Vector2(600, 60), 44);
        var s = PlayerSettings.Current;

        var left = new List<Selectable>
        {
            Stepper(p, "Master Volume", "Master volume", Row(0, 0), by => PlayerSettings.Current.MasterVolume += by * 5, () => Percent(PlayerSettings.Current.MasterVolume)),
            Stepper(p, "Music Volume", "Music volume", Row(0, 1), by => PlayerSettings.Current.MusicVolume += by * 5, () => Percent(PlayerSettings.Current.MusicVolume)),
            Stepper(p, "Effects Volume", "Effects volume", Row(0, 2), by => PlayerSettings.Current.EffectsVolume += by * 5, () => Percent(PlayerSettings.Current.EffectsVolume)),
            Stepper(p, "Audio Offset", "Audio offset", Row(0, 3), by => PlayerSettings.Current.AudioOffsetMs += by, () => Offset(PlayerSettings.Current.AudioOffsetMs)),
            Widgets.Button(p, "Calibrate", "Calibrate offset…", Row(0, 4), new Vector2(RowWidth, RowHeight), popup.OpenCalibration),
            Stepper(p, "Note Speed", "Note speed", Row(0, 5), by => PlayerSettings.Current.NoteSpeed += by * 0.1f, () => PlayerSettings.Current.NoteSpeed.ToString("0.0", CultureInfo.InvariantCulture) + "×", submits: true),
            Stepper(p, "Frame Cap", "Frame cap", Row(0, 6), CycleFrameCap, () => PlayerSettings.Current.FrameCap.Label(), submits: true),
        };
        var full = Toggle(p, "Full Screen Toggle", "Full screen", Row(0, 7));
        full.SetIsOnWithoutNotify(s.Fullscreen);
        full.OnValueChanged += on => PlayerSettings.Current.Fullscreen = on;
        popup.fullscreen = full;
        left.Add(full);
        var ghost = Toggle(p, "Ghost Tapping Toggle", "Ghost tapping", Row(0, 8));
        ghost.SetIsOnWithoutNotify(s.GhostTapping);
        ghost.OnValueChanged += on => PlayerSettings.Current.GhostTapping = on;
        popup.ghostTapping = ghost;
        left.Add(ghost);

        var right = new List<Selectable>();
        for (int lane = 0; lane < 4; lane++)
        {
            int l = lane;
            var button = Widgets.Button(p, "Key " + (ArrowDirection)lane, "", Row(1, lane), new Vector2(RowWidth, RowHeight), () => popup.BeginCapture(l));
            popup.keyButtons[lane] = button;
            popup.keyLabels[lane] = button.GetComponentInChildren<Label>();
            right.Add(button);
        }
        right.Add(Widgets.Button(p, "Reset Keys", "Reset keys to D F J K", Row(1, 4), new Vector2(RowWidth, RowHeight), popup.ResetKeys));
        right.Add(Switch(p, "Sound", "Sound effects", EasySetting.Type.Sfx, Row(1, 5)));
        right.Add(Switch(p, "Music", "Music", EasySetting.Type.Music, Row(1, 6)));
        right.Add(Switch(p, "Vibration", "Vibration", EasySetting.Type.Vibrate, Row(1, 7)));

        popup.message = Widgets.Label(p, "Message", "", new Vector2(0, -282), new Vector2(1000, 34), 24);
        popup.message.Color = new Color(1f, 0.85f, 0.45f);
        var close = Widgets.Button(p, "Close", "Close", new Vector2(0, -322), new Vector2(240, 48), popup.Hide);
        popup.rows.AddRange(left);
        popup.rows.AddRange(right);
        popup.rows.Add(close);

        var scope = MenuLayout.Scope(root, left[0], popup.Back);
        // the popup moves between its rows itself, so Left and Right are free to step the values
        scope.ArrowNavigation = false;
        popup.calibration = Calibration(root.Transform, popup);
        root.SetActive(false);
        return popup;
    }

    /// <summary>The centre of a row: column 0 (left) or 1 (right), row 0 at the top.</summary>
    public static Vector2 Row(int column, int row) => new(column == 0 ? -ColumnX : ColumnX, TopRow - row * RowStep);

    private static CalibrationPanel Calibration(Transform root, SettingsPopup popup)
    {
        var back = Widgets.Panel(root, "Calibration", Vector2.Zero, new Vector2(760, 420), Widgets.PanelColor with { A = 1f });
        var go = back.GameObject;
        var panel = go.AddComponent<CalibrationPanel>();
        var t = go.Transform;
        Widgets.Label(t, "Title", "Audio offset calibration", new Vector2(0, 160), new Vector2(700, 56), 38);
        Widgets.Label(t, "Text", $"Listen to {Arrowsong.UI.Menu.Calibration.LeadIn} low clicks, then tap any key on each of the {Arrowsong.UI.Menu.Calibration.Taps} high ones.",
            new Vector2(0, 100), new Vector2(720, 34), 22);
        panel.progress = Widgets.Label(t, "Progress", "", new Vector2(0, 40), new Vector2(600, 50), 34);
        panel.result = Widgets.Label(t, "Result", "", new Vector2(0, -30), new Vector2(720, 44), 28);
        panel.keep = Widgets.Button(t, "Keep", "Keep", new Vector2(-130, -130), new Vector2(220, 60), panel.Keep);
        panel.discard = Widgets.Button(t, "Discard", "Discard", new Vector2(130, -130), new Vector2(220, 60), panel.Discard);
        Widgets.Label(t, "Hint", "Esc: discard", new Vector2(0, -185), new Vector2(400, 28), 20).Color = new Color(0.75f, 0.72f, 0.85f);
        panel.track = go.AddComponent<AudioSource>();
        panel.track.Channel = AudioChannel.Music;
        var scope = go.AddComponent<FocusScope>();
        scope.DefaultSelection = panel.keep;
        scope.Cancel = panel.Discard;
        go.SetActive(false);
        _ = popup;
        return panel;
    }

    private static SettingStepper Stepper(Transform parent, string name, string text, Vector2 at, Action<int> step, Func<string> value, bool submits = false)
    {
        var row = Widgets.Panel(parent, name, at, new Vector2(RowWidth, RowHeight), RowColor);
        var t = row.Transform;
        Widgets.Label(t, "Label", text, new Vector2(-RowWidth / 2 + 20, 0), new Vector2(240, RowHeight), 26, TextAlign.Left).Pivot = new Vector2(0, 0.5f);
        var shown = Widgets.Label(t, "Value", "", new Vector2(110, 0), new Vector2(220, RowHeight), 26);
        var stepper = row.GameObject.AddComponent<SettingStepper>();
        stepper.step = step;
        stepper.value = value;
        stepper.valueLabel = shown;
        stepper.submitSteps = submits;
        stepper.Refresh();
        return stepper;
    }

    private static Toggle Switch(Transform parent, string name, string text, EasySetting.Type type, Vector2 at)
    {
        var toggle = Toggle(parent, name + " Toggle", text, at);
        toggle.GameObject.AddComponent<EasySetting>().type = type;
        return toggle;
    }

    // a switch as tall as the other rows, so a click between two rows reaches neither
    private static Toggle Toggle(Transform parent, string name, string text, Vector2 at)
    {
        var toggle = Widgets.Toggle(parent, name, text, at, RowWidth);
        toggle.GetComponent<Image>()!.Size = new Vector2(RowWidth, RowHeight);
        return toggle;
    }

    private static void CycleFrameCap(int by)
    {
        var all = FrameCapEx.All;
        int at = Array.IndexOf(all, PlayerSettings.Current.FrameCap);
        PlayerSettings.Current.FrameCap = all[((at + by) % all.Length + all.Length) % all.Length];
    }

    private static string Percent(int v) => v.ToString(CultureInfo.InvariantCulture) + "%";

    private static string Offset(int ms) => ms.ToString("+0;-0;0", CultureInfo.InvariantCulture) + " ms";
}
