using System.Numerics;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Timing;

namespace Arrowsong.Rhythm.Controls;

/// <summary>
/// Turns keys and the mouse into touches on the lane buttons: a key down is a touch down on its lane's button and
/// the key up its release, so several lanes can be held at once; a mouse press on a button is a touch too. While
/// the game is paused, new touches are ignored (releases still go through). The pause keys raise <see cref="onPauseKey"/>.
/// </summary>
public sealed class LaneInput : Component
{
    /// <summary>The player's four lane buttons, indexed by lane.</summary>
    public ArrowButton?[] buttons = new ArrowButton?[4];

    public LaneKeys keys = LaneKeys.Default;

    /// <summary>How far from a button's centre a mouse press still lands on it, in scene units.</summary>
    public float pointerRadius = 0.7f;

    public Action? onPauseKey;

    private int _pointerLane = -1;
    private LaneKeys? _fromFile;
    private Match.GameManager? _game;
    private Action<string>? _onSettings;

    // the player's chosen key leads each lane; a rebind in the settings (from the pause popup) plays at once
    protected override void Start()
    {
        _fromFile = keys;
        _game = FindFirstObjectByType<Match.GameManager>();
        var settings = App.PlayerSettings.Current;
        keys = _fromFile.WithPrimary(settings.LaneKeys);
        _onSettings = what =>
        {
            if (what == "keys" && this.IsAlive()) keys = _fromFile.WithPrimary(App.PlayerSettings.Current.LaneKeys);
        };
        settings.Changed += _onSettings;
    }

    protected override void OnDestroy()
    {
        if (_onSettings != null && Engine.GameEngine.Current != null) App.PlayerSettings.Current.Changed -= _onSettings;
    }

    protected override void Update()
    {
        // no touch while the game is frozen or a revive counts down (the notes hold still, a touch would be a miss)
        bool paused = Time.TimeScale == 0f || _game is { IsCountingDown: true };
        var lanes = keys.Lanes;
        for (int lane = 0; lane < lanes.Length; lane++)
        {
            var button = lane < buttons.Length ? buttons[lane] : null;
            if (button == null) continue;
            var laneKeys = lanes[lane];
            for (int k = 0; k < laneKeys.Length; k++) ReadKey(button, laneKeys[k], paused);
        }
        for (int k = 0; k < keys.Pause.Length; k++)
            if (Input.GetKeyDown(keys.Pause[k])) onPauseKey?.Invoke();
        Pointer(paused);
    }

    // In the order it happened: a key held before and pressed again within the frame was let go first; a key pressed
    // and let go within the frame is a press followed by its release (a one-frame tap still hits its note).
    private static void ReadKey(ArrowButton button, Key key, bool paused)
    {
        bool pressed = Input.GetKeyDown(key), released = Input.GetKeyUp(key), before = Input.GetKeyBefore(key);
        if (before && (pressed || released)) button.Release();
        if (!pressed || paused) return;
        button.Click();
        if (!Input.GetKey(key)) button.Release();
    }

    private void Pointer(bool paused)
    {
        if (Input.GetButtonUp(PointerButton.Left) && _pointerLane >= 0)
        {
            buttons[_pointerLane]?.Release();
            _pointerLane = -1;
        }
        if (!Input.GetButtonDown(PointerButton.Left) || paused) return;
        var camera = Camera.Main;
        if (camera == null) return;
        var world = camera.ScreenToWorld(Input.PointerPosition);
        for (int lane = 0; lane < buttons.Length; lane++)
        {
            var button = buttons[lane];
            if (button == null || !button.IsActiveAndEnabled) continue;
            if (Vector2.DistanceSquared(button.Transform.Position, world) > pointerRadius * pointerRadius) continue;
            _pointerLane = lane;
            button.Click();
            return;
        }
    }
}
