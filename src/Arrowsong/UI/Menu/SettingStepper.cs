using Arrowsong.Engine.UI;

namespace Arrowsong.UI.Menu;

/// <summary>
/// One row of the settings that holds a value the player steps through: Left and Right (read by the settings
/// popup while the row is focused) step it down and up, Enter or a click steps it up. The row shows what
/// <see cref="value"/> says.
/// </summary>
public sealed class SettingStepper : Selectable
{
    /// <summary>Moves the value by a number of steps (negative: down).</summary>
    public Action<int>? step;

    /// <summary>The value as the row shows it.</summary>
    public Func<string>? value;

    public Label? valueLabel;

    /// <summary>False: Enter leaves the value alone (a volume, where a press would jump it).</summary>
    public bool submitSteps = true;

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

    public void Refresh()
    {
        if (valueLabel != null && value != null) valueLabel.Text = "‹  " + value() + "  ›";
    }

    protected override void OnEnable() => Refresh();
}
