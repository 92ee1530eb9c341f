using Arrowsong.Content.Generator;
using Arrowsong.Content.Generator.Music;

namespace Arrowsong.Tests.Generator;

public sealed class CatalogueTests(PlannedCatalogue catalogue) : IClassFixture<PlannedCatalogue>
{
    [Fact]
    public void Mods_follow_the_browser_rules()
    {
        var table = ContentBuilder.Table(catalogue.Plan, catalogue.Plan.Songs.ToList());
        var mods = table.Mods;

        // the starting mod: the lesson plus at least three songs the browser hands out for free
        Assert.Equal("Tutorial", mods[0].Songs[0].NameSong);
        Assert.True(mods[0].Songs.Count >= 4);
        // position 1 is refilled every day by the game
        Assert.Equal("New Hot", mods[1].NameMod);
        Assert.Empty(mods[1].Songs);
        // the last entry is drawn as "Coming Soon..." and cannot be opened
        Assert.Empty(mods[^1].Songs);

        var themed = mods.Where((m, i) => i != 1 && i != mods.Count - 1).ToList();
        Assert.True(themed.Count >= 5);
        Assert.All(themed, m => Assert.True(m.Songs.Count >= 5, $"{m.NameMod} has {m.Songs.Count} songs"));

        var songs = mods.SelectMany(m => m.Songs).ToList();
        Assert.Equal(songs.Count, songs.Select(s => s.Name).Distinct().Count());
        Assert.Equal(songs.Count, songs.Select(s => s.NameSong).Distinct().Count()); // progress keys use nameSong
        // the daily draw takes 20 songs from outside New Hot, never the tutorial
        Assert.True(songs.Count(s => s.NameSong != "Tutorial") >= 20);
    }

    [Theory]
    [InlineData("tutorial", "Tutorial")]
    [InlineData("low-tide-static", "Low Tide Static")]
    [InlineData("gale-runner", "Gale Runner")]
    public void Display_names_derive_from_chart_names(string nameJson, string nameSong)
    {
        var song = ContentBuilder.Table(catalogue.Plan, catalogue.Plan.Songs.ToList()).Mods.SelectMany(m => m.Songs).Single(s => s.NameJson == nameJson);
        Assert.False(song.Config);
        Assert.Equal(nameSong, song.NameSong);
        Assert.Equal(["Easy", "Normal", "Hard"], song.Difficult!.Select(d => d.Type));
    }

    [Fact]
    public void Songs_spread_over_tempos_and_lengths()
    {
        var scores = catalogue.Songs.Select(s => s.Score).ToList();
        Assert.All(scores, s => Assert.InRange(s.Seconds, 60, 150));
        Assert.All(scores, s => Assert.InRange(s.Bpm, 80, 190));
        Assert.True(scores.Min(s => s.Bpm) <= 85 && scores.Max(s => s.Bpm) >= 185, "tempos reach both ends of 80–190 BPM");
        // every fifth of the range has songs in it
        for (double low = 80; low < 190; low += 22)
            Assert.Contains(scores, s => s.Bpm >= low && s.Bpm < low + 22);
    }

    [Fact]
    public void Every_song_has_an_intro_and_an_ending_and_both_singers()
    {
        foreach (var song in catalogue.Songs)
        {
            var s = song.Score;
            Assert.Equal(SectionKind.Intro, s.Sections[0].Kind);
            Assert.Equal(SectionKind.Outro, s.Sections[^1].Kind);
            // nothing is sung until the slowest difficulty's notes can travel in (2 s ahead)
            Assert.True(s.StepSample(s.Lead[0].Step) / (double)Score.SampleRate >= 2.5, song.Plan.NameJson);
            // chords are major or minor in the song's mode (a minor key's ii° aside): no stray diminished chords
            Assert.All(s.Bars, b => Assert.True(s.Scale.IsPlainTriad(b.ChordDegree), $"{song.Plan.NameJson}: bar {b.Index} on degree {b.ChordDegree + 1} of {s.Scale.Name}"));
            // the opponent opens every pair and the player answers
            foreach (var pair in s.Phrases.Chunk(2))
                Assert.Equal([Singer.Opponent, Singer.Player], pair.Select(p => p.Singer));
        }
    }
}
