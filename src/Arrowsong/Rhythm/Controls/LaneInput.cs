using System.Numerics;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Rhythm.Judging;

namespace Arrowsong.Rhythm.Controls;

/// <summary>
/// Turns keys, gamepad buttons and the mouse into lane events for the match: a key or button down presses its lane
/// and the lane is let go when the last of its keys and buttons is up, so several lanes can be held at once (and a
/// lane's two keys can alternate, or a key and a dance pad's arrow); a mouse press on a button presses its lane.
/// Each event carries the time it happened on the match clock. The pause keys and a gamepad's Start raise
/// <see cref="onPauseKey"/>.
/// </summary>
public sealed class LaneInput : Component
{
    /// <summary>The player's four lane buttons, indexed by lane (where a mouse press lands).</summary>
    public ArrowButton?[] buttons = new ArrowButton?[4];

    public LaneKeys keys = LaneKeys.Default;

    public LaneButtons pads = LaneButtons.Default;

    /// <summary>How far from a button's centre a mouse press still lands on it, in scene units.</summary>
    public float pointerRadius = 0.7f;

    public Action? onPauseKey;

    private int _pointerLane = -1;
    private LaneKeys? _fromFile;
    private Action<string>? _onSettings;
    // per lane, how many of its keys are down
    private readonly int[] _keysDown = new int[4];
    private readonly bool[] _keyDown = new bool[(int)Key.Count];
    // per gamepad slot and button, whether it holds its lane
    private readonly bool[] _padDown = new bool[InputState.MaxGamepads * (int)GamepadButton.Count];

    // the player's chosen key leads each lane; a rebind in the settings (from the pause popup) plays at once
    protected override void Start()
    {
        _fromFile = keys;
        var settings = App.PlayerSettings.Current;
        keys = _fromFile.WithPrimary(settings.LaneKeys);
        pads = settings.Buttons;
        _onSettings = what =>
        {
            if (!this.IsAlive()) return;
            if (what == "keys") keys = _fromFile.WithPrimary(App.PlayerSettings.Current.LaneKeys);
            else if (what == "buttons") pads = App.PlayerSettings.Current.Buttons;
        };
        settings.Changed += _onSettings;
    }

    protected override void OnDestroy()
    {
        if (_onSettings != null && Engine.GameEngine.Current != null) App.PlayerSettings.Current.Changed -= _onSettings;
    }

    protected override void Update()
    {
        // the keyboard's own pause keys: B stands for Esc in the menus, but in a match it plays a lane
        bool pause = Input.GetGamepadButtonDown(GamepadButton.Start);
        for (int k = 0; k < keys.Pause.Length; k++) pause |= Input.GetKeyboardKeyDown(keys.Pause[k]);
        if (pause) onPauseKey?.Invoke();
    }

    /// <summary>
    /// This frame's lane presses and let-goes, in the order they happened, each at the time on
    /// <paramref name="clock"/> of the input poll that saw it (input is read between frames, so a press keeps its own
    /// time rather than its frame's).
    /// </summary>
    public void Collect(MatchClock clock, LaneEventQueue into)
    {
        var events = Input.Events;
        for (int i = 0; i < events.Length; i++)
        {
            ref readonly var e = ref events[i];
            long at = MatchClock.ToMicroseconds(clock.AtRealTime(e.Time));
            if (e.Kind == InputEventKind.Key)
            {
                int lane = keys.LaneOf(e.Key);
                if (lane is < 0 or > 3) continue;
                if (e.Down) KeyDown(lane, (int)e.Key, at, into);
                else KeyUp(lane, (int)e.Key, at, into);
            }
            else if (e.Kind == InputEventKind.Gamepad)
            {
                int lane = pads.LaneOf(e.GamepadButton);
                if (lane is < 0 or > 3) continue;
                int held = e.Gamepad * (int)GamepadButton.Count + (int)e.GamepadButton;
                if (e.Down) Press(_padDown, held, lane, at, into);
                else Release(_padDown, held, lane, at, into);
            }
            else if (e.Button == PointerButton.Left) Pointer(e.Down, e.Pointer, at, into);
        }
    }

    private void KeyDown(int lane, int key, long at, LaneEventQueue into) => Press(_keyDown, key, lane, at, into);

    private void KeyUp(int lane, int key, long at, LaneEventQueue into) => Release(_keyDown, key, lane, at, into);

    // every key or button that goes down presses its lane; the lane is let go when the last of them is up
    private void Press(bool[] down, int which, int lane, long at, LaneEventQueue into)
    {
        if (down[which]) return;
        down[which] = true;
        _keysDown[lane]++;
        into.Add(new LaneEvent(at, lane, true));
    }

    private void Release(bool[] down, int which, int lane, long at, LaneEventQueue into)
    {
        if (!down[which]) return;
        down[which] = false;
        if (--_keysDown[lane] == 0) into.Add(new LaneEvent(at, lane, false));
    }

    // the pointer counts as one more key of the lane it went down on
    private void Pointer(bool down, Vector2 screen, long at, LaneEventQueue into)
    {
        if (!down)
        {
            if (_pointerLane < 0) return;
            int held = _pointerLane;
            _pointerLane = -1;
            if (--_keysDown[held] == 0) into.Add(new LaneEvent(at, held, false));
            return;
        }
        if (_pointerLane >= 0) return;
        int lane = LaneAt(screen);
        if (lane < 0) return;
        _pointerLane = lane;
        _keysDown[lane]++;
        into.Add(new LaneEvent(at, lane, true));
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
