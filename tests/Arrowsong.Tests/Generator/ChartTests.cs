using Arrowsong.Content.Generator;
using Arrowsong.Content.Generator.Music;

namespace Arrowsong.Tests.Generator;

public sealed class ChartTests(PlannedCatalogue catalogue) : IClassFixture<PlannedCatalogue>
{
    [Fact]
    public void Every_chart_reads_as_the_chart_format_and_fits_its_music()
    {
        foreach (var song in catalogue.Songs)
        {
            var name = song.Plan.NameJson;
            var entries = ChartReader.Read(song.Chart);
            var notes = entries.Where(e => e.IsNote).ToList();
            Assert.Contains(notes, e => e.IsPlayer);
            Assert.Contains(notes, e => !e.IsPlayer);
            Assert.Equal(song.Score.Bars.Count, ChartReader.SectionCount(song.Chart)); // a section per bar

            double end = song.Score.Seconds * 1000;
            Assert.All(notes, e => Assert.True(e.Time + e.Hold < end, $"{name}: note at {e.Time} ms (+{e.Hold}) ends past the music ({end} ms)"));
            // two notes on one lane at one time would be one press for two notes
            Assert.Equal(notes.Count, notes.Select(e => (e.Time, e.Lane % 4, e.IsPlayer)).Distinct().Count());
            // the opponent sings while the section is the opponent's: the chart's side follows the score
            foreach (var n in notes)
                Assert.Equal(n.MustHitSection, n.IsPlayer);
        }
    }

    [Fact]
    public void Charts_have_holds_chords_and_the_stage_actions()
    {
        var all = catalogue.Songs.SelectMany(s => ChartReader.Read(s.Chart).Select(e => (Song: s.Plan.NameJson, Entry: e))).ToList();
        Assert.Contains(all, x => x.Entry.Hold > 0);
        // a chord: two lanes of one side at the same time
        Assert.Contains(all.Where(x => x.Entry.IsNote).GroupBy(x => (x.Song, x.Entry.Time, x.Entry.IsPlayer)), g => g.Count() >= 2);
        var actions = all.Select(x => x.Entry.Action).Where(a => a is not null).ToHashSet();
        Assert.Superset(new HashSet<string?> { "Change Character", "Fade", "Opponent_Fade", "KNIFE_NOTES", "Sword" }, actions);
    }

    [Fact]
    public void The_tutorial_is_slow_and_sparse()
    {
        var tutorial = catalogue.Songs.Single(s => s.Plan.Tutorial);
        Assert.True(tutorial.Score.Bpm <= 90);
        var player = ChartReader.Read(tutorial.Chart).Where(e => e.IsPlayer).OrderBy(e => e.Time).ToList();
        double beat = 60000 / tutorial.Score.Bpm;
        // one arrow at a time, at least a beat apart
        for (int i = 1; i < player.Count; i++)
            Assert.True(player[i].Time - player[i - 1].Time >= beat - 1, $"tutorial notes at {player[i - 1].Time} and {player[i].Time}");
        var busiest = catalogue.Songs.Where(s => !s.Plan.Tutorial).Min(s => s.Score.Seconds / s.Score.Lead.Count);
        Assert.True(tutorial.Score.Seconds / tutorial.Score.Lead.Count > 2 * busiest);
    }

    [Fact]
    public void The_tutorial_gets_to_the_player_after_one_bar_of_the_opponent()
    {
        var tutorial = catalogue.Songs.Single(s => s.Plan.Tutorial);
        var notes = ChartReader.Read(tutorial.Chart).Where(e => e.IsNote).OrderBy(e => e.Time).ToList();
        double bar = 240000 / tutorial.Score.Bpm;
        double firstPlayer = notes.First(e => e.IsPlayer).Time, firstOpponent = notes.First(e => !e.IsPlayer).Time;

        // a new player plays within seconds, after the opponent has shown one bar; the notes still have time to travel in
        Assert.InRange(firstPlayer, 2500, 6000);
        Assert.InRange(firstOpponent, 2500, firstPlayer);
        Assert.True(firstPlayer - firstOpponent <= bar + 1, $"the opponent sings from {firstOpponent} ms, the player from {firstPlayer} ms");
    }

    [Fact]
    public void Chart_times_land_on_the_sample_where_the_lead_starts()
    {
        // the lead rendered alone: silent on the sample a chart time names and the one before, sounding right after
        foreach (var song in catalogue.Songs.Take(4))
        {
            var lead = Synthesizer.Render(song.Score, song.Plan.Seed, Stems.Lead, normalize: false);
            foreach (var e in ChartReader.Read(song.Chart).Where(e => e.IsNote))
            {
                long at = (long)Math.Round(e.Time * Score.SampleRate / 1000.0);
                Assert.True(lead[at - 1] == 0 && lead[at] == 0 && lead[at + 1] != 0,
                    $"{song.Plan.NameJson}: at {e.Time} ms the lead reads {lead[at - 1]}, {lead[at]}, {lead[at + 1]}");
            }
        }
    }
}
