using Arrowsong.Engine.Tweens;
using Arrowsong.Match;
using Arrowsong.Tests.Match;
using static Arrowsong.Tests.Rhythm.ChartText;

namespace Arrowsong.Tests.Rhythm;

/// <summary>The spawner on the music clock: every due note placed in its frame, each meeting its button at its chart time.</summary>
public sealed class SpawnerTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_chord_is_placed_in_one_frame_and_meets_its_buttons_together_at_its_time()
    {
        //            placed (2.0 - 1.0 travel)        arrival
        //  Left:        |===================================>|
        //  Down:        |===================================>|
        //  music: 0 .. 1.0                                  2.0
        using var rig = new MatchRig(Chart(Section(true, "[2000, 0, 0]", "[2000, 1, 0]", "[2600, 6, 0]")), autoPlay: true).Start();
        rig.RunTo(1.0f + Frame);
        var placed = rig.Notes();
        Assert.Equal(2, placed.Count);

        rig.RunTo(3f);

        Assert.Equal(3, rig.Arrivals.Count);
        Assert.Equal(rig.Arrivals[0].Frame, rig.Arrivals[1].Frame);
        foreach (var (chart, music, _, _) in rig.Arrivals)
            Assert.InRange(music - chart, 0f, Frame);
    }

    [Theory]
    [InlineData(0.25)] // within the game clock's longest step
    [InlineData(0.9)]  // longer than it: the game clock falls behind the music
    public void After_a_long_frame_the_notes_still_meet_their_buttons_at_their_times(double hitch)
    {
        //  notes:                 2.6 2.7 2.8 (placed at 1.6 .. 1.8, travel 1 s)   3.4 3.5
        //  long frame:   1.55 |----hitch----| the backlog is placed at once, each advanced by its lateness
        using var rig = new MatchRig(Chart(
            Section(false, "[2600, 0, 0]", "[2700, 1, 0]", "[2800, 2, 0]", "[3400, 3, 0]", "[3500, 0, 0]"))).Start();
        rig.RunTo(1.55f);
        rig.G.Backend.NextFrameExtra = hitch;
        rig.Frames(1);
        float afterHitch = rig.Music;
        int due = new[] { 2.6f, 2.7f, 2.8f, 3.4f, 3.5f }.Count(t => t < afterHitch + 1f);
        Assert.Equal(due, rig.Arrows.OpponentNotesPlaced);

        rig.RunTo(4f);

        Assert.Equal(5, rig.Arrivals.Count);
        foreach (var (chart, music, _, _) in rig.Arrivals)
            if (chart > afterHitch) Assert.InRange(music - chart, 0f, Frame);
            else Assert.InRange(music, afterHitch - 1e-4f, afterHitch + 1e-4f); // due inside the long frame: reached at its end
    }

    [Fact]
    public void A_note_in_flight_catches_up_with_the_music_after_a_frame_the_game_clock_capped()
    {
        //  placed 2.0         long frame 2.2 .. 2.8 (game clock: 1/3 s)      arrival
        //  Left:  |=============|~~~~~~~~~~~~~~~~~~|======================>| 3.0
        using var rig = new MatchRig(Chart(Section(false, "[3000, 0, 0]"))).Start();
        rig.RunTo(2.2f);
        rig.G.Backend.NextFrameExtra = 0.6;
        rig.Frames(1);

        rig.RunTo(3.2f);

        var (chart, music, _, _) = Assert.Single(rig.Arrivals);
        Assert.InRange(music - chart, 0f, Frame);
    }

    [Fact]
    public void Actions_fire_one_per_frame_in_file_order_even_after_the_last_note()
    {
        // file order: "Fade" at 4.0, then "Opponent_Fade" at 3.0; the last note (1.0) is placed long before
        using var rig = new MatchRig(Chart(Section(true, "[4000, 0, 0, \"Fade\"]", "[3000, 1, 0, \"Opponent_Fade\"]", "[5000, -1, \"Late\"]")));
        var fired = new List<(string Name, int Frame, float Music)>();
        rig.Start();
        foreach (var name in new[] { "Fade", "Opponent_Fade", "Late" })
            rig.Arrows.AddAction(name, () => fired.Add((name, rig.Frame, rig.Music)));
        int lastNoteNotices = 0;
        var win = rig.Arrows.onLastNoteSpawn;
        rig.Arrows.onLastNoteSpawn = () => { lastNoteNotices++; win?.Invoke(); };

        rig.RunTo(3.5f);
        Assert.Empty(fired);
        rig.RunTo(5.5f);

        Assert.Equal(["Fade", "Opponent_Fade", "Late"], fired.Select(f => f.Name));
        Assert.Equal(fired[0].Frame + 1, fired[1].Frame);
        Assert.InRange(fired[0].Music, 4f, 4f + Frame);
        Assert.InRange(fired[2].Music, 5f, 5f + Frame);
        Assert.Equal(1, lastNoteNotices);
        Assert.Equal(3, rig.Arrows.ActionsFired);
    }

    [Fact]
    public void A_chart_without_entries_gives_the_last_note_notice_as_soon_as_the_spawner_runs()
    {
        using var rig = new MatchRig(Chart(Section(true)));
        int notices = 0;
        rig.Start();
        rig.Arrows.onLastNoteSpawn += () => notices++;
        rig.Frames(1);
        // the notice comes in the first frame after the spawner started, once only
        Assert.True(rig.Arrows.isLastNote);
        Assert.Equal(1, notices);
        rig.Frames(5);
        Assert.Equal(1, notices);
    }

    [Fact]
    public void The_pool_grows_only_when_every_note_is_in_use_and_keeps_what_it_made()
    {
        // twelve opponent notes within one travel time: all on screen at once
        var entries = Enumerable.Range(0, 12).Select(i => $"[{1500 + i * 60}, {4 + i % 4}, 0]").ToArray();
        using var rig = new MatchRig(Chart(Section(true, entries))).Start();
        Assert.Equal(10, rig.Arrows.arrowPool!.Made);

        rig.RunTo(1.45f);
        Assert.Equal(12, rig.Notes().Count);
        rig.RunTo(3f);

        Assert.Equal(12, rig.Arrows.arrowPool.Made);
        Assert.Equal(12, rig.Arrows.arrowPool.FreeCount);
        Assert.Empty(rig.Notes());
    }

    [Fact]
    public void After_Stop_no_note_is_placed_and_the_notes_on_screen_run_out_and_can_still_be_missed()
    {
        using var rig = new MatchRig(Chart(Section(true, "[2000, 0, 0]", "[2200, 1, 0]", "[4000, 2, 0]"))).Start();
        rig.RunTo(1.3f);
        rig.Arrows.Stop();

        rig.RunTo(5f);

        Assert.Equal(2, rig.Arrows.PlayerNotesPlaced);
        Assert.Equal(2, rig.Game.miss);
        Assert.Empty(rig.Notes());
    }

    [Fact]
    public void Pause_holds_the_notes_where_they_are_and_Resume_moves_them_on_and_restarts_registered_tweens()
    {
        using var rig = new MatchRig(Chart(Section(false, "[3000, 0, 0]"))).Start();
        rig.RunTo(2.5f);
        var note = Assert.Single(rig.Notes());
        float y = note.Transform.LocalPosition.Y;
        int restarts = 0;
        var extra = Tweener.Number(0f, 1f, 10f, _ => { }).WhenStarted(() => restarts++);
        rig.Arrows.AddToTween(extra);
        rig.Frames(2);

        // as a loss does: the music pauses too, and the notes stand on the clock that follows it
        var sound = Arrowsong.Audio.SoundManager.Instance!;
        rig.Arrows.Pause();
        sound.PauseMusic();
        rig.Frames(30);
        Assert.Equal(y - 8.9f * 2f / 60f, note.Transform.LocalPosition.Y, 3);
        sound.ResumeMusic();
        rig.Arrows.Resume();
        rig.Frames(2);

        Assert.True(note.Transform.LocalPosition.Y < y - 8.9f * 2f / 60f);
        Assert.Equal(2, restarts);
    }
}
