using Arrowsong.Engine;
using Arrowsong.Engine.Input;
using Arrowsong.Rhythm;
using Arrowsong.Rhythm.Controls;

namespace Arrowsong.App;

/// <summary>
/// The player's own settings: the mixer's three volumes, the audio offset, the lane keys and gamepad buttons, the
/// note speed, ghost tapping, the frame cap, full screen and where the window was. Every change is checked against its range, applied at once by whoever listens to
/// <see cref="Changed"/>, and kept by the settings file. One instance lives for the run (<see cref="Current"/>).
/// </summary>
public sealed class PlayerSettings
{
    public const string ResourceName = "Player Settings";
    public const int MinOffsetMs = -300, MaxOffsetMs = 300;
    public const float MinNoteSpeed = 0.5f, MaxNoteSpeed = 2f;

    /// <summary>The keys a rebind refuses: Esc cancels the binding, Enter and Tab work the menus, F11 switches full screen, F12 takes a screenshot.</summary>
    private static readonly Key[] Reserved = [Key.Escape, Key.Enter, Key.Tab, Key.F11, Key.F12];

    private int _master = 100, _music = 100, _effects = 100, _offsetMs;
    private float _noteSpeed = 1f;
    private FrameCap _frameCap = FrameCap.VSync;
    private bool _fullscreen, _ghostTapping;
    private readonly Key[] _laneKeys;
    private readonly GamepadButton[] _laneButtons = new GamepadButton[4];
    private Engine.Platform.WindowPlacement? _window;

    public PlayerSettings(Rhythm.Controls.LaneKeys? defaults = null)
    {
        Defaults = defaults ?? Rhythm.Controls.LaneKeys.Default;
        _laneKeys = new Key[4];
        for (int lane = 0; lane < 4; lane++) _laneKeys[lane] = Defaults.Lanes[lane][0];
        ResetButtons(notify: false);
    }

    /// <summary>The install folder's key file: the lanes' further keys, and what a new settings file starts from.</summary>
    public Rhythm.Controls.LaneKeys Defaults { get; }

    /// <summary>Raised after any change; the argument names what changed ("volume", "offset", "keys", "buttons", "speed", "ghostTapping", "display" for the frame cap, "fullscreen", "window").</summary>
    public event Action<string>? Changed;

    private int _editDepth;

    /// <summary>
    /// A continuous edit is under way (a volume slider being dragged): every change still applies at once and raises
    /// <see cref="Changed"/>, but the settings file waits for <see cref="EditEnded"/> to write the final value once.
    /// </summary>
    public bool IsEditing => _editDepth > 0;

    /// <summary>Raised when the last open edit ends.</summary>
    public event Action? EditEnded;

    public void BeginEdit() => _editDepth++;

    public void EndEdit()
    {
        if (_editDepth == 0) return;
        if (--_editDepth == 0) EditEnded?.Invoke();
    }

    /// <summary>0–100 each.</summary>
    public int MasterVolume { get => _master; set => Set(ref _master, Math.Clamp(value, 0, 100), "volume"); }
    public int MusicVolume { get => _music; set => Set(ref _music, Math.Clamp(value, 0, 100), "volume"); }
    public int EffectsVolume { get => _effects; set => Set(ref _effects, Math.Clamp(value, 0, 100), "volume"); }

    /// <summary>
    /// Milliseconds the music is heard after the device reports it (−300 to +300): the notes and the judgement follow
    /// the music clock minus this, so a positive offset brings the notes later.
    /// </summary>
    public int AudioOffsetMs { get => _offsetMs; set => Set(ref _offsetMs, Math.Clamp(value, MinOffsetMs, MaxOffsetMs), "offset"); }

    /// <summary>How fast the notes travel, 0.5× to 2×: the song's travel time is divided by it.</summary>
    public float NoteSpeed
    {
        get => _noteSpeed;
        set
        {
            float v = float.IsFinite(value) ? MathF.Round(Math.Clamp(value, MinNoteSpeed, MaxNoteSpeed) * 20f) / 20f : 1f;
            if (v == _noteSpeed) return;
            _noteSpeed = v;
            Changed?.Invoke("speed");
        }
    }

    /// <summary>
    /// What a press that judges no note costs: off (the default), the penalty of a miss; on, nothing, so a player
    /// who taps along between the notes is not punished for it.
    /// </summary>
    public bool GhostTapping
    {
        get => _ghostTapping;
        set
        {
            if (value == _ghostTapping) return;
            _ghostTapping = value;
            Changed?.Invoke("ghostTapping");
        }
    }

    public FrameCap FrameCap
    {
        get => _frameCap;
        set
        {
            if (Array.IndexOf(FrameCapEx.All, value) < 0 || value == _frameCap) return;
            _frameCap = value;
            Changed?.Invoke("display");
        }
    }

    /// <summary>Borderless full screen; F11 and the settings' switch both change it (see <see cref="SettingsApplier"/>).</summary>
    public bool Fullscreen
    {
        get => _fullscreen;
        set
        {
            if (value == _fullscreen) return;
            _fullscreen = value;
            Changed?.Invoke("fullscreen");
        }
    }

    /// <summary>
    /// Where the window was when the game last saw it out of full screen, and its display (null until a windowed run
    /// has kept one); the next start opens there.
    /// </summary>
    public Engine.Platform.WindowPlacement? Window
    {
        get => _window;
        set
        {
            if (value == _window) return;
            _window = value;
            Changed?.Invoke("window");
        }
    }

    /// <summary>The gamepad button of each lane the player chose (indexed by <see cref="ArrowDirection"/>); the lane's other default buttons play too.</summary>
    public ReadOnlySpan<GamepadButton> LaneButtons => _laneButtons;

    /// <summary>The lanes' buttons as played: the chosen button of each lane first, then the defaults still free.</summary>
    public Rhythm.Controls.LaneButtons Buttons => Rhythm.Controls.LaneButtons.Default.WithPrimary(_laneButtons);

    /// <summary>Binds a gamepad button to a lane; false, with the reason for the player, when it cannot be.</summary>
    public bool TryBindButton(int lane, GamepadButton button, out string refusal)
    {
        refusal = "";
        if (lane is < 0 or > 3) { refusal = "There is no such lane."; return false; }
        string name = Rhythm.Controls.LaneButtons.Label(button);
        if (button is GamepadButton.None or GamepadButton.Count || Array.IndexOf(Rhythm.Controls.LaneButtons.Reserved, button) >= 0)
        {
            refusal = $"{name} cannot play a lane.";
            return false;
        }
        if (_laneButtons[lane] == button) return true;
        int holder = Buttons.LaneOf(button);
        if (holder >= 0 && holder != lane)
        {
            refusal = $"{name} is already bound to {(ArrowDirection)holder}.";
            return false;
        }
        _laneButtons[lane] = button;
        Changed?.Invoke("buttons");
        return true;
    }

    /// <summary>The D-pad again.</summary>
    public void ResetButtons() => ResetButtons(notify: true);

    /// <summary>The key of each lane the player chose (indexed by <see cref="ArrowDirection"/>); the key file's others play too.</summary>
    public ReadOnlySpan<Key> LaneKeys => _laneKeys;

    /// <summary>The lanes' keys as played: the chosen key of each lane first, then the key file's others that are still free.</summary>
    public Rhythm.Controls.LaneKeys Keys => Defaults.WithPrimary(_laneKeys);

    /// <summary>Binds <paramref name="key"/> to a lane; false, with the reason for the player, when it cannot be.</summary>
    public bool TryBind(int lane, Key key, out string refusal)
    {
        refusal = "";
        if (lane is < 0 or > 3) { refusal = "There is no such lane."; return false; }
        if (key is Key.None or Key.Count || Array.IndexOf(Reserved, key) >= 0)
        {
            refusal = $"{key} cannot play a lane.";
            return false;
        }
        if (_laneKeys[lane] == key) return true;
        int holder = Keys.LaneOf(key);
        if (holder >= 0 && holder != lane)
        {
            refusal = $"{key} is already bound to {(ArrowDirection)holder}.";
            return false;
        }
        if (Array.IndexOf(Defaults.Pause, key) >= 0)
        {
            refusal = $"{key} is already bound to the pause.";
            return false;
        }
        _laneKeys[lane] = key;
        Changed?.Invoke("keys");
        return true;
    }

    /// <summary>D F J K again.</summary>
    public void ResetKeys() => ResetKeys(notify: true);

    /// <summary>
    /// The one instance of the run: the host installs it; a run without a host (tests) keeps it in the data folder and
    /// leaves the frame cap as the run set it until the player picks one.
    /// </summary>
    public static PlayerSettings Current
    {
        get
        {
            var engine = GameEngine.RequireCurrent();
            var found = engine.Resources.Load<PlayerSettings>(ResourceName);
            if (found != null) return found;
            return SettingsApplier.Install(engine, Path.Combine(engine.Application.PersistentDataPath, PlayerSettingsFile.FileName), null,
                frameCapFromRun: true, fullscreenFromRun: true);
        }
    }

    private void ResetKeys(bool notify)
    {
        var standard = Rhythm.Controls.LaneKeys.Default.Lanes;
        bool changed = false;
        for (int lane = 0; lane < 4; lane++)
        {
            changed |= _laneKeys[lane] != standard[lane][0];
            _laneKeys[lane] = standard[lane][0];
        }
        if (changed && notify) Changed?.Invoke("keys");
    }

    private void ResetButtons(bool notify)
    {
        var standard = Rhythm.Controls.LaneButtons.Default.Lanes;
        bool changed = false;
        for (int lane = 0; lane < 4; lane++)
        {
            changed |= _laneButtons[lane] != standard[lane][0];
            _laneButtons[lane] = standard[lane][0];
        }
        if (changed && notify) Changed?.Invoke("buttons");
    }

    private void Set(ref int field, int value, string what)
    {
        if (field == value) return;
        field = value;
        Changed?.Invoke(what);
    }

    /// <summary>Sets the chosen lane keys as read from a file, without the checks of a rebind (the file reader checks them).</summary>
    internal void LoadKeys(Key[] keys)
    {
        for (int lane = 0; lane < 4; lane++) _laneKeys[lane] = keys[lane];
    }

    /// <summary>Sets the chosen lane buttons as read from a file (the file reader checks them).</summary>
    internal void LoadButtons(GamepadButton[] buttons)
    {
        for (int lane = 0; lane < 4; lane++) _laneButtons[lane] = buttons[lane];
    }
}
