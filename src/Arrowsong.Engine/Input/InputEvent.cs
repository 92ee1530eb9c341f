using System.Numerics;

namespace Arrowsong.Engine.Input;

/// <summary>What an <see cref="InputEvent"/> reports a change of.</summary>
public enum InputEventKind : byte { Key, Pointer }

/// <summary>
/// One change of a key or a pointer button, stamped with the backend's real time (seconds, the clock
/// <see cref="Backends.IBackend.SampleRealTime"/> returns) of the poll that saw it. A rhythm game judges a press by
/// this time rather than by the time of the frame that handed it over.
/// </summary>
public readonly record struct InputEvent
{
    private InputEvent(double time, InputEventKind kind, Key key, PointerButton button, bool down, Vector2 pointer)
    {
        Time = time;
        Kind = kind;
        Key = key;
        Button = button;
        Down = down;
        Pointer = pointer;
    }

    public double Time { get; }
    public InputEventKind Kind { get; }

    /// <summary>The key that changed (None for a pointer button).</summary>
    public Key Key { get; }

    /// <summary>The button that changed (meaningful for <see cref="InputEventKind.Pointer"/> only).</summary>
    public PointerButton Button { get; }

    /// <summary>True when the key or button went down, false when it was let go.</summary>
    public bool Down { get; }

    /// <summary>Where the pointer was when a button changed, in logical screen pixels (origin top-left, y down).</summary>
    public Vector2 Pointer { get; }

    public static InputEvent KeyChange(double time, Key key, bool down) =>
        new(time, InputEventKind.Key, key, PointerButton.Left, down, default);

    public static InputEvent ButtonChange(double time, PointerButton button, bool down, Vector2 pointer) =>
        new(time, InputEventKind.Pointer, Key.None, button, down, pointer);

    /// <summary>The same change seen at another time (a backend stamps queued changes when it delivers them).</summary>
    public InputEvent At(double time) => new(time, Kind, Key, Button, Down, Pointer);

    public override string ToString() => Kind == InputEventKind.Key
        ? $"{Time:F4} {Key} {(Down ? "down" : "up")}"
        : $"{Time:F4} {Button} button {(Down ? "down" : "up")} at {Pointer}";
}
