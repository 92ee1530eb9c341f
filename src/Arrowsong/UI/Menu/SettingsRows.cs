using System.Numerics;
using Arrowsong.Audio;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;

namespace Arrowsong.UI.Menu;

/// <summary>
/// The rows of the settings popup: a stepper (label, ‹ value ›), a slider (label, track, value) and a switch, each as
/// wide and as tall as the others so that a click between two rows reaches neither.
/// </summary>
public static class SettingsRows
{
    public const float Width = 470, Height = 50;
    public static readonly Color RowColor = new(0.19f, 0.16f, 0.28f);
    private static readonly Color TrackColor = new(0.08f, 0.07f, 0.13f);

    // the right half of a row holds its control; the label runs from the left edge
    private const float LabelX = -Width / 2 + 20, LabelWidth = 230;
    private const float DownX = 25, UpX = 205, ValueX = 115, ArrowSize = 42;
    private const float TrackX = 75, TrackWidth = 150, TrackHeight = 10, SliderValueX = 197;

    public static SettingStepper Stepper(Transform parent, string name, string text, Vector2 at, Action<int> step, Func<string> value, bool submits)
    {
        var t = Row(parent, name, text, at);
        var stepper = t.GameObject.AddComponent<SettingStepper>();
        stepper.step = step;
        stepper.value = value;
        stepper.valueLabel = Widgets.Label(t, "Value", "", new Vector2(ValueX, 0), new Vector2(UpX - DownX - ArrowSize, Height), 26);
        stepper.submitSteps = submits;
        stepper.down = StepButton(t, "Down", "‹", DownX, stepper, -1);
        stepper.up = StepButton(t, "Up", "›", UpX, stepper, +1);
        stepper.Refresh();
        return stepper;
    }

    public static SettingSlider Slider(Transform parent, string name, string text, Vector2 at, Func<int> value, Action<int> set, int keyStep)
    {
        var t = Row(parent, name, text, at);
        var slider = t.GameObject.AddComponent<SettingSlider>();
        slider.value = value;
        slider.set = set;
        slider.keyStep = keyStep;
        // the row's own rectangle takes the press; the slider decides whether it was over the track
        var track = Widgets.Panel(t, "Track", new Vector2(TrackX, 0), new Vector2(TrackWidth, TrackHeight), TrackColor);
        track.RaycastTarget = false;
        var fill = Widgets.Panel(track.Transform, "Fill", new Vector2(-TrackWidth / 2, 0), new Vector2(0, TrackHeight), Widgets.Accent);
        fill.Pivot = new Vector2(0, 0.5f);
        fill.RaycastTarget = false;
        var knob = Widgets.Panel(track.Transform, "Knob", Vector2.Zero, new Vector2(20, 28), Widgets.TextColor);
        knob.RaycastTarget = false;
        slider.track = track;
        slider.fill = fill;
        slider.knob = knob;
        slider.valueLabel = Widgets.Label(t, "Value", "", new Vector2(SliderValueX, 0), new Vector2(72, Height), 26);
        slider.Refresh();
        return slider;
    }

    /// <summary>A labelled on/off switch the size of a row.</summary>
    public static Toggle Toggle(Transform parent, string name, string text, Vector2 at)
    {
        var toggle = Widgets.Toggle(parent, name, text, at, Width);
        toggle.GetComponent<Image>()!.Size = new Vector2(Width, Height);
        return toggle;
    }

    private static Transform Row(Transform parent, string name, string text, Vector2 at)
    {
        var row = Widgets.Panel(parent, name, at, new Vector2(Width, Height), RowColor);
        var t = row.Transform;
        Widgets.Label(t, "Label", text, new Vector2(LabelX, 0), new Vector2(LabelWidth, Height), 26, TextAlign.Left).Pivot = new Vector2(0, 0.5f);
        return t;
    }

    private static SettingStepButton StepButton(Transform row, string name, string glyph, float x, ISettingRow owner, int direction)
    {
        var image = Widgets.Panel(row, name, new Vector2(x, 0), new Vector2(ArrowSize, ArrowSize), Widgets.AccentDark);
        var button = image.GameObject.AddComponent<SettingStepButton>();
        button.row = owner;
        button.direction = direction;
        image.GameObject.AddComponent<ClickSound>();
        Widgets.Label(image.Transform, "Text", glyph, new Vector2(0, 3), new Vector2(ArrowSize, ArrowSize), 36);
        return button;
    }
}
