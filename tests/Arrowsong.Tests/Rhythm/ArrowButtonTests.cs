/*
 * Checks how the four lane buttons turn touches into hits, misses and releases, and how the keys
 * behind them are loaded. The match tests start a MatchRig on a small chart, run it to a moment
 * near a note, send key or pointer input, then compare the logged events, note states, score and
 * misses. Chart entries read as time in milliseconds, lane, and hold length in milliseconds, with
 * lanes 0 to 3 being Left, Down, Up and Right. The key file tests need no match and call LaneKeys
 * directly.
 */
using System.Numerics;
using Arrowsong.Engine.Rendering;
using Arrowsong.Match.Results;
using Arrowsong.Rhythm;
using Arrowsong.Rhythm.Judging;
using Arrowsong.Rhythm.Controls;
using Arrowsong.Tests.Match;
using static Arrowsong.Tests.Rhythm.ChartText;

namespace Arrowsong.Tests.Rhythm;

/// <summary>The player's lane buttons: touches by key, by mouse and by auto-play.</summary>
public sealed class ArrowButtonTests
{
    /// <summary>
    /// Taken off a note's time to stop the run one frame before it, so that the press lands next to
    /// the note.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_touch_on_an_empty_lane_is_a_miss_shown_pressed_without_effect()
    {
        // The only note is in lane 0 at 3 s, so a press on lane 1 at 1 s has nothing to hit.
        using var rig = new MatchRig(Chart(Section(true, "[3000, 0, 0]"))).Start();
        var button = rig.Game.allButton[1]!;
        rig.RunTo(1f);

        rig.KeyDown(ArrowDirection.Down);

        Assert.Equal(["miss-click Down"], rig.Events.Select(e => e.Event));
        Assert.Equal(1, rig.Game.miss);
        Assert.Equal(0.45f, rig.Game.health, 4);
        // The button still looks pressed on a miss, with its sprite swapped and its scale at 1.2.
        // Only the hit effect stays off, and the release restores sprite and scale.
        Assert.Same(button.press, button.mainGraphic!.Sprite);
        Assert.Equal(new Vector2(1.2f), button.Transform.LocalScale);
        Assert.False(button.effect!.anim!.IsPlaying);
        rig.KeyUp(ArrowDirection.Down);
        Assert.Same(button.release, button.mainGraphic.Sprite);
        Assert.Equal(Vector2.One, button.Transform.LocalScale);
    }

    [Fact]
    public void Of_two_notes_of_a_lane_the_earlier_is_hit_and_the_later_waits_for_the_next_press()
    {
        //  Up: 2.00 and 2.08, both within reach of a press at 2.00
        using var rig = new MatchRig(Chart(Section(true, "[2000, 2, 0]", "[2080, 2, 0]"))).Start();
        rig.RunTo(2.0f - Frame);

        rig.KeyDown(ArrowDirection.Up);
        // One press takes one note even though both are within reach, and the one left is the
        // later.
        var left = Assert.Single(rig.Notes());
        Assert.Equal(2.08f, left.chartTime, 3);
        Assert.True(rig.Game.allButton[2]!.effect!.anim!.IsPlaying);
        // The key has to come up first, because a key that stays down does not count as a second
        // press.
        rig.KeyUp(ArrowDirection.Up);
        rig.KeyDown(ArrowDirection.Up);

        Assert.Empty(rig.Notes());
        Assert.Equal(["click Up", "release Up", "click Up"], rig.Events.Select(e => e.Event));
        // 2.0 pressed on time (Perfect, 100); 2.08 pressed two frames later, 63 ms early (Great, 70)
        Assert.Equal([Judgement.Perfect, Judgement.Great], rig.Arrows.Notes.Select(n => n.Judgement));
        Assert.Equal(170, rig.Game.currentScore);
    }

    [Fact]
    public void A_tap_held_down_long_does_not_end_a_later_note_that_reuses_its_object()
    {
        //  Left tap 2.0 hit, key held ... Down hold 3.0 placed in the same pooled object ... Left key up at 3.2
        using var rig = new MatchRig(Chart(Section(true, "[2000, 0, 0]", "[3000, 1, 1000]"))).Start();
        rig.RunTo(2.0f - Frame);
        rig.KeyDown(ArrowDirection.Left);
        Assert.Empty(rig.Notes());

        // By 2.5 s the hold due at 3.0 s is already on its way, while the Left key from the first
        // tap is still down.
        rig.RunTo(2.5f);
        var later = Assert.Single(rig.Notes());
        rig.KeyUp(ArrowDirection.Left);

        // The release belongs to the finished tap. If the button still acted on the object it once
        // hit, this would end the Down note, which now uses that object.
        Assert.True(later.IsRunning);
        Assert.Equal(NoteState.Waiting, later.Note!.State);
        // The hold runs from 3.0 to 4.0 s, so by 4.6 s it has passed untouched.
        rig.RunTo(4.6f);
        Assert.Equal(1, rig.Game.miss); // the later note was not touched, so it counts as missed
    }

    [Fact]
    public void Auto_play_lets_go_of_a_hold_still_held_before_pressing_the_lane_again()
    {
        //  Right: hold 2.0 |====1000 ms====| 3.0;  tap 2.5 comes while the hold is held
        using var rig = new MatchRig(Chart(Section(true, "[2000, 3, 1000]", "[2500, 3, 0]")), autoPlay: true).Start();
        rig.RunTo(2.5f - Frame);
        var hold = rig.Arrows.Notes[0];
        Assert.Equal(NoteState.Holding, hold.State);

        // Two frames carry the match over 2.5 s, where the tap needs the lane that the hold still
        // occupies.
        rig.Frames(2);

        Assert.Equal(NoteState.Done, hold.State);
        // Letting go early to free the lane costs nothing here: no miss is counted and both notes
        // bring 100, which makes the 200 below.
        Assert.True(hold.ReleasedEarly);
        Assert.Equal(["click Right", "release Right", "click Right"], rig.Events.Select(e => e.Event));
        rig.RunTo(4f);
        Assert.Equal(0, rig.Game.miss);
        Assert.Equal(200, rig.Game.currentScore);
    }

    [Fact]
    public void Several_lanes_are_held_at_once_and_a_mouse_press_on_a_button_is_a_touch()
    {
        using var rig = new MatchRig(Chart(Section(true, "[5000, 0, 0]"))).Start();
        // The keys go to the backend directly so that both are down before the single frame runs
        // and are seen together.
        rig.G.Backend.PressKey(Key(ArrowDirection.Left));
        rig.G.Backend.PressKey(Key(ArrowDirection.Right));
        rig.Frames(1);
        rig.KeyUp(ArrowDirection.Left);
        rig.KeyUp(ArrowDirection.Right);
        var down = rig.Game.allButton[1]!;
        // The offset puts the pointer off the button's centre, so the test covers its area and not
        // just its middle point.
        rig.G.Backend.PointerDown(Camera.Main!.WorldToScreen(down.Transform.Position + new Vector2(0.3f, -0.2f)));
        rig.Frames(1);
        rig.G.Backend.PointerUp();
        rig.Frames(1);
        rig.G.Backend.PointerDown(new Vector2(640, 360)); // the middle of the screen: no button
        rig.Frames(1);

        Assert.Equal(["miss-click Left", "miss-click Right", "release Left", "release Right", "miss-click Down", "release Down"],
            rig.Events.Select(e => e.Event));
    }

    /// <summary>
    /// In order: no file, broken JSON, the Right lane left out, one key bound to two lanes, and an
    /// unknown key name. One wrong lane rejects the whole file, and the valid lanes in it are not
    /// kept.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    [InlineData("{\"lanes\": {\"Left\": [\"A\"], \"Down\": [\"S\"], \"Up\": [\"W\"]}}")]
    [InlineData("{\"lanes\": {\"Left\": [\"A\"], \"Down\": [\"A\"], \"Up\": [\"W\"], \"Right\": [\"E\"]}}")]
    [InlineData("{\"lanes\": {\"Left\": [\"Banana\"], \"Down\": [\"S\"], \"Up\": [\"W\"], \"Right\": [\"E\"]}}")]
    public void A_missing_or_wrong_key_file_falls_back_to_the_default_keys_with_a_log_line(string? text)
    {
        using var g = new GameTest();
        string path = Path.Combine(g.DataPath, "keys.json");
        if (text != null) File.WriteAllText(path, text);

        var keys = LaneKeys.Load(path);

        // The shared default object itself comes back, not an equal copy.
        Assert.Same(LaneKeys.Default, keys);
        Assert.Contains(g.Log.Messages, m => m.StartsWith("Keys: 'keys.json'") && m.Contains("D F J K"));
    }

    [Fact]
    public void The_shipped_key_file_binds_D_F_J_K_and_the_arrows_and_a_rebinding_is_used()
    {
        var shipped = LaneKeys.Parse(File.ReadAllText(Arrowsong.App.GameHost.AssetPath("keys.json")));
        // The shipped file and the built-in defaults must agree, so a change to one needs the same
        // change in the other.
        Assert.Equal(LaneKeys.Default.Lanes, shipped.Lanes);

        var rebound = LaneKeys.Parse("{\"lanes\": {\"Left\": [\"A\"], \"Down\": [\"S\"], \"Up\": [\"W\"], \"Right\": [\"Digit4\"]}, \"pause\": [\"P\"]}");
        // Lanes are numbered in the order Left, Down, Up, Right, so the key bound to Right gives
        // 3.
        Assert.Equal(3, rebound.LaneOf(Engine.Input.Key.Digit4));
        Assert.Equal([Engine.Input.Key.P], rebound.Pause);
    }

    /// <summary>
    /// A value outside the four lanes does not throw but gets 45 degrees.
    /// </summary>
    [Theory]
    [InlineData(ArrowDirection.Left, 90f)]
    [InlineData(ArrowDirection.Down, 180f)]
    [InlineData(ArrowDirection.Up, 0f)]
    [InlineData(ArrowDirection.Right, -90f)]
    [InlineData((ArrowDirection)7, 45f)]
    public void Each_lane_has_its_angle(ArrowDirection lane, float degrees) => Assert.Equal(degrees, ArrowAngles.Degrees(lane));

    /// <summary>
    /// The key table is indexed by the enum's number, so its order must follow ArrowDirection.
    /// </summary>
    private static Engine.Input.Key Key(ArrowDirection lane) => MatchRig.LaneKeys[(int)lane];
}
