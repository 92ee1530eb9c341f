/*
 * Start binds the toggle on the same object, sets it from the stored mute flag and announces that
 * state. Later changes go through OnChangeValue, which writes the flag to the matching manager and
 * raises an event. TurnedOn and TurnedOff follow the toggle's position, so with reverse set
 * TurnedOn means muted.
 */
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.UI;

namespace Arrowsong.Audio;

/// <summary>Binds one on/off toggle of the settings panel to the sound, music or vibration setting.</summary>
public sealed class SoundSwitch : Component
{
    public enum Setting { Sfx = 0, Music = 1, Vibrate = 2 }

    public Setting setting = Setting.Sfx;
    public Toggle? toggle;

    /// <summary>false: the toggle is on while the feature is enabled; true: on while it is muted.</summary>
    public bool reverse;

    public event Action? TurnedOn;
    public event Action? TurnedOff;

    protected override void Start()
    {
        toggle = GetComponent<Toggle>();
        if (toggle == null)
        {
            Log.Warning($"SoundSwitch on '{GameObject.Name}' has no toggle to bind.");
            return;
        }
        toggle.OnValueChanged += OnChangeValue;
        bool muted = ReadMuted();
        toggle.IsOn = reverse ? muted : !muted;
        Raise();
    }

    /// <summary>
    /// Needs the toggle Start has bound, since the event and the log line read its IsOn and not the
    /// argument.
    /// </summary>
    public void OnChangeValue(bool change)
    {
        // The inverse of the mapping in Start: change true gives muted false normally, and muted
        // true with reverse set.
        bool muted = reverse ? change : !change;
        switch (setting)
        {
            // When the manager is absent nothing is stored, yet the event below is still raised.
            case Setting.Sfx: if (SoundManager.Instance is { } s) s.IsMuteSound = muted; break;
            case Setting.Music: if (SoundManager.Instance is { } m) m.IsMuteMusic = muted; break;
            case Setting.Vibrate: if (VibrateManager.Instance is { } v) v.IsMute = muted; break;
        }
        Raise();
        Log.Info("toggle " + setting + ": " + (toggle!.IsOn ? "True" : "False"));
    }

    /// <summary>
    /// An absent manager counts as not muted.
    /// </summary>
    private bool ReadMuted() => setting switch
    {
        Setting.Sfx => SoundManager.Instance?.IsMuteSound ?? false,
        Setting.Music => SoundManager.Instance?.IsMuteMusic ?? false,
        _ => VibrateManager.Instance?.IsMute ?? false,
    };

    private void Raise()
    {
        if (toggle!.IsOn) TurnedOn?.Invoke();
        else TurnedOff?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (toggle != null) toggle.OnValueChanged -= OnChangeValue;
    }
}
