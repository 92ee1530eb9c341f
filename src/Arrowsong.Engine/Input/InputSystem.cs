using System.Numerics;

namespace Arrowsong.Engine.Input;

/// <summary>
/// Keyboard and pointer state of the current frame, with presses and releases since the last one. A press comes
/// from the key's level going down or from the backend's key-press queue, so a key pressed and let go again within
/// one frame still counts: it is then both pressed (<see cref="GetKeyDown"/>) and released (<see cref="GetKeyUp"/>)
/// in that frame.
/// </summary>
public sealed class InputSystem
{
    private readonly InputState _current = new();
    private readonly InputState _previous = new();

    // keys taken this frame by an earlier consumer (the keyboard focus), so that no one acts on one press twice
    private readonly bool[] _consumed = new bool[(int)Key.Count];

    internal InputState Raw => _current;

    internal void BeginFrame(InputState polled)
    {
        _current.CopyTo(_previous);
        polled.CopyTo(_current);
        Array.Clear(_consumed);
    }

    public bool GetKey(Key key) => _current.Keys[(int)key];

    /// <summary>The key was down at the previous frame's read.</summary>
    public bool GetKeyBefore(Key key) => _previous.Keys[(int)key];

    public bool GetKeyDown(Key key) => Pressed((int)key) && !_consumed[(int)key];

    public bool GetKeyUp(Key key)
    {
        int i = (int)key;
        return !_current.Keys[i] && (_previous.Keys[i] || _current.Pressed[i]);
    }

    /// <summary>Takes this frame's press of a key: <see cref="GetKeyDown"/> answers false for it until the next frame.</summary>
    public void ConsumeKey(Key key) => _consumed[(int)key] = true;

    public bool GetButton(PointerButton b) => _current.Buttons[(int)b];
    public bool GetButtonDown(PointerButton b) => _current.Buttons[(int)b] && !_previous.Buttons[(int)b];
    public bool GetButtonUp(PointerButton b) => !_current.Buttons[(int)b] && _previous.Buttons[(int)b];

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

    private bool Pressed(int i) => _current.Pressed[i] || (_current.Keys[i] && !_previous.Keys[i]);
}

/// <summary>Static front over the current engine's input.</summary>
public static class Input
{
    private static InputSystem S => GameEngine.RequireCurrent().Input;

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
