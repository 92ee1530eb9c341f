namespace Arrowsong.Engine.Input;

/// <summary>
/// Gamepad buttons by where they sit on a common controller: A is the bottom face button, B the right, X the left
/// and Y the top, whatever the pad prints on them. The four left-stick directions are buttons too, pressed when the
/// stick is pushed well over (see <see cref="GamepadSticks"/>), so a stick walks the menus as the D-pad does.
/// </summary>
public enum GamepadButton : byte
{
    None = 0,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    A, B, X, Y,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Back, Guide, Start, LeftStick, RightStick,
    LeftStickUp, LeftStickDown, LeftStickLeft, LeftStickRight,
    Count,
}

/// <summary>A gamepad's axes: the sticks from -1 to 1 (y down), the triggers from -1 (let go) to 1 (pulled).</summary>
public enum GamepadAxis : byte { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }

/// <summary>One gamepad slot as the last poll left it.</summary>
public sealed class GamepadState
{
    public bool Connected;

    /// <summary>What the controller calls itself ("" while none is connected).</summary>
    public string Name = "";

    public readonly bool[] Buttons = new bool[(int)GamepadButton.Count];
    public readonly float[] Axes = new float[(int)GamepadAxis.Count];

    public void CopyTo(GamepadState other)
    {
        other.Connected = Connected;
        other.Name = Name;
        Array.Copy(Buttons, other.Buttons, Buttons.Length);
        Array.Copy(Axes, other.Axes, Axes.Length);
    }

    /// <summary>
    /// The controller went away: every button it held is let go (an event each, so no lane stays held) and the
    /// axes rest.
    /// </summary>
    public void Disconnect(int pad, double time, List<InputEvent> events)
    {
        for (int b = 1; b < Buttons.Length; b++)
        {
            if (!Buttons[b]) continue;
            Buttons[b] = false;
            events.Add(InputEvent.GamepadChange(time, pad, (GamepadButton)b, false));
        }
        Array.Clear(Axes);
        Connected = false;
        Name = "";
    }
}

/// <summary>
/// The left stick's four directions as buttons: pushed past <see cref="PressAt"/> a direction goes down, and it is
/// let go only back under <see cref="ReleaseAt"/>, so a stick held near the edge does not chatter.
/// </summary>
public static class GamepadSticks
{
    public const float PressAt = 0.5f, ReleaseAt = 0.3f;

    /// <summary>Sets the stick's direction buttons from its axes, adding an event for each that changes.</summary>
    public static void Update(GamepadState pad, int index, double time, List<InputEvent> events)
    {
        float x = pad.Axes[(int)GamepadAxis.LeftX], y = pad.Axes[(int)GamepadAxis.LeftY];
        Direction(pad, index, GamepadButton.LeftStickLeft, -x, time, events);
        Direction(pad, index, GamepadButton.LeftStickRight, x, time, events);
        Direction(pad, index, GamepadButton.LeftStickUp, -y, time, events);
        Direction(pad, index, GamepadButton.LeftStickDown, y, time, events);
    }

    private static void Direction(GamepadState pad, int index, GamepadButton button, float push, double time, List<InputEvent> events)
    {
        ref bool down = ref pad.Buttons[(int)button];
        bool now = down ? push >= ReleaseAt : push >= PressAt;
        if (now == down) return;
        down = now;
        events.Add(InputEvent.GamepadChange(time, index, button, now));
    }
}
