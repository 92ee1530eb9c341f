namespace Arrowsong.Engine.UI;

/// <summary>A pressable element: a click (a press and a release on it), or Enter/Space while focused, clicks it.</summary>
public sealed class Button : Selectable
{
    /// <summary>Raised when the button is clicked, by the pointer, the keyboard or code.</summary>
    public event Action? OnClick;

    /// <summary>Clicks the button from code (tests, shortcuts); the keyboard comes through <see cref="Submit"/>.</summary>
    public void Click() => OnClick?.Invoke();

    public override void Submit()
    {
        if (Interactable) Click();
    }
}
