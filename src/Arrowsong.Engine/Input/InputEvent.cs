using System.Numerics;

namespace Arrowsong.Engine.Input;

/// <summary>What an <see cref="InputEvent"/> reports a change of.</summary>
public enum InputEventKind : byte { Key, Pointer, Gamepad }

/// <summary>
/// One change of a key, a pointer button or a gamepad button, stamped with the backend's real time (seconds, the
/// clock <see cref="Backends.IBackend.SampleRealTime"/> returns) of the poll that saw it. A rhythm game judges a
/// press by this time rather than by the time of the frame that handed it over.
/// </summary>
public readonly record struct InputEvent
{
    private InputEvent(double time, InputEventKind kind, Key key, PointerButton button, bool down, Vector2 pointer,
        byte gamepad = 0, GamepadButton gamepadButton = GamepadButton.None)
    {
        Time = time;
        Kind = kind;
        Key = key;
        Button = button;
        Down = down;
        Pointer = pointer;
        Gamepad = gamepad;
        GamepadButton = gamepadButton;
    }

    public double Time { get; }
    public InputEventKind Kind { get; }

    /// <summary>The key that changed (None for a pointer or gamepad button).</summary>
    public Key Key { get; }

    /// <summary>The button that changed (meaningful for <see cref="InputEventKind.Pointer"/> only).</summary>
    public PointerButton Button { get; }

    /// <summary>True when the key or button went down, false when it was let go.</summary>
    public bool Down { get; }

    /// <summary>Where the pointer was when a button changed, in logical screen pixels (origin top-left, y down).</summary>
    public Vector2 Pointer { get; }

    /// <summary>The gamepad slot (0 to <see cref="InputState.MaxGamepads"/> - 1) of a gamepad change.</summary>
    public int Gamepad { get; }

    /// <summary>The gamepad button that changed (None unless <see cref="InputEventKind.Gamepad"/>).</summary>
    public GamepadButton GamepadButton { get; }

    public static InputEvent KeyChange(double time, Key key, bool down) =>
        new(time, InputEventKind.Key, key, PointerButton.Left, down, default);

    public static InputEvent ButtonChange(double time, PointerButton button, bool down, Vector2 pointer) =>
        new(time, InputEventKind.Pointer, Key.None, button, down, pointer);

    public static InputEvent GamepadChange(double time, int gamepad, GamepadButton button, bool down) =>
        new(time, InputEventKind.Gamepad, Key.None, PointerButton.Left, down, default, (byte)gamepad, button);

    /// <summary>The same change seen at another time (a backend stamps queued changes when it delivers them).</summary>
    public InputEvent At(double time) => new(time, Kind, Key, Button, Down, Pointer, (byte)Gamepad, GamepadButton);

    public override string ToString() => Kind switch
    {
        InputEventKind.Key => $"{Time:F4} {Key} {(Down ? "down" : "up")}",
        InputEventKind.Gamepad => $"{Time:F4} gamepad {Gamepad} {GamepadButton} {(Down ? "down" : "up")}",
        _ => $"{Time:F4} {Button} button {(Down ? "down" : "up")} at {Pointer}",
    };
}
