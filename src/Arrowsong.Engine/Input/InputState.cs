using System.Numerics;
using System.Runtime.InteropServices;

namespace Arrowsong.Engine.Input;

/// <summary>What the backend reports about the keyboard and the pointer at the start of a frame.</summary>
public sealed class InputState
{
    /// <summary>Key levels after the last of <see cref="Events"/>.</summary>
    public readonly bool[] Keys = new bool[(int)Key.Count];
    public readonly bool[] Buttons = new bool[3];

    /// <summary>
    /// Every key and button change since the previous poll, in time order: a press let go again before the frame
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
        other.PointerPosition = PointerPosition;
        other.WheelDelta = WheelDelta;
    }
}
