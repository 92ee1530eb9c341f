using System.Numerics;
using System.Runtime.InteropServices;

namespace Arrowsong.Engine.Input;

/// <summary>
/// Keyboard and pointer state of the current frame, with every change since the last one as a timed event
/// (<see cref="Events"/>). The per-frame questions follow the events: a key pressed and let go again within one
/// frame is both pressed (<see cref="GetKeyDown"/>) and released (<see cref="GetKeyUp"/>) in that frame, and
/// <see cref="GetKey"/> is its level after the frame's last event. Pointer and gamepad buttons work the same way.
/// While <see cref="GamepadMenuKeys"/> is on, a gamepad also answers the key questions the menus ask: the D-pad
/// and the left stick as the arrow keys, A as Enter and B as Esc (<see cref="MenuKeyOf"/>); the events and
/// <see cref="TryGetKeyDown"/> stay the keyboard's own.
/// </summary>
public sealed class InputSystem
{
    private readonly InputState _current = new();
    private readonly InputState _previous = new();

    // what this frame's events did to each key and button, worked out once per frame
    private readonly bool[] _keyWentDown = new bool[(int)Key.Count];
    private readonly bool[] _keyWentUp = new bool[(int)Key.Count];
    private readonly bool[] _buttonWentDown = new bool[3];
    private readonly bool[] _buttonWentUp = new bool[3];

    // keys taken this frame by an earlier consumer (the keyboard focus), so that no one acts on one press twice
    private readonly bool[] _consumed = new bool[(int)Key.Count];

    // per gamepad slot and button (slot * Count + button): what this frame's events did, and what was taken
    private const int PadButtons = (int)GamepadButton.Count;
    private readonly bool[] _padWentDown = new bool[InputState.MaxGamepads * PadButtons];
    private readonly bool[] _padWentUp = new bool[InputState.MaxGamepads * PadButtons];
    private readonly bool[] _padConsumed = new bool[PadButtons];
    // the keys the gamepads pressed or hold this frame as menu keys
    private readonly bool[] _menuKeyDown = new bool[(int)Key.Count];
    private readonly bool[] _menuKeyHeld = new bool[(int)Key.Count];
    // whether this frame's gamepad presses count as menu keys (GamepadMenuKeys as the frame began)
    private bool _menuKeysThisFrame;

    internal InputState Raw => _current;

    internal void BeginFrame(InputState polled)
    {
        _current.CopyTo(_previous);
        polled.CopyTo(_current);
        Array.Clear(_consumed);
        Array.Clear(_keyWentDown);
        Array.Clear(_keyWentUp);
        Array.Clear(_buttonWentDown);
        Array.Clear(_buttonWentUp);
        Array.Clear(_padWentDown);
        Array.Clear(_padWentUp);
        Array.Clear(_padConsumed);
        Array.Clear(_menuKeyDown);
        Array.Clear(_menuKeyHeld);
        _menuKeysThisFrame = GamepadMenuKeys;
        foreach (ref readonly var e in Events)
        {
            if (e.Kind == InputEventKind.Key)
            {
                int i = (int)e.Key;
                if ((uint)i >= (uint)_keyWentDown.Length) continue;
                (e.Down ? _keyWentDown : _keyWentUp)[i] = true;
            }
            else if (e.Kind == InputEventKind.Gamepad)
            {
                int b = (int)e.GamepadButton;
                if ((uint)e.Gamepad >= InputState.MaxGamepads || (uint)b >= PadButtons) continue;
                (e.Down ? _padWentDown : _padWentUp)[e.Gamepad * PadButtons + b] = true;
                if (e.Down && _menuKeysThisFrame && MenuKeyOf(e.GamepadButton) is var key and not Key.None) _menuKeyDown[(int)key] = true;
            }
            else
            {
                int b = (int)e.Button;
                if ((uint)b >= (uint)_buttonWentDown.Length) continue;
                (e.Down ? _buttonWentDown : _buttonWentUp)[b] = true;
            }
        }
        if (!_menuKeysThisFrame) return;
        var pads = _current.Gamepads;
        for (int p = 0; p < pads.Length; p++)
        {
            if (!pads[p].Connected) continue;
            var held = pads[p].Buttons;
            for (int b = 1; b < held.Length; b++)
                if (held[b] && MenuKeyOf((GamepadButton)b) is var key and not Key.None) _menuKeyHeld[(int)key] = true;
        }
    }

    /// <summary>
    /// Whether the gamepads answer as menu keys (on by default). Off while the settings wait for the button to bind,
    /// so that B can be bound rather than cancel; takes effect from the next frame.
    /// </summary>
    public bool GamepadMenuKeys { get; set; } = true;

    /// <summary>The key a gamepad button stands for in the menus, or <see cref="Key.None"/>.</summary>
    public static Key MenuKeyOf(GamepadButton button) => button switch
    {
        GamepadButton.DPadUp or GamepadButton.LeftStickUp => Key.Up,
        GamepadButton.DPadDown or GamepadButton.LeftStickDown => Key.Down,
        GamepadButton.DPadLeft or GamepadButton.LeftStickLeft => Key.Left,
        GamepadButton.DPadRight or GamepadButton.LeftStickRight => Key.Right,
        GamepadButton.A => Key.Enter,
        GamepadButton.B => Key.Escape,
        _ => Key.None,
    };

    /// <summary>
    /// Every key and button change since the previous frame, in time order, each with the real time of the poll
    /// that saw it (none later than this frame's <see cref="Timing.Time.RealElapsedAsDouble"/>).
    /// </summary>
    public ReadOnlySpan<InputEvent> Events => CollectionsMarshal.AsSpan(_current.Events);

    /// <summary>The key is held, or a gamepad holds the button standing for it (see <see cref="GamepadMenuKeys"/>).</summary>
    public bool GetKey(Key key) => _current.Keys[(int)key] || _menuKeyHeld[(int)key];

    /// <summary>The key was down at the previous frame's read.</summary>
    public bool GetKeyBefore(Key key) => _previous.Keys[(int)key];

    /// <summary>The key, or a gamepad button standing for it, was pressed this frame and not taken.</summary>
    public bool GetKeyDown(Key key) => (Pressed((int)key) || _menuKeyDown[(int)key]) && !_consumed[(int)key];

    /// <summary>The key itself was pressed on the keyboard this frame and not taken (no gamepad stands in for it).</summary>
    public bool GetKeyboardKeyDown(Key key) => Pressed((int)key) && !_consumed[(int)key];

    public bool GetKeyUp(Key key)
    {
        int i = (int)key;
        return _keyWentUp[i] || (!_current.Keys[i] && _previous.Keys[i]);
    }

    /// <summary>
    /// Takes this frame's press of a key: <see cref="GetKeyDown"/> answers false for it until the next frame, and so
    /// does <see cref="GetGamepadButtonDown"/> for the gamepad buttons standing for it.
    /// </summary>
    public void ConsumeKey(Key key) => _consumed[(int)key] = true;

    /// <summary>Whether a gamepad is connected in the slot.</summary>
    public bool IsGamepadConnected(int pad) => (uint)pad < InputState.MaxGamepads && _current.Gamepads[pad].Connected;

    /// <summary>What the slot's controller calls itself ("" when none is connected).</summary>
    public string GamepadName(int pad) => (uint)pad < InputState.MaxGamepads ? _current.Gamepads[pad].Name : "";

    /// <summary>A controller was plugged into the slot since the previous frame.</summary>
    public bool GamepadConnectedNow(int pad) =>
        (uint)pad < InputState.MaxGamepads && _current.Gamepads[pad].Connected && !_previous.Gamepads[pad].Connected;

    /// <summary>The slot's controller went away since the previous frame; its name is <paramref name="name"/>.</summary>
    public bool GamepadDisconnectedNow(int pad, out string name)
    {
        bool gone = (uint)pad < InputState.MaxGamepads && !_current.Gamepads[pad].Connected && _previous.Gamepads[pad].Connected;
        name = gone ? _previous.Gamepads[pad].Name : "";
        return gone;
    }

    /// <summary>Some connected gamepad holds the button.</summary>
    public bool GetGamepadButton(GamepadButton button)
    {
        for (int p = 0; p < InputState.MaxGamepads; p++)
            if (GetGamepadButton(p, button)) return true;
        return false;
    }

    public bool GetGamepadButton(int pad, GamepadButton button) =>
        (uint)pad < InputState.MaxGamepads && CheckPad(button) && _current.Gamepads[pad].Buttons[(int)button];

    /// <summary>Some gamepad pressed the button this frame, and neither the button nor the key it stands for was taken.</summary>
    public bool GetGamepadButtonDown(GamepadButton button)
    {
        if (!CheckPad(button) || Taken(button)) return false;
        for (int p = 0; p < InputState.MaxGamepads; p++)
            if (_padWentDown[p * PadButtons + (int)button]) return true;
        return false;
    }

    /// <summary>Some gamepad pressed some button this frame that was not taken: the first such, by slot then button.</summary>
    public bool TryGetGamepadButtonDown(out int pad, out GamepadButton button)
    {
        for (int p = 0; p < InputState.MaxGamepads; p++)
            for (int b = 1; b < PadButtons; b++)
            {
                if (!_padWentDown[p * PadButtons + b] || Taken((GamepadButton)b)) continue;
                pad = p;
                button = (GamepadButton)b;
                return true;
            }
        pad = -1;
        button = GamepadButton.None;
        return false;
    }

    /// <summary>Takes this frame's presses of a gamepad button: <see cref="GetGamepadButtonDown"/> answers false for it until the next frame.</summary>
    public void ConsumeGamepadButton(GamepadButton button)
    {
        if (CheckPad(button)) _padConsumed[(int)button] = true;
    }

    /// <summary>An axis of the slot's gamepad (0 when none is connected).</summary>
    public float GetGamepadAxis(int pad, GamepadAxis axis) =>
        (uint)pad < InputState.MaxGamepads && (uint)axis < (uint)GamepadAxis.Count ? _current.Gamepads[pad].Axes[(int)axis] : 0f;

    private bool Taken(GamepadButton button) =>
        _padConsumed[(int)button] || (_menuKeysThisFrame && MenuKeyOf(button) is var key and not Key.None && _consumed[(int)key]);

    private static bool CheckPad(GamepadButton button) => button > GamepadButton.None && button < GamepadButton.Count;

    public bool GetButton(PointerButton b) => _current.Buttons[(int)b];

    public bool GetButtonDown(PointerButton b)
    {
        int i = (int)b;
        return _buttonWentDown[i] || (_current.Buttons[i] && !_previous.Buttons[i]);
    }

    public bool GetButtonUp(PointerButton b)
    {
        int i = (int)b;
        return _buttonWentUp[i] || (!_current.Buttons[i] && _previous.Buttons[i]);
    }

    /// <summary>Pointer position in logical screen pixels (origin top-left, y down).</summary>
    public Vector2 PointerPosition => _current.PointerPosition;
    public float WheelDelta => _current.WheelDelta;

    /// <summary>Some key was pressed on the keyboard this frame and not taken; <paramref name="key"/> is the first such key.</summary>
    public bool TryGetKeyDown(out Key key)
    {
        for (int i = 1; i < _current.Keys.Length; i++)
        {
            if (!Pressed(i) || _consumed[i]) continue;
            key = (Key)i;
            return true;
        }
        key = Key.None;
        return false;
    }

    public bool AnyKeyDown => TryGetKeyDown(out _);

    // the level rising counts too, for a backend that reports levels without their events
    private bool Pressed(int i) => _keyWentDown[i] || (_current.Keys[i] && !_previous.Keys[i]);
}

/// <summary>Static front over the current engine's input.</summary>
public static class Input
{
    private static InputSystem S => GameEngine.RequireCurrent().Input;

    /// <summary>This frame's key, pointer and gamepad button changes, in time order, each with its own real time.</summary>
    public static ReadOnlySpan<InputEvent> Events => S.Events;

    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyBefore(Key key) => S.GetKeyBefore(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyboardKeyDown(Key key) => S.GetKeyboardKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static bool TryGetKeyDown(out Key key) => S.TryGetKeyDown(out key);
    public static void ConsumeKey(Key key) => S.ConsumeKey(key);
    public static bool GetButton(PointerButton button) => S.GetButton(button);
    public static bool GetButtonDown(PointerButton button) => S.GetButtonDown(button);
    public static bool GetButtonUp(PointerButton button) => S.GetButtonUp(button);
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool GetGamepadButton(GamepadButton button) => S.GetGamepadButton(button);
    public static bool GetGamepadButtonDown(GamepadButton button) => S.GetGamepadButtonDown(button);
    public static bool TryGetGamepadButtonDown(out int pad, out GamepadButton button) => S.TryGetGamepadButtonDown(out pad, out button);
    public static void ConsumeGamepadButton(GamepadButton button) => S.ConsumeGamepadButton(button);
    public static bool IsGamepadConnected(int pad) => S.IsGamepadConnected(pad);
    public static string GamepadName(int pad) => S.GamepadName(pad);

    /// <summary>Whether gamepads answer as menu keys (see <see cref="InputSystem.GamepadMenuKeys"/>).</summary>
    public static bool GamepadMenuKeys { get => S.GamepadMenuKeys; set => S.GamepadMenuKeys = value; }
}
