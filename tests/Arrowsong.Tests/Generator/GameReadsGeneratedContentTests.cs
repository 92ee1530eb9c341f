/*
 * Loads the content of the shared BuiltSubset fixture through SongTableLoader and the game's chart
 * reader, and compares the result with what the generator's side says it wrote. Two classes named
 * ChartReader meet here: the plain name is the generator's, and the alias GameChartReader is the
 * one the game plays from. Both get the same bytes, so a disagreement between them shows up as a
 * differing count or time.
 */
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Resources;
using GameChartReader = Arrowsong.Rhythm.Chart.ChartReader;

namespace Arrowsong.Tests.Generator;

/// <summary>The built content goes through the game's own readers without a complaint.</summary>
public sealed class GameReadsGeneratedContentTests(BuiltSubset built) : IClassFixture<BuiltSubset>
{
    [Fact]
    public void The_catalogue_loads_with_every_picture_and_chart()
    {
        // The capture has to be in place before the load, or entries logged while loading would be
        // missed.
        using var log = new LogCapture();
        var resources = new ResourceRegistry();
        var table = SongTableLoader.Load(built.Root, resources);

        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal("New Hot", table.mod[1].nameMod);
        var songs = table.mod.SelectMany(m => m.songs).ToList();
        Assert.Equal(BuiltSubset.SongNames.Length, songs.Count);
        foreach (var song in songs)
        {
            Assert.All(new[] { song.icon, song.iconWinPlayer, song.iconLosePlayer, song.iconWinEnemy, song.iconLoseEnemy }, Assert.NotNull);
            Assert.All(Enum.GetValues<DifficultType>(), t => Assert.NotNull(song.GetDifficult(t)));
            Assert.NotNull(resources.Load<string>("Json/" + song.nameJson));
            // The name is derived again from nameJson alone on a fresh Song, so the name in the
            // table must agree with the one OnChangeJson works out.
            var derived = new Song { nameJson = song.nameJson };
            derived.OnChangeJson();
            Assert.Equal(derived.nameSong, song.nameSong);
        }
    }

    [Fact]
    public void The_game_reads_every_chart_entry_the_generator_wrote()
    {
        foreach (var name in BuiltSubset.SongNames)
        {
            var bytes = File.ReadAllBytes(built.PathOf($"Json/{name}.json"));
            var ours = ChartReader.Read(bytes);
            var game = GameChartReader.Read(bytes);
            Assert.Equal(ours.Count, game.Notes.Count);
            Assert.Equal(ours.Count(e => e.Action != null), game.Actions.Count);
            Assert.Equal(ours.Count(e => e.IsPlayer), game.Notes.Count(n => n.IsPlayers && n.Lane is >= 0 and <= 3));
            // The generator's times are milliseconds and the game's are seconds. Both lists are
            // sorted, so the order in which each reader returns its notes doesn't matter.
            var times = ours.Where(e => e.IsNote).Select(e => e.Time / 1000).Order().ToList();
            var read = game.Notes.Where(n => n.Lane >= 0).Select(n => (double)n.time).Order().ToList();
            Assert.Equal(times.Count, read.Count);
            // Near 100 s neighbouring floats lie about 0.0000076 apart, so rounding costs at most
            // half of that and stays inside the tolerance.
            for (int i = 0; i < times.Count; i++) Assert.Equal(times[i], read[i], 0.00001); // seconds, in single precision
        }
    }
}
