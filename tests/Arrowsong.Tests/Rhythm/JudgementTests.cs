using Arrowsong.Match.Results;
using Arrowsong.Rhythm;
using Arrowsong.Rhythm.Judging;
using Arrowsong.Tests.Match;
using static Arrowsong.Tests.Rhythm.ChartText;

namespace Arrowsong.Tests.Rhythm;

/// <summary>Presses judged by their own time against the note's, whatever the frame rate, the note speed or the layout.</summary>
public sealed class JudgementTests
{
    private static TimedLaneEvents Script(params (double Ms, int Lane, bool Down)[] events) =>
        new(events.Select(e => new LaneEvent((long)Math.Round(e.Ms * 1000), e.Lane, e.Down)));

    private static MatchRig Play(string chart, TimedLaneEvents script, double frameStep = 1.0 / 60.0, float noteSpeed = 1f)
    {
        var rig = new MatchRig(chart, frameStep: frameStep, musicSeconds: 8f);
        Arrowsong.App.PlayerSettings.Current.NoteSpeed = noteSpeed;
        return rig.Start(game => game.session!.Script = script);
    }

    [Theory]
    [InlineData(0.0, "Perfect")]
    [InlineData(-45.0, "Perfect")]   // on the edge: the better judgement
    [InlineData(45.0, "Perfect")]
    [InlineData(45.001, "Great")]
    [InlineData(-90.0, "Great")]
    [InlineData(90.001, "Good")]
    [InlineData(-100.0, "Good")]     // 100 ms early is Good, not Perfect
    [InlineData(135.0, "Good")]
    [InlineData(-135.001, "Bad")]
    [InlineData(180.0, "Bad")]
    [InlineData(-180.0, "Bad")]
    [InlineData(-180.001, "ghost")]  // out of reach early: a ghost press, and the note is missed later
    [InlineData(180.001, "ghost")]   // the note's window closed just before: it is a miss, the press hits nothing
    public void A_press_is_judged_by_its_offset_from_the_note_with_exact_window_edges(double offsetMs, string expected)
    {
        using var rig = Play(Chart(Section(true, "[2000, 1, 0]")), Script((2000 + offsetMs, 1, true), (2000 + offsetMs + 30, 1, false)));
        rig.RunTo(2.6f);

        var note = rig.Arrows.Notes[0];
        var session = rig.Game.session!;
        if (expected == "ghost")
        {
            Assert.Equal((Judgement.Miss, 1), (note.Judgement, session.GhostPresses));
            Assert.Equal(0, rig.Game.Results.Judged - rig.Game.Results.Count(Judgement.Miss));
            return;
        }
        Assert.Equal(expected, note.Judgement.Label());
        Assert.Equal((long)Math.Round(offsetMs * 1000), note.ErrorUs);
        Assert.Equal(note.Judgement.Points(), rig.Game.currentScore);
        Assert.Equal(0, session.GhostPresses);
    }

    [Fact]
    public void The_same_script_gives_the_same_judgements_at_every_frame_rate_and_note_speed()
    {
        //  Left: taps 2.0 2.25 2.5, a hold 3.0-3.6 let go at 3.4; Down: a tap 2.5 pressed 50 ms late, one never pressed
        var chart = Chart(Section(true, "[2000, 0, 0]", "[2250, 0, 0]", "[2500, 0, 0]", "[3000, 0, 600]", "[2500, 1, 0]", "[3300, 1, 0]"));
        var script = new (double, int, bool)[]
        {
            (1990.5, 0, true), (2030, 0, false), (2125, 0, true), (2150, 0, false), (2560.25, 0, true), (2600, 0, false),
            (2550, 1, true), (2551, 1, false), (3070, 0, true), (3400, 0, false), (3700, 2, true), (3710, 2, false),
        };
        string? first = null;
        foreach (int fps in new[] { 30, 60, 144, 1000 })
            foreach (float speed in new[] { 0.5f, 1f, 2f })
            {
                using var rig = Play(chart, Script(script), 1.0 / fps, speed);
                rig.RunTo(4.5f);
                var s = rig.Game.session!;
                string outcome = string.Join(" ", rig.Arrows.Notes.Select(n => $"{n.Judgement}{n.ErrorUs / 1000.0:+0.###;-0.###;0}{(n.ReleasedEarly ? "(early)" : "")}"))
                                 + $" | score {rig.Game.currentScore} misses {rig.Game.miss} ghosts {s.GhostPresses} errors "
                                 + string.Join(",", rig.Game.Results.HitErrorsMs.ToArray());
                first ??= outcome;
                Assert.True(first == outcome, $"at {fps} fps and {speed}x: {outcome}\nfirst: {first}");
            }
        // in the notes' order: 2.0 pressed 9.5 ms early, 2.25 pressed 125 ms early (the earliest in reach), Left's 2.5
        // 60.25 ms late, Down's 2.5 50 ms late, the hold 70 ms late and let go early, Down's 3.3 missed; Up's press hit nothing
        Assert.StartsWith("Perfect-9.5 Good-125 Great+60.25 Great+50 Great+70(early) Miss0 | score 350 misses 2 ghosts 1", first);
    }

    [Fact]
    public void Between_two_notes_of_a_lane_250_ms_apart_a_press_takes_the_earlier_and_the_next_press_the_later()
    {
        using var rig = Play(Chart(Section(true, "[2000, 2, 0]", "[2250, 2, 0]")),
            Script((2125, 2, true), (2130, 2, false), (2140, 2, true), (2150, 2, false)));
        rig.RunTo(3f);
        Assert.Equal([(Judgement.Good, 125_000L), (Judgement.Good, -110_000L)], rig.Arrows.Notes.Select(n => (n.Judgement, n.ErrorUs)));
        Assert.Equal(0, rig.Game.miss);
    }

    [Theory]
    [InlineData(false, 1, 0.45f)] // off: a press on an empty lane costs a miss and health, but is no judgement
    [InlineData(true, 0, 0.5f)]   // on: it costs nothing
    public void A_ghost_press_costs_what_the_setting_says_and_never_enters_the_judgements(bool ghostTapping, int misses, float health)
    {
        using var rig = new MatchRig(Chart(Section(true, "[3000, 0, 0]", "[3100, 1, 0]")), musicSeconds: 6f);
        Arrowsong.App.PlayerSettings.Current.GhostTapping = ghostTapping;
        rig.Start(game => game.session!.Script =
            Script((1500, 3, true), (1520, 3, false), (3000, 0, true), (3010, 0, false), (3100, 1, true), (3110, 1, false)));
        rig.RunTo(2f);
        Assert.Equal((misses, 1), (rig.Game.miss, rig.Game.session!.GhostPresses));
        Assert.Equal(health, rig.Game.health, 4);
        // off, the singer shows its miss pose (the press is heard as one that found no note)
        Assert.Equal(ghostTapping ? ["release Right"] : ["miss-click Right", "release Right"], rig.Events.Select(e => e.Event).Where(e => e.EndsWith("Right")));

        rig.RunTo(3.5f);
        // the ghost press did not break the combo nor count in the accuracy
        Assert.Equal((2, 2, 100.0), (rig.Game.Results.Combo, rig.Game.Results.Judged, rig.Game.Results.Accuracy));
    }

    [Theory]
    [InlineData(2600, true)]  // let go 400 ms before the end: the rest is gone, with no penalty
    [InlineData(3200, false)] // held past the end: it ends at its end on the match clock
    public void A_hold_ends_at_its_length_on_the_match_clock_or_when_let_go_early_without_penalty(double releaseMs, bool early)
    {
        using var rig = Play(Chart(Section(true, "[2000, 3, 1000]")), Script((2010, 3, true), (releaseMs, 3, false)));
        rig.RunTo(2.8f);
        var hold = rig.Arrows.Notes[0];
        Assert.Equal(early ? NoteState.Done : NoteState.Holding, hold.State);
        Assert.Equal(early ? 0 : 1, rig.Notes().Count);

        rig.RunTo(3.01f);
        Assert.Equal((NoteState.Done, early), (hold.State, hold.ReleasedEarly));
        Assert.Empty(rig.Notes());
        rig.RunTo(3.5f);
        Assert.Equal((Judgement.Perfect, 0, 100), (hold.Judgement, rig.Game.miss, rig.Game.currentScore));
    }
}
