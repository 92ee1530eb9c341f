using Arrowsong.App;
using Arrowsong.Engine.Input;
using Arrowsong.Match.Popups;
using Arrowsong.Rhythm;
using Arrowsong.Tests.Match;
using static Arrowsong.Tests.Rhythm.ChartText;

namespace Arrowsong.Tests.Rhythm;

/// <summary>A gamepad (or a dance pad, which comes in as one) on the lanes: its presses are judged at their own times.</summary>
public sealed class GamepadLaneTests
{
    // one player note per lane, half a second apart from 2 s
    private static readonly string FourLanes = Chart(Section(true, "[2000, 0, 0]", "[2500, 1, 0]", "[3000, 2, 0]", "[3500, 3, 0]"));

    // presses the button at the chart time, between two frames of the 30 fps rig, and lets go 40 ms later
    private static void PressAt(MatchRig rig, double chartSeconds, GamepadButton button)
    {
        rig.RunTo((float)chartSeconds - 0.05f);
        var clock = rig.Game.session!.Clock;
        double real = rig.G.Engine.Time.RealTime + (chartSeconds - clock.Now);
        rig.G.Backend.GamepadButtonAt(real, 0, button, true);
        rig.G.Backend.GamepadButtonAt(real + 0.040, 0, button, false);
    }

    [Fact]
    public void The_D_pad_plays_the_four_lanes_each_press_judged_at_its_own_time()
    {
        using var rig = new MatchRig(FourLanes, frameStep: 1.0 / 30.0);
        rig.G.Backend.ConnectGamepad(0, "Dance Pad");
        rig.Start();
        GamepadButton[] arrows = [GamepadButton.DPadLeft, GamepadButton.DPadDown, GamepadButton.DPadUp, GamepadButton.DPadRight];
        for (int lane = 0; lane < 4; lane++) PressAt(rig, 2.0 + 0.5 * lane + 0.003, arrows[lane]);
        rig.RunTo(3.7f);

        Assert.Equal(["click Left", "release Left", "click Down", "release Down", "click Up", "release Up", "click Right", "release Right"],
            rig.Events.Select(e => e.Event));
        // 3 ms late each, though the frames are 33 ms apart
        Assert.All(rig.Arrows.Notes, n => Assert.InRange(n.ErrorUs, 3000 - 2, 3000 + 2));
        Assert.Equal((400, 0), (rig.Game.currentScore, rig.Game.miss));
    }

    [Fact]
    public void B_plays_the_right_lane_without_pausing_and_Start_pauses()
    {
        using var rig = new MatchRig(Chart(Section(true, "[2000, 3, 0]")));
        rig.G.Backend.ConnectGamepad(0);
        rig.Start();
        PressAt(rig, 2.0, GamepadButton.B);
        rig.RunTo(2.2f);
        Assert.Equal((100, 0), (rig.Game.currentScore, rig.Game.miss));
        Assert.Null(rig.Popup<PausePopup>());

        rig.G.Backend.TapGamepadButton(0, GamepadButton.Start);
        rig.Until(() => rig.Popup<PausePopup>() != null, "Start did not pause");
    }

    [Fact]
    public void A_rebound_button_plays_its_lane_and_the_D_pad_direction_it_replaced_plays_nothing()
    {
        using var rig = new MatchRig(Chart(Section(true, "[2000, 0, 0]", "[3000, 0, 0]", "[4000, 0, 0]")));
        rig.G.Backend.ConnectGamepad(0);
        rig.Start();
        // as the settings popup does from the pause popup: the match takes it at once
        Assert.True(PlayerSettings.Current.TryBindButton((int)ArrowDirection.Left, GamepadButton.LeftShoulder, out _));

        PressAt(rig, 2.0, GamepadButton.LeftShoulder);
        PressAt(rig, 3.0, GamepadButton.DPadLeft);
        PressAt(rig, 4.0, GamepadButton.X); // the lane's face button is still its own
        rig.RunTo(4.2f);

        Assert.Equal(["click Left", "release Left", "click Left", "release Left"], rig.Events.Select(e => e.Event));
        Assert.Equal((200, 1), (rig.Game.currentScore, rig.Game.miss));
    }
}
