using System.Numerics;

namespace Arrowsong.Engine.Input;

/// <summary>What the backend reports about the keyboard and the pointer at the start of a frame.</summary>
public sealed class InputState
{
    public readonly bool[] Keys = new bool[(int)Key.Count];

    /// <summary>
    /// Keys pressed since the last poll, whatever their level now: a press let go again before the frame read the
    /// keyboard is still a press (read from the backend's key-press queue).
    /// </summary>
    public readonly bool[] Pressed = new bool[(int)Key.Count];
    public readonly bool[] Buttons = new bool[3];

    /// <summary>Pointer position in logical screen pixels (origin top-left, y down).</summary>
    public Vector2 PointerPosition;

    /// <summary>Wheel movement since the last frame.</summary>
    public float WheelDelta;

    public void CopyTo(InputState other)
    {
        Array.Copy(Keys, other.Keys, Keys.Length);
        Array.Copy(Pressed, other.Pressed, Pressed.Length);
        Array.Copy(Buttons, other.Buttons, Buttons.Length);
        other.PointerPosition = PointerPosition;
        other.WheelDelta = WheelDelta;
    }
}
