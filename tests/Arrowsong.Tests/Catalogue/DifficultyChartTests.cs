using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Resources;

namespace Arrowsong.Tests.Catalogue;

/// <summary>A song folder's charts of one difficulty: played as written by their difficulty, the others as before.</summary>
public sealed class DifficultyChartTests
{
    private const string Chart = "{\"song\":{\"notes\":[{\"mustHitSection\":true,\"sectionNotes\":[[1000,1,0],[1100,2,0],[1500,3,0]]}]}}";
    private const string EasyChart = "{\"song\":{\"notes\":[{\"mustHitSection\":true,\"sectionNotes\":[[1000,1,0]]}]}}";
    private const string Broken = "{\"song\":{\"notes\":[{\"sectionNotes\":[[1000,1]]}]}}";

    [Fact]
    public void Each_difficulty_with_its_own_chart_plays_it_unthinned_and_the_rest_play_the_songs_chart()
    {
        using var data = new TestFolder();
        data.Write("songs/Mine/own/music.wav", TestFolder.Wav(2.0));
        data.Write("songs/Mine/own/chart.json", Chart);
        data.Write("songs/Mine/own/chart-easy.json", EasyChart);
        data.Write("songs/Mine/own/chart-normal.json", Broken);
        // the player's own optimize for Hard still holds on a chart written for Hard
        data.Write("songs/Mine/own/chart-hard.json", Chart);
        data.Write("songs/Mine/own/song.json", """{"difficulties":[{"type":"Hard","optimize":0.05}]}""");
        using var log = new LogCapture();
        var resources = new ResourceRegistry();

        var scan = CustomSongLoader.Scan(data.Root, resources);

        var song = Assert.Single(scan.Songs);
        Assert.Empty(scan.Problems);
        Assert.Equal(data.PathOf("songs/Mine/own/chart.json"), song.ChartPath);
        Assert.Equal(
            [("local/Mine/own/chart-easy", 0f), ("local/Mine/own", 0.2f), ("local/Mine/own/chart-hard", 0.05f)],
            Enum.GetValues<DifficultType>().Select(t => (song.Song.ChartName(t), song.Song.GetDifficult(t)!.optimize)));
        Assert.Equal([(DifficultType.Easy, true), (DifficultType.Normal, false), (DifficultType.Hard, true)], song.DifficultyCharts.Select(c => (c.Type, c.Played)));
        Assert.Equal(EasyChart, resources.Load<string>("Json/" + song.Song.ChartName(DifficultType.Easy)));
        Assert.Equal(Chart, resources.Load<string>("Json/local/Mine/own"));
        Assert.Equal(1, log.Count("Custom songs: 'Mine/own': the chart chart-normal.json cannot be read ("));
        Assert.Equal(1, log.Count("; Normal plays the song's chart instead."));
    }

    [Fact]
    public void A_players_folder_with_one_chart_plays_it_at_every_difficulty_as_before()
    {
        using var data = new TestFolder();
        data.Write("songs/Mine/plain/music.wav", TestFolder.Wav(2.0));
        data.Write("songs/Mine/plain/notes.json", Chart);
        var before = Directory.GetFiles(data.PathOf("songs/Mine/plain")).Order().ToArray();

        var scan = CustomSongLoader.Scan(data.Root, new ResourceRegistry());

        var song = Assert.Single(scan.Songs);
        Assert.Empty(song.DifficultyCharts);
        Assert.All(song.Song.difficult, d => Assert.Null(d.nameJson));
        Assert.Equal([("local/Mine/plain", 0.48f), ("local/Mine/plain", 0.2f), ("local/Mine/plain", 0f)],
            Enum.GetValues<DifficultType>().Select(t => (song.Song.ChartName(t), song.Song.GetDifficult(t)!.optimize)));
        Assert.Empty(scan.ChartsBeingMade);
        Assert.Equal(before, Directory.GetFiles(data.PathOf("songs/Mine/plain")).Order());
        Assert.Equal(Chart, File.ReadAllText(data.PathOf("songs/Mine/plain/notes.json")));
    }

    [Fact]
    public void A_chart_of_one_difficulty_alone_is_no_song_chart_and_gets_no_made_chart_beside_it()
    {
        using var data = new TestFolder();
        data.Write("songs/Mine/easy-only/music.wav", TestFolder.Wav(2.0));
        data.Write("songs/Mine/easy-only/chart-easy.json", EasyChart);

        var scan = CustomSongLoader.Scan(data.Root, new ResourceRegistry());

        Assert.Empty(scan.Songs);
        Assert.Empty(scan.ChartsBeingMade);
        Assert.Equal("it has no chart (chart.json)", Assert.Single(scan.Problems).Problem);
        Assert.Equal(["chart-easy.json", "music.wav"], Directory.GetFiles(data.PathOf("songs/Mine/easy-only")).Select(Path.GetFileName).Order());
    }
}
