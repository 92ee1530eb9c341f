using Arrowsong.Engine.Input;

namespace Arrowsong.Rhythm.Controls;

/// <summary>
/// Which gamepad buttons press which lane: by default each lane's D-pad direction (a dance pad's arrows come in as
/// the D-pad), then the face button on the same side (X left, A down, Y up, B right). The player chooses the first
/// button of each lane in the settings; the others stay unless another lane took one of them.
/// </summary>
public sealed class LaneButtons
{
    public static readonly LaneButtons Default = new(
    [
        [GamepadButton.DPadLeft, GamepadButton.X], [GamepadButton.DPadDown, GamepadButton.A],
        [GamepadButton.DPadUp, GamepadButton.Y], [GamepadButton.DPadRight, GamepadButton.B],
    ]);

    /// <summary>The buttons a lane cannot have: Start pauses, Back cancels a binding, the guide button is the system's.</summary>
    public static readonly GamepadButton[] Reserved = [GamepadButton.Start, GamepadButton.Back, GamepadButton.Guide];

    private LaneButtons(GamepadButton[][] lanes) => Lanes = lanes;

    /// <summary>Per lane (indexed by <see cref="ArrowDirection"/>), the buttons that press it.</summary>
    public GamepadButton[][] Lanes { get; }

    /// <summary>The lane a button presses, or -1.</summary>
    public int LaneOf(GamepadButton button)
    {
        for (int lane = 0; lane < Lanes.Length; lane++)
            if (Array.IndexOf(Lanes[lane], button) >= 0) return lane;
        return -1;
    }

    /// <summary>These buttons with the player's own button first on each lane (see <see cref="LaneKeys.WithPrimary"/>).</summary>
    public LaneButtons WithPrimary(ReadOnlySpan<GamepadButton> primary)
    {
        var lanes = new GamepadButton[4][];
        for (int lane = 0; lane < 4; lane++)
        {
            var buttons = new List<GamepadButton> { primary[lane] };
            var own = Lanes[lane];
            for (int k = 1; k < own.Length; k++)
                if (primary.IndexOf(own[k]) < 0 && !buttons.Contains(own[k])) buttons.Add(own[k]);
            lanes[lane] = buttons.ToArray();
        }
        return new LaneButtons(lanes);
    }

    /// <summary>A button's name as the settings show it: "D-pad ←", "A", "LB", "Stick →".</summary>
    public static string Label(GamepadButton button) => button switch
    {
        GamepadButton.DPadLeft => "D-pad ←",
        GamepadButton.DPadDown => "D-pad ↓",
        GamepadButton.DPadUp => "D-pad ↑",
        GamepadButton.DPadRight => "D-pad →",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.LeftStick => "L-stick press",
        GamepadButton.RightStick => "R-stick press",
        GamepadButton.LeftStickLeft => "Stick ←",
        GamepadButton.LeftStickDown => "Stick ↓",
        GamepadButton.LeftStickUp => "Stick ↑",
        GamepadButton.LeftStickRight => "Stick →",
        _ => button.ToString(),
    };
}
