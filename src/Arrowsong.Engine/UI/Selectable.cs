using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Engine.UI;

/// <summary>
/// An element the player can point at, press and reach with the keyboard: it can hold the focus, shows hover,
/// pressed and disabled states as a tint on its graphic, and acts on a click or on Enter/Space.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _interactable = true;
    private bool _hovered;
    private bool _pressed;
    private Graphic? _targetGraphic;
    private Graphic? _tinted;
    private Color _hoverTint = new(1.15f, 1.15f, 1.15f);
    private Color _pressedTint = new(0.78f, 0.78f, 0.78f);
    private Color _disabledTint = new(0.6f, 0.6f, 0.6f, 0.5f);

    /// <summary>False: no hover, press, click or submit; skipped by navigation; drawn with <see cref="DisabledTint"/>.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) _pressed = false;
            ApplyTint();
            GameEngine.Current?.KeyboardFocus.SelectablesChanged();
        }
    }

    /// <summary>False: reachable by the pointer only (Tab and the arrows pass it by).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>The graphic that shows the state (the graphic on the same object unless set).</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic.IsAlive() ? _targetGraphic : _targetGraphic = GameObject.GetComponent<Graphic>();
        set { _targetGraphic = value; ApplyTint(); }
    }

    /// <summary>Multiplier while the pointer is over the element.</summary>
    public Color HoverTint { get => _hoverTint; set { _hoverTint = value; ApplyTint(); } }

    /// <summary>Multiplier while the pointer is held down on the element.</summary>
    public Color PressedTint { get => _pressedTint; set { _pressedTint = value; ApplyTint(); } }

    /// <summary>Multiplier while <see cref="Interactable"/> is false.</summary>
    public Color DisabledTint { get => _disabledTint; set { _disabledTint = value; ApplyTint(); } }

    public bool IsFocused => GameEngine.Current?.KeyboardFocus.Current == this;
    public bool IsHovered => _hovered && _interactable;
    public bool IsPressed => _pressed && _interactable;

    /// <summary>Raised when the element gains the focus (a scroll list brings it into view).</summary>
    public event Action? Focused;

    internal override void OnLiveChanged(bool live)
    {
        // a copy or a re-enabled element starts at rest, whatever state it was in when it went away
        _hovered = false;
        _pressed = false;
        ApplyTint();
        GameEngine.Current?.KeyboardFocus.SelectablesChanged();
    }

    /// <summary>Takes the focus, if the element is interactable and belongs to the top focus scope.</summary>
    public void Focus() => GameEngine.Current?.KeyboardFocus.Set(this);

    /// <summary>What Enter or Space does to the focused element.</summary>
    public abstract void Submit();

    public void OnPointerDown(PointerEvent e)
    {
        if (!_interactable) return;
        _pressed = true;
        ApplyTint();
        GameEngine.Current?.KeyboardFocus.Set(this);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (!_pressed) return;
        _pressed = false;
        ApplyTint();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (_interactable) Submit();
    }

    internal void SetHovered(bool hovered)
    {
        if (_hovered == hovered) return;
        _hovered = hovered;
        ApplyTint();
    }

    internal void RaiseFocused()
    {
        try { Focused?.Invoke(); }
        catch (Exception e) { Logging.Log.Error($"Exception in a focus handler of '{Name}': {e}"); }
    }

    private void ApplyTint()
    {
        var target = _targetGraphic.IsAlive() ? _targetGraphic : destroyed ? null : GameObject.GetComponent<Graphic>();
        // a graphic that stops being the target goes back to its own colour
        if (_tinted != null && _tinted != target) _tinted.tint = Color.White;
        _tinted = target;
        if (target == null) return;
        target.tint = !_interactable ? _disabledTint
            : _pressed ? _pressedTint
            : _hovered ? _hoverTint
            : Color.White;
    }
}
