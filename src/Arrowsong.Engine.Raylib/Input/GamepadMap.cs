using Arrowsong.Engine.Input;
using RlButton = Raylib_cs.GamepadButton;

namespace Arrowsong.Engine.Desktop.Input;

/// <summary>
/// The raylib button for each engine <see cref="GamepadButton"/> it reads directly, indexed by the button's number
/// (the stick directions are worked out from the axes instead, and stay <see cref="RlButton.Unknown"/>).
/// </summary>
internal static class GamepadMap
{
    public static readonly RlButton[] ToRaylib = Build();

    private static RlButton[] Build()
    {
        var map = new RlButton[(int)GamepadButton.Count];
        map[(int)GamepadButton.DPadUp] = RlButton.LeftFaceUp;
        map[(int)GamepadButton.DPadDown] = RlButton.LeftFaceDown;
        map[(int)GamepadButton.DPadLeft] = RlButton.LeftFaceLeft;
        map[(int)GamepadButton.DPadRight] = RlButton.LeftFaceRight;
        map[(int)GamepadButton.A] = RlButton.RightFaceDown;
        map[(int)GamepadButton.B] = RlButton.RightFaceRight;
        map[(int)GamepadButton.X] = RlButton.RightFaceLeft;
        map[(int)GamepadButton.Y] = RlButton.RightFaceUp;
        map[(int)GamepadButton.LeftShoulder] = RlButton.LeftTrigger1;
        map[(int)GamepadButton.RightShoulder] = RlButton.RightTrigger1;
        // raylib presses the triggers as buttons once they are pulled a little
        map[(int)GamepadButton.LeftTrigger] = RlButton.LeftTrigger2;
        map[(int)GamepadButton.RightTrigger] = RlButton.RightTrigger2;
        map[(int)GamepadButton.Back] = RlButton.MiddleLeft;
        map[(int)GamepadButton.Guide] = RlButton.Middle;
        map[(int)GamepadButton.Start] = RlButton.MiddleRight;
        map[(int)GamepadButton.LeftStick] = RlButton.LeftThumb;
        map[(int)GamepadButton.RightStick] = RlButton.RightThumb;
        return map;
    }
}
