using System.Numerics;
using System.Runtime.InteropServices;

namespace Arrowsong.Engine.Input;

/// <summary>What the backend reports about the keyboard, the pointer and the gamepads at the start of a frame.</summary>
public sealed class InputState
{
    /// <summary>Gamepad slots the engine reads; raylib's desktop build reads four.</summary>
    public const int MaxGamepads = 4;

    /// <summary>Key levels after the last of <see cref="Events"/>.</summary>
    public readonly bool[] Keys = new bool[(int)Key.Count];
    public readonly bool[] Buttons = new bool[3];

    /// <summary>Each gamepad slot's connection, buttons and axes after the last of <see cref="Events"/>.</summary>
    public readonly GamepadState[] Gamepads = [new(), new(), new(), new()];

    /// <summary>
    /// Every key, button and gamepad button change since the previous poll, in time order: a press let go again before the frame
    /// read the keyboard is still a press followed by its release. Room for a busy frame is kept, so filling and
    /// copying it allocates nothing once warm.
    /// </summary>
    public readonly List<InputEvent> Events = new(64);

    /// <summary>Pointer position in logical screen pixels (origin top-left, y down).</summary>
    public Vector2 PointerPosition;

    /// <summary>Wheel movement since the last frame.</summary>
    public float WheelDelta;

    public void CopyTo(InputState other)
    {
        Array.Copy(Keys, other.Keys, Keys.Length);
        Array.Copy(Buttons, other.Buttons, Buttons.Length);
        other.Events.Clear();
        other.Events.AddRange(CollectionsMarshal.AsSpan(Events));
        for (int i = 0; i < Gamepads.Length; i++) Gamepads[i].CopyTo(other.Gamepads[i]);
        other.PointerPosition = PointerPosition;
        other.WheelDelta = WheelDelta;
    }
}
