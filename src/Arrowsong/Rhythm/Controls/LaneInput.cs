using System.Numerics;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Rhythm.Judging;

namespace Arrowsong.Rhythm.Controls;

/// <summary>
/// Turns keys and the mouse into lane events for the match: a key down presses its lane and the lane is let go when
/// the last of its keys is up, so several lanes can be held at once (and a lane's two keys can alternate); a mouse
/// press on a button presses its lane. Each event carries the time it happened on the match clock. The pause keys
/// raise <see cref="onPauseKey"/>.
/// </summary>
public sealed class LaneInput : Component
{
    /// <summary>The player's four lane buttons, indexed by lane (where a mouse press lands).</summary>
    public ArrowButton?[] buttons = new ArrowButton?[4];

    public LaneKeys keys = LaneKeys.Default;

    /// <summary>How far from a button's centre a mouse press still lands on it, in scene units.</summary>
    public float pointerRadius = 0.7f;

    public Action? onPauseKey;

    private int _pointerLane = -1;
    private LaneKeys? _fromFile;
    private Action<string>? _onSettings;
    // per lane, how many of its keys are down
    private readonly int[] _keysDown = new int[4];
    private readonly bool[] _keyDown = new bool[(int)Key.Count];

    // the player's chosen key leads each lane; a rebind in the settings (from the pause popup) plays at once
    protected override void Start()
    {
        _fromFile = keys;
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
        for (int k = 0; k < keys.Pause.Length; k++)
            if (Input.GetKeyDown(keys.Pause[k])) onPauseKey?.Invoke();
    }

    /// <summary>This frame's lane presses and let-goes, in the order they happened, timed on <paramref name="clock"/>.</summary>
    public void Collect(MatchClock clock, LaneEventQueue into)
    {
        var lanes = keys.Lanes;
        long now = MatchClock.ToMicroseconds(clock.Now);
        for (int lane = 0; lane < lanes.Length && lane < 4; lane++)
        {
            var laneKeys = lanes[lane];
            for (int k = 0; k < laneKeys.Length; k++) ReadKey(lane, laneKeys[k], now, into);
        }
        Pointer(now, into);
    }

    // In the order it happened: a key held before and pressed again within the frame was let go first; a key pressed
    // and let go within the frame is a press followed by its release (a one-frame tap still hits its note).
    private void ReadKey(int lane, Key key, long now, LaneEventQueue into)
    {
        bool pressed = Input.GetKeyDown(key), released = Input.GetKeyUp(key), before = Input.GetKeyBefore(key);
        if (before && (pressed || released)) KeyUp(lane, key, now, into);
        if (!pressed) return;
        KeyDown(lane, key, now, into);
        if (!Input.GetKey(key)) KeyUp(lane, key, now, into);
    }

    private void KeyDown(int lane, Key key, long at, LaneEventQueue into)
    {
        if (_keyDown[(int)key]) return;
        _keyDown[(int)key] = true;
        _keysDown[lane]++;
        into.Add(new LaneEvent(at, lane, true));
    }

    private void KeyUp(int lane, Key key, long at, LaneEventQueue into)
    {
        if (!_keyDown[(int)key]) return;
        _keyDown[(int)key] = false;
        if (--_keysDown[lane] == 0) into.Add(new LaneEvent(at, lane, false));
    }

    private void Pointer(long now, LaneEventQueue into)
    {
        if (Input.GetButtonUp(PointerButton.Left) && _pointerLane >= 0)
        {
            into.Add(new LaneEvent(now, _pointerLane, false));
            _pointerLane = -1;
        }
        if (!Input.GetButtonDown(PointerButton.Left)) return;
        int lane = LaneAt(Input.PointerPosition);
        if (lane < 0) return;
        _pointerLane = lane;
        into.Add(new LaneEvent(now, lane, true));
    }

    private int LaneAt(Vector2 screen)
    {
        var camera = Camera.Main;
        if (camera == null) return -1;
        var world = camera.ScreenToWorld(screen);
        for (int lane = 0; lane < buttons.Length; lane++)
        {
            var button = buttons[lane];
            if (button == null || !button.IsActiveAndEnabled) continue;
            if (Vector2.DistanceSquared(button.Transform.Position, world) <= pointerRadius * pointerRadius) return lane;
        }
        return -1;
    }
}
