using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Engine.UI;

/// <summary>A pressable element: a click is a press and a release on it. Tints its graphic while pressed.</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _pressed;
    private Color _restColor;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted while pressed (the image on the same object by default).</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    /// <summary>Raised when the button is clicked.</summary>
    public event Action? OnClick;

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    public void OnPointerDown(PointerEvent e)
    {
        if (!Interactable || TargetGraphic == null) return;
        _pressed = true;
        _restColor = TargetGraphic.Color;
        TargetGraphic.Color = _restColor * PressedTint;
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (_pressed && TargetGraphic != null) TargetGraphic.Color = _restColor;
        _pressed = false;
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (Interactable) Click();
    }

    /// <summary>Clicks the button from code (the keyboard, tests).</summary>
    public void Click() => OnClick?.Invoke();
}
