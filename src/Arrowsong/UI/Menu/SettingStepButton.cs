using Arrowsong.Audio;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Timing;
using Arrowsong.Engine.UI;

namespace Arrowsong.UI.Menu;

/// <summary>
/// The ‹ or › of a settings row: a press steps the row's value at once and, held, repeats (see
/// <see cref="HoldRepeat"/>). The focus stays on the row, so the keys keep working on it after a click.
/// </summary>
public sealed class SettingStepButton : Selectable, IPointerDownHandler, IPointerClickHandler
{
    public ISettingRow? row;

    /// <summary>-1 for ‹, +1 for ›.</summary>
    public int direction = 1;

    private HoldRepeat _repeat;
    private bool _holding;

    public SettingStepButton() => Navigable = false;

    void IPointerDownHandler.OnPointerDown(PointerEvent e)
    {
        if (!Interactable) return;
        OnPointerDown(e);
        (row as Selectable)?.Focus();
        GetComponent<ClickSound>()?.Click();
        row?.Step(direction);
        _repeat.Begin(Time.RealElapsedAsDouble);
        _holding = true;
    }

    // the press stepped already; the release is no second step
    void IPointerClickHandler.OnPointerClick(PointerEvent e) { }

    public override void Submit() => row?.Step(direction);

    protected override void Update()
    {
        if (!_holding) return;
        // the pointer may leave the button while held: the hold lasts until the button is let go
        if (!IsPressed || !Input.GetButton(PointerButton.Left))
        {
            _holding = false;
            return;
        }
        for (int n = _repeat.Due(Time.RealElapsedAsDouble); n > 0; n--) row?.Step(direction);
    }

    protected override void OnDisable() => _holding = false;
}
