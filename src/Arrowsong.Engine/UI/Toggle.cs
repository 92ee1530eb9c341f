namespace Arrowsong.Engine.UI;

/// <summary>An on/off switch: a click, or Enter/Space while focused, flips it; its <see cref="Checkmark"/> shows while it is on.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn = true;

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? Checkmark { get; set; }

    /// <summary>Raised when the player flips the toggle (before the value changes).</summary>
    public event Action? Clicked;

    /// <summary>Raised with the new value whenever the value changes.</summary>
    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged?.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (Checkmark != null) Checkmark.GameObject.SetActive(value);
    }

    protected internal override void Start() => SetIsOnWithoutNotify(_isOn);

    public override void Submit()
    {
        if (!Interactable) return;
        Clicked?.Invoke();
        IsOn = !IsOn;
    }
}
