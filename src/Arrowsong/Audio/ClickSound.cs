using Arrowsong.Engine.Objects;
using Arrowsong.Engine.UI;

namespace Arrowsong.Audio;

/// <summary>Plays the click clip whenever the button (or toggle) on the same object is pressed.</summary>
public sealed class ClickSound : Component
{
    public bool autoInit = true;

    protected override void Start()
    {
        if (!autoInit) return;
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += Click;
        var toggle = GetComponent<Toggle>();
        if (toggle != null) toggle.Clicked += Click;
    }

    public void Click() => SoundEffects.Play(SoundManager.Instance?.SoundTable.click, 1);
}
