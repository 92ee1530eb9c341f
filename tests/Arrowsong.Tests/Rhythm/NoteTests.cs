/*
 * Plays charts of one or two notes through a whole match rig and checks what each note reports,
 * when, and what it leaves on screen and in the score. Every test builds its chart, starts the rig
 * and runs the music to moments just before and just after the one that matters, so a report that
 * comes too early fails as well as one that comes too late. The times given to RunTo therefore
 * rise through a test. The flag of Section picks whose lanes 0 to 3 are, and lanes from 4 up
 * belong to the other side.
 */
using Arrowsong.Rhythm;
using Arrowsong.Tests.Match;
using static Arrowsong.Tests.Rhythm.ChartText;

namespace Arrowsong.Tests.Rhythm;

/// <summary>One note's run: what it reports and when, on the opponent's side, the player's, and under auto-play.</summary>
public sealed class NoteTests
{
    /// <summary>
    /// Added to a target time so that the frame crossing it has run. It also turns frame counts
    /// into seconds, so it has to equal the rig's frame step.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void Opponent_notes_press_and_release_their_lane_by_themselves()
    {
        //  tap Down:   arrival 2.0 → click + release in one frame, gone
        //  hold Up:    arrival 3.0 |====500 ms====| 3.5 release, gone
        using var rig = new MatchRig(Chart(Section(false, "[2000, 1, 0]", "[3000, 2, 500]"))).Start();
        rig.RunTo(2.1f);
        // Both expected entries take the frame of the first event, so this holds only if click and
        // release share a frame and nothing else was reported.
        Assert.Equal([("enemy-click Down", rig.Events[0].Frame), ("enemy-release Down", rig.Events[0].Frame)], rig.Events);

        rig.RunTo(3.0f + Frame);
        var hold = Assert.Single(rig.Notes());
        Assert.False(hold.arrowGraphic!.Enabled); // the head hides while the tail scrolls through the button
        Assert.True(hold.line!.Enabled);
        Assert.Equal("enemy-click Up", rig.Events[^1].Event);
        // 50 ms before the hold's end the click is still the last event, which rules out an early
        // release.
        rig.RunTo(3.45f);
        Assert.Equal("enemy-click Up", rig.Events[^1].Event);
        rig.RunTo(3.5f + Frame);

        Assert.Equal("enemy-release Up", rig.Events[^1].Event);
        Assert.Empty(rig.Notes());
        Assert.Equal(0, rig.Game.miss);
    }

    [Fact]
    public void A_player_tap_nobody_hits_is_missed_when_its_window_closes_and_runs_on_past_the_button()
    {
        //  arrival 2.0 ── window 180 ms ──> 2.18: "Miss", then "Đây là: xoá máu"; the picture runs on to 2.5
        using var rig = new MatchRig(Chart(Section(true, "[2000, 0, 0]"))).Start();
        // 2.16 and 2.19 lie on either side of the window's end at 2.18, which pins the miss to
        // those 30 ms.
        rig.RunTo(2.16f);
        Assert.Equal(0, rig.Game.miss);

        rig.RunTo(2.19f);
        Assert.Equal(1, rig.Game.miss);
        Assert.Equal(0.45f, rig.Game.health, 4);
        var lines = rig.G.Log.Messages.ToList();
        Assert.True(lines.LastIndexOf("Miss") < lines.LastIndexOf("Đây là: xoá máu"));
        rig.RunTo(2.45f);
        var note = Assert.Single(rig.Notes());
        // Notes fall 8.9 units a second, so the bound is 3.56 units below -2.9, at -6.46. The note
        // is 0.45 s past its arrival and clears it with 0.05 s of travel to spare.
        Assert.True(note.Transform.LocalPosition.Y < -2.9f - 8.9f * 0.4f);

        rig.RunTo(2.5f + Frame);
        Assert.Empty(rig.Notes());
        // Leaving the screen must not count the same note as missed again.
        Assert.Equal(1, rig.Game.miss);
    }

    [Theory]
    [InlineData(false)] // held to the end: no miss
    [InlineData(true)]  // let go halfway: the rest goes at once, nothing but the release is reported
    public void A_pressed_hold_loses_its_head_and_runs_on_until_held_out_or_let_go(bool letGoHalfway)
    {
        //  press 2.0 |======hold 1000 ms======| 3.0
        //  halfway:  |=====| 2.5 release
        using var rig = new MatchRig(Chart(Section(true, "[2000, 0, 1000]"))).Start();
        // One frame early is about 17 ms, inside the 45 ms of a Perfect, hence the 100 points at
        // the end.
        rig.RunTo(2.0f - Frame);
        rig.KeyDown(ArrowDirection.Left);
        var hold = Assert.Single(rig.Notes());
        Assert.Equal(Arrowsong.Rhythm.Judging.NoteState.Holding, hold.Note!.State);
        rig.Frames(1);
        Assert.False(hold.arrowGraphic!.Enabled);

        // The held case lets go 0.7 s after the hold's end at 3.0, and still only one release may
        // be reported.
        rig.RunTo(letGoHalfway ? 2.5f : 3.7f);
        if (letGoHalfway)
        {
            Assert.Same(hold, Assert.Single(rig.Notes()));
            rig.KeyUp(ArrowDirection.Left);
            // No frame is run in between: the note is gone as soon as the key is up.
            Assert.Empty(rig.Notes());
        }
        else rig.KeyUp(ArrowDirection.Left);
        // Well past the hold's end, so a miss wrongly charged for the part let go would have shown
        // by now.
        rig.RunTo(4.5f);

        Assert.Equal(["click Left", "release Left"], rig.Events.Select(e => e.Event));
        Assert.Equal(0, rig.Game.miss);
        Assert.Equal(100, rig.Game.currentScore);
    }

    [Fact]
    public void With_hide_ui_the_opponents_notes_are_invisible_but_report_as_before()
    {
        // In an opponent's section lane 5 is the player's Down, so both sides have a note at the
        // same time.
        using var rig = new MatchRig(Chart(Section(false, "[2000, 1, 0]", "[2000, 5, 0]")), hideUI: true).Start();
        rig.RunTo(1.5f);
        var notes = rig.Notes();
        Assert.Equal(2, notes.Count);
        var opponent = notes.Single(n => !n.isPlayers);
        var player = notes.Single(n => n.isPlayers);
        Assert.False(opponent.arrowGraphic!.Enabled);
        Assert.True(player.arrowGraphic!.Enabled);

        rig.RunTo(2.1f);

        Assert.Equal(["enemy-click Down", "enemy-release Down"], rig.Events.Where(e => e.Event.StartsWith("enemy")).Select(e => e.Event));
    }

    [Theory]
    [InlineData(0, 0.1f)]     // a tap lets go 0.1 s after its arrival
    [InlineData(750, 0.75f)]  // a hold lets go after its length
    public void Auto_play_presses_at_arrival_and_lets_go_after_the_hold(int holdMs, float heldFor)
    {
        using var rig = new MatchRig(Chart(Section(true, $"[2000, 3, {holdMs}]")), autoPlay: true).Start();
        rig.RunTo(3.5f);

        Assert.Equal(["click Right", "release Right"], rig.Events.Select(e => e.Event));
        float held = (rig.Events[1].Frame - rig.Events[0].Frame) * Frame;
        // The release falls on the first frame at or after its time, so it may be up to one frame
        // late: 0.75 s is 45 frames, and 46 still pass. The 1e-3 absorbs float rounding.
        Assert.InRange(held, heldFor - 1e-3f, heldFor + Frame + 1e-3f);
        Assert.Equal(0, rig.Game.miss);
        Assert.Equal(100, rig.Game.currentScore);
    }

    [Fact]
    public void Disposing_a_note_that_is_back_in_the_pool_changes_nothing_but_giving_it_back_twice_is_refused()
    {
        using var rig = new MatchRig(Chart(Section(false, "[2000, 1, 0]"))).Start();
        rig.RunTo(1.5f);
        // Taken while the note is in flight, because once it has landed it is no longer among the
        // rig's notes.
        var note = Assert.Single(rig.Notes());
        rig.RunTo(2.1f);
        Assert.True(note.InPool);
        int free = rig.Arrows.arrowPool!.FreeCount;

        note.Dispose();

        // An unchanged count shows that Dispose did not put the note into the pool a second time.
        Assert.Equal(free, rig.Arrows.arrowPool.FreeCount);
        Assert.Equal(0, rig.Arrows.ActiveNotes);
        Assert.False(note.GameObject.ActiveSelf);
        var refused = Assert.Throws<InvalidOperationException>(() => rig.Arrows.arrowPool.Despawn(note));
        Assert.Contains("given back to its pool twice", refused.Message);
    }
}
