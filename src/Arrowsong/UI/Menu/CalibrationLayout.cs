using System.Numerics;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;

namespace Arrowsong.UI.Menu;

/// <summary>
/// Builds the calibration screen of the settings: a dimmed backdrop over the whole popup (it takes the clicks, which
/// count as taps), and a panel with the beat's flash, the count of taps, the proposal and Keep, Try again, Discard.
/// </summary>
public static class CalibrationLayout
{
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);

    public static CalibrationPanel Build(Transform parent)
    {
        var backdrop = Widgets.Overlay(parent, "Calibration", Dim);
        var go = backdrop.GameObject;
        var panel = go.AddComponent<CalibrationPanel>();
        var t = Widgets.Panel(go.Transform, "Panel", Vector2.Zero, new Vector2(780, 480), Widgets.PanelColor with { A = 1f }).Transform;
        Widgets.Label(t, "Title", "Audio offset calibration", new Vector2(0, 190), new Vector2(720, 56), 38);
        panel.instructions = Widgets.Label(t, "Text", "", new Vector2(0, 135), new Vector2(740, 34), 22);
        panel.flash = Widgets.Panel(t, "Beat", new Vector2(0, 55), new Vector2(CalibrationPanel.FlashSize, CalibrationPanel.FlashSize), SettingsRows.RowColor);
        panel.flash.RaycastTarget = false;
        panel.progress = Widgets.Label(t, "Progress", "", new Vector2(0, -20), new Vector2(600, 44), 32);
        panel.result = Widgets.Label(t, "Result", "", new Vector2(0, -72), new Vector2(740, 40), 24);
        panel.keep = Widgets.Button(t, "Keep", "Keep", new Vector2(-250, -145), new Vector2(220, 60), panel.Keep);
        panel.tryAgain = Widgets.Button(t, "Try Again", "Try again", new Vector2(0, -145), new Vector2(220, 60), panel.TryAgain);
        panel.discard = Widgets.Button(t, "Discard", "Discard", new Vector2(250, -145), new Vector2(220, 60), panel.Discard);
        panel.discardLabel = panel.discard.GetComponentInChildren<Label>();
        Widgets.Label(t, "Hint", "Esc: discard (nothing is kept)", new Vector2(0, -208), new Vector2(500, 28), 20).Color = new Color(0.75f, 0.72f, 0.85f);
        panel.track = go.AddComponent<AudioSource>();
        panel.track.Channel = AudioChannel.Music;
        var scope = go.AddComponent<FocusScope>();
        // a tap too many after the last click lands here, never on Keep
        scope.DefaultSelection = panel.tryAgain;
        scope.Cancel = panel.Discard;
        go.SetActive(false);
        return panel;
    }
}
