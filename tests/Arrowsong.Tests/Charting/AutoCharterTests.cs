using Arrowsong.Charting;
using Arrowsong.Content.Catalogue;
using Arrowsong.Content.Generator.Music;
using Arrowsong.Engine.Audio;
using Arrowsong.Rhythm.Chart;

namespace Arrowsong.Tests.Charting;

/// <summary>Charts made from a click track with beats, eighths and sixteenths: density by difficulty, lane gaps,
/// sides by phrase, the file the game reads, and the same file from the same samples.</summary>
public sealed class AutoCharterTests
{
    private static readonly ClickTrack Track = new(110, 40, Sixteenths: true);
    private static readonly Lazy<ChartMaking> Made = new(() => ChartMaker.Make(WavEncoder.Encode(Track.Render(), Track.Rate), "clicks"));

    [Fact]
    public void Harder_charts_are_denser_and_keep_their_gaps()
    {
        var m = Made.Value;
        int beats = Track.Beats().Count;
        var counts = new[] { m.Easy, m.Normal, m.Hard }.Select(c => c.AllNotes().Select(n => n.Time).Distinct().Count()).ToArray();

        Assert.True(counts[0] < counts[1] && counts[1] < counts[2], $"note times by difficulty: {string.Join(", ", counts)}");
        Assert.InRange(counts[0], beats * 0.8, beats + 1);              // Easy: about one a beat, never more
        Assert.InRange(counts[2], beats * 2.2, beats * 4 + 1);           // Hard: more than the eighths, from the sixteenths
        foreach (var type in Enum.GetValues<DifficultType>())
        {
            var chart = m.For(type);
            var d = ChartDifficulty.For(type);
            Assert.Equal(110, chart.Bpm, 0);
            var byLane = chart.AllNotes().GroupBy(n => n.Lane);
            foreach (var lane in byLane)
            {
                var notes = lane.OrderBy(n => n.Time).ToList();
                for (int i = 1; i < notes.Count; i++)
                    Assert.True(notes[i].Time - (notes[i - 1].Time + notes[i - 1].Hold) >= d.LaneGapSeconds * 1000 - 0.2,
                        $"{type}: lane {lane.Key} at {notes[i - 1].Time} and {notes[i].Time} ms");
            }
        }
    }

    [Fact]
    public void Phrases_of_four_bars_alternate_from_the_opponent_to_the_player_and_the_game_reads_the_file()
    {
        var m = Made.Value;
        var sides = m.Hard.Sections.Skip(1).Select(s => s.MustHit).ToList(); // section 0 runs up to the first downbeat
        Assert.Contains(true, sides);
        Assert.False(m.Hard.Sections[0].MustHit);
        for (int i = 0; i + 8 <= sides.Count; i += 4) Assert.NotEqual(sides[i], sides[i + 4]);

        var read = ChartReader.Read(m.ChartFile);
        Assert.Equal(m.Hard.AllNotes().Count(), read.Notes.Count);
        Assert.Equal(m.Hard.PlayerNotes, read.Notes.Count(n => n.IsPlayers));
        Assert.All(read.Notes, n => Assert.InRange(n.Lane, 0, 3));
        Assert.All(read.Notes, n => Assert.InRange(n.time, 0, Track.Seconds));
    }

    [Fact]
    public void The_same_samples_give_the_same_chart_file()
    {
        var again = ChartMaker.Make(WavEncoder.Encode(Track.Render(), Track.Rate), "clicks");
        Assert.Equal(Made.Value.ChartFile, again.ChartFile);
    }

    [Fact]
    public void Lanes_climb_with_the_beats_rising_pitch()
    {
        // Easy has only the beats, whose pitches climb over each bar: each bar's lanes go up, or bounce at the edge
        var easy = Made.Value.Easy;
        int rising = 0, falling = 0;
        var notes = easy.AllNotes().ToList();
        for (int i = 1; i < notes.Count; i++)
        {
            if (notes[i].Lane > notes[i - 1].Lane) rising++;
            else if (notes[i].Lane < notes[i - 1].Lane) falling++;
        }
        Assert.True(rising > 2 * falling, $"{rising} steps up, {falling} down");
    }

    [Fact]
    public void A_held_lead_note_becomes_a_hold_and_drum_hits_and_short_notes_stay_taps()
    {
        // drum hits land all through each held note, and the short notes are struck like it: only the note's own
        // attack may hold, and no longer than it sounds
        var groove = new GrooveTrack(120, 40, Lead: true);
        var made = ChartMaker.Make(WavEncoder.Encode(groove.Render(), groove.Rate), "lead");
        var held = groove.HeldNotes();
        foreach (var type in Enum.GetValues<DifficultType>())
        {
            var holds = made.For(type).AllNotes().Where(n => n.Hold > 0).ToList();
            foreach (var h in holds)
            {
                var under = held.Where(n => Math.Abs(h.Time / 1000 - n.Start) < 0.05).ToList();
                Assert.True(under.Count == 1, $"{type}: a hold at {h.Time} ms starts no held note");
                Assert.True((h.Time + h.Hold) / 1000 <= under[0].End + 0.03, $"{type}: the hold at {h.Time} ms outlasts its note");
                Assert.True(h.Hold / 1000 >= 0.6 * GrooveTrack.HeldBeats * groove.Period, $"{type}: the hold at {h.Time} ms lasts {h.Hold} ms");
            }
            Assert.True(holds.Count >= 0.75 * held.Count, $"{type}: {holds.Count} holds for {held.Count} held notes");
        }
    }
}
