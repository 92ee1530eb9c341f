/*
 * Covers song folders that hold extra charts named after a difficulty, such as chart-easy.json,
 * beside the chart of the song itself. The first three tests scan a folder and look at the chart
 * name and optimize value of each difficulty, including the fallback when a chart is broken or
 * absent. The last runs the songs and chart check commands on such a folder and compares their
 * printed output. Run holds the command-line plumbing and returns exit code, output and errors.
 */
using System.CommandLine;
using Arrowsong.Cli;
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Resources;

namespace Arrowsong.Tests.Catalogue;

/// <summary>A song folder's charts of one difficulty: played as written by their difficulty, the others as before.</summary>
public sealed class DifficultyChartTests
{
    /// <summary>
    /// Three notes here against one in EasyChart, so the loaded text tells which of the two a
    /// difficulty got.
    /// </summary>
    private const string Chart = "{\"song\":{\"notes\":[{\"mustHitSection\":true,\"sectionNotes\":[[1000,1,0],[1100,2,0],[1500,3,0]]}]}}";
    private const string EasyChart = "{\"song\":{\"notes\":[{\"mustHitSection\":true,\"sectionNotes\":[[1000,1,0]]}]}}";
    /// <summary>
    /// The entry has two values, so the text is valid JSON but cannot be read as a chart.
    /// </summary>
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
        // A broken chart for one difficulty costs neither the song nor the folder; it is told in
        // the log instead.
        Assert.Empty(scan.Problems);
        Assert.Equal(data.PathOf("songs/Mine/own/chart.json"), song.ChartPath);
        // Easy has its own chart, so its optimize is 0 and not the usual 0.48. Normal falls back
        // to the song's chart with the default 0.2. Hard has its own chart too, but song.json sets
        // 0.05 and that wins over the 0.
        Assert.Equal(
            [("local/Mine/own/chart-easy", 0f), ("local/Mine/own", 0.2f), ("local/Mine/own/chart-hard", 0.05f)],
            Enum.GetValues<DifficultType>().Select(t => (song.Song.ChartName(t), song.Song.GetDifficult(t)!.optimize)));
        // The broken Normal chart stays in the list, marked as not played, so that later reports
        // can name it.
        Assert.Equal([(DifficultType.Easy, true), (DifficultType.Normal, false), (DifficultType.Hard, true)], song.DifficultyCharts.Select(c => (c.Type, c.Played)));
        Assert.Equal(EasyChart, resources.Load<string>("Json/" + song.Song.ChartName(DifficultType.Easy)));
        Assert.Equal(Chart, resources.Load<string>("Json/local/Mine/own"));
        // The message is checked in two pieces because the reader's own reason stands between
        // them.
        Assert.Equal(1, log.Count("Custom songs: 'Mine/own': the chart chart-normal.json cannot be read ("));
        Assert.Equal(1, log.Count("; Normal plays the song's chart instead."));
    }

    [Fact]
    public void A_players_folder_with_one_chart_plays_it_at_every_difficulty_as_before()
    {
        using var data = new TestFolder();
        data.Write("songs/Mine/plain/music.wav", TestFolder.Wav(2.0));
        data.Write("songs/Mine/plain/notes.json", Chart);
        // Taken before the scan, to show afterwards that scanning added and removed no file.
        var before = Directory.GetFiles(data.PathOf("songs/Mine/plain")).Order().ToArray();

        var scan = CustomSongLoader.Scan(data.Root, new ResourceRegistry());

        var song = Assert.Single(scan.Songs);
        Assert.Empty(song.DifficultyCharts);
        // With no chart name on the difficulty, ChartName gives the song's own, as the next check
        // shows.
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
        // The audio is fine and the Easy chart is readable, so what the folder lacks is a chart
        // for the whole song.
        data.Write("songs/Mine/easy-only/chart-easy.json", EasyChart);

        var scan = CustomSongLoader.Scan(data.Root, new ResourceRegistry());

        Assert.Empty(scan.Songs);
        Assert.Empty(scan.ChartsBeingMade);
        Assert.Equal("it has no chart (chart.json)", Assert.Single(scan.Problems).Problem);
        Assert.Equal(["chart-easy.json", "music.wav"], Directory.GetFiles(data.PathOf("songs/Mine/easy-only")).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Songs_and_chart_check_name_each_difficultys_own_chart_and_report_a_broken_one()
    {
        using var data = new TestFolder();
        // The built-in catalogue is empty, so the player's mod is the first one listed and gets
        // number 0.
        data.Write("content/songs.json", """{"mods":[]}""");
        data.Write("songs/Mine/own/music.wav", TestFolder.Wav(2.0));
        data.Write("songs/Mine/own/chart.json", Chart);
        data.Write("songs/Mine/own/chart-easy.json", EasyChart);
        // notes after the two seconds of music, and a Normal chart that is no chart
        data.Write("songs/Mine/own/chart-hard.json", "{\"song\":{\"notes\":[{\"mustHitSection\":true,\"sectionNotes\":[[3000,1,0]]}]}}");
        data.Write("songs/Mine/own/chart-normal.json", Broken);

        var (_, songs, _) = Run(SongsCommand.Create, "songs", "--data-dir", data.Root);
        var (code, check, _) = Run(ChartCommands.Create, "chart", "check", "--data-dir", data.Root);

        // After each difficulty come its duration and optimize, then its own chart in brackets if
        // it plays one. Normal has no brackets because its chart is broken. Hard keeps its chart:
        // notes after the music do not stop it from being played.
        Assert.Equal("0. Mine (1 song)\n   Own [local/Mine/own]  Easy 2 s / 0 [local/Mine/own/chart-easy]  Normal 1.5 s / 0.2  Hard 1 s / 0 [local/Mine/own/chart-hard]\n", songs);
        // The check found problems, so its exit code is 1 and not 0.
        Assert.Equal(1, code);
        var report = System.Text.Json.JsonDocument.Parse(check).RootElement;
        // The song's chart and three difficulty charts, the unreadable one included.
        Assert.Equal(4, report.GetProperty("checked").GetInt32());
        var problems = report.GetProperty("problems").EnumerateArray().Select(p => p.GetProperty("chart").GetString() + ": " + p.GetProperty("problem").GetString()).ToArray();
        Assert.Equal(2, problems.Length);
        Assert.StartsWith("Mine/own/chart-normal.json: unreadable: ", problems[0]);
        // The note stands at 3000 ms and the music ends at 2000 ms.
        Assert.StartsWith("Mine/own/chart-hard.json: 1 note after the end of the music", problems[1]);
        // The fallback is listed apart from the problems, so the broken chart counts once among
        // them.
        Assert.Equal("Normal plays chart.json instead", Assert.Single(report.GetProperty("notes").EnumerateArray()).GetProperty("note").GetString());
    }

    /// <summary>
    /// Puts one command under a fresh root and runs it. The context and the invocation share the
    /// same two writers, so text from the command and from the parser ends up in the same strings.
    /// </summary>
    private static (int Code, string Out, string Error) Run(Func<Func<CliContext>, Option<string>?, Command> create, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var root = new RootCommand("test");
        root.Subcommands.Add(create(() => new CliContext(output, error), null));
        int code = root.Parse(args).Invoke(new InvocationConfiguration { Output = output, Error = error });
        return (code, output.ToString(), error.ToString());
    }
}
