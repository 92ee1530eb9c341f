using Arrowsong.Engine.UI;

namespace Arrowsong.UI.Menu;

/// <summary>
/// One row of the settings that holds a value the player steps through: its ‹ and › buttons step it down and up
/// (held, they repeat), and so do Left and Right while the row is focused (read by the settings popup); Enter steps
/// it up. A click elsewhere on the row only focuses it. The row shows what <see cref="value"/> says.
/// </summary>
public sealed class SettingStepper : Selectable, ISettingRow, IPointerClickHandler
{
    /// <summary>Moves the value by a number of steps (negative: down).</summary>
    public Action<int>? step;

    /// <summary>The value as the row shows it.</summary>
    public Func<string>? value;

    public Label? valueLabel;

    /// <summary>False: Enter leaves the value alone.</summary>
    public bool submitSteps = true;

    public SettingStepButton? down, up;

    public void Step(int by)
    {
        if (!Interactable) return;
        step?.Invoke(by);
        Refresh();
    }

    public override void Submit()
    {
        if (submitSteps) Step(+1);
    }

    // a click on the label or the value is no step: only the ‹ and › buttons step by the pointer (a press on the
    // row still focuses it)
    void IPointerClickHandler.OnPointerClick(PointerEvent e) { }

    public void Refresh()
    {
        if (valueLabel != null && value != null) valueLabel.Text = value();
    }

    protected override void OnEnable() => Refresh();
}
