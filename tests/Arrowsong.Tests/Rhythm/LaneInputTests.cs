using Arrowsong.Engine.Input;
using Arrowsong.Rhythm;
using Arrowsong.Tests.Match;
using static Arrowsong.Tests.Rhythm.ChartText;

namespace Arrowsong.Tests.Rhythm;

/// <summary>Keys on the lanes read from the key-press queue: a press let go within one frame still plays.</summary>
public sealed class LaneInputTests
{
    [Fact]
    public void A_tap_pressed_and_let_go_within_one_frame_hits_its_note()
    {
        //  note:   [Left at 2.0 s]
        //  key D:  down+up between two frames, as the note reaches its button
        using var rig = new MatchRig(Chart(Section(true, "[2000, 0, 0]"))).Start();
        rig.RunTo(2.0f);
        rig.G.Backend.TapKey(Key.D);
        rig.Frames(1);

        Assert.Equal(["click Left", "release Left"], rig.Events.Select(e => e.Event));
        Assert.Single(rig.Events.Select(e => e.Frame).Distinct());
        Assert.Equal((100, 0), (rig.Game.currentScore, rig.Game.miss));
        Assert.False(rig.G.Engine.Input.GetKey(Key.D));
    }

    [Fact]
    public void A_held_key_pressed_again_within_one_frame_lets_go_first_then_presses()
    {
        using var rig = new MatchRig(Chart(Section(true, "[2000, 0, 0]", "[2100, 0, 0]"))).Start();
        rig.RunTo(1.98f);
        rig.KeyDown(ArrowDirection.Left);
        rig.RunTo(2.1f);
        rig.G.Backend.ReleaseKey(Key.D);
        rig.G.Backend.PressKey(Key.D);
        rig.Frames(1);

        Assert.Equal(["click Left", "release Left", "click Left"], rig.Events.Select(e => e.Event));
        Assert.Equal((200, 0), (rig.Game.currentScore, rig.Game.miss));
    }
}
