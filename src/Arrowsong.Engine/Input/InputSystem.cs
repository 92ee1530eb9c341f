using System.Numerics;
using System.Runtime.InteropServices;

namespace Arrowsong.Engine.Input;

/// <summary>
/// Keyboard and pointer state of the current frame, with every change since the last one as a timed event
/// (<see cref="Events"/>). The per-frame questions follow the events: a key pressed and let go again within one
/// frame is both pressed (<see cref="GetKeyDown"/>) and released (<see cref="GetKeyUp"/>) in that frame, and
/// <see cref="GetKey"/> is its level after the frame's last event. Pointer buttons work the same way.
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
        foreach (ref readonly var e in Events)
        {
            if (e.Kind == InputEventKind.Key)
            {
                int i = (int)e.Key;
                if ((uint)i >= (uint)_keyWentDown.Length) continue;
                (e.Down ? _keyWentDown : _keyWentUp)[i] = true;
            }
            else
            {
                int b = (int)e.Button;
                if ((uint)b >= (uint)_buttonWentDown.Length) continue;
                (e.Down ? _buttonWentDown : _buttonWentUp)[b] = true;
            }
        }
    }

    /// <summary>
    /// Every key and button change since the previous frame, in time order, each with the real time of the poll
    /// that saw it (none later than this frame's <see cref="Timing.Time.RealElapsedAsDouble"/>).
    /// </summary>
    public ReadOnlySpan<InputEvent> Events => CollectionsMarshal.AsSpan(_current.Events);

    public bool GetKey(Key key) => _current.Keys[(int)key];

    /// <summary>The key was down at the previous frame's read.</summary>
    public bool GetKeyBefore(Key key) => _previous.Keys[(int)key];

    public bool GetKeyDown(Key key) => Pressed((int)key) && !_consumed[(int)key];

    public bool GetKeyUp(Key key)
    {
        int i = (int)key;
        return _keyWentUp[i] || (!_current.Keys[i] && _previous.Keys[i]);
    }

    /// <summary>Takes this frame's press of a key: <see cref="GetKeyDown"/> answers false for it until the next frame.</summary>
    public void ConsumeKey(Key key) => _consumed[(int)key] = true;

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

    /// <summary>Some key was pressed this frame and not taken; <paramref name="key"/> is the first such key.</summary>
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

    /// <summary>This frame's key and button changes, in time order, each with its own real time.</summary>
    public static ReadOnlySpan<InputEvent> Events => S.Events;

    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyBefore(Key key) => S.GetKeyBefore(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static bool TryGetKeyDown(out Key key) => S.TryGetKeyDown(out key);
    public static void ConsumeKey(Key key) => S.ConsumeKey(key);
    public static bool GetButton(PointerButton button) => S.GetButton(button);
    public static bool GetButtonDown(PointerButton button) => S.GetButtonDown(button);
    public static bool GetButtonUp(PointerButton button) => S.GetButtonUp(button);
    public static Vector2 PointerPosition => S.PointerPosition;
}
