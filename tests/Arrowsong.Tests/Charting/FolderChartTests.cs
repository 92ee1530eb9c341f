/*
 * Covers the two ways a chart gets made from music on disk: the song folder scan, which starts
 * background jobs, and the chart command, which runs at once. Each test builds its own temporary
 * folder, runs one of them, then checks the files left behind along with the log, the exit code or
 * the printed output. Exact directory listings recur because they catch both a missing chart and a
 * leftover file. The scan tests must await ChartsBeingMade before looking for a chart.
 */
using Arrowsong.Charting;
using Arrowsong.Cli;
using Arrowsong.Content.Catalogue;
using Arrowsong.Content.Generator.Music;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Resources;
using Arrowsong.Rhythm.Chart;
using Arrowsong.Tests.Catalogue;

namespace Arrowsong.Tests.Charting;

/// <summary>A song folder that holds only music gets its chart made beside it; a player's chart is never replaced.</summary>
public sealed class FolderChartTests
{
    /// <summary>
    /// The rate given to the encoder has to equal ClickTrack's default; a mismatch would change the
    /// tempo the analysis hears. The track has 23 beats, from 0.5 s to 11.5 s.
    /// </summary>
    private static byte[] Music() => WavEncoder.Encode(new ClickTrack(120, 12).Render(), 22050);

    [Fact]
    public async Task A_folder_with_only_music_is_listed_and_gets_a_chart_that_the_game_reads()
    {
        using var data = new TestFolder();
        data.Write("songs/Mine/only-music/track.wav", Music());
        data.Write("songs/Mine/only-music/song.json", """{"name":"Just Music"}""");
        // Capture starts before the scan, because the message that a chart is being made is
        // expected from the scan or its job.
        using var log = new LogCapture();
        var resources = new ResourceRegistry();

        var scan = CustomSongLoader.Scan(data.Root, resources);
        // Checked before the await, so the song has to be listed without waiting for its chart.
        Assert.Equal("Just Music", Assert.Single(scan.Songs).Song.nameSong);
        await Task.WhenAll(scan.ChartsBeingMade);

        string chart = data.PathOf("songs/Mine/only-music/chart.json");
        Assert.True(File.Exists(chart));
        Assert.NotEmpty(ChartReader.Read(File.ReadAllBytes(chart)).Notes);
        // The registry handed to the scan must also serve the new chart under the song's key, not
        // just have the file on disk.
        Assert.NotNull(resources.Load<string>("Json/local/Mine/only-music"));
        Assert.Equal(1, log.Count("Custom songs: 'Mine/only-music' has no chart; making one from track.wav."));
        Assert.Equal(1, log.Count("Custom songs: made the charts of 'Mine/only-music': 120 BPM"));
        // No temporary file may outlive the finished job, or it would be left among the player's
        // files.
        Assert.Empty(Directory.GetFiles(data.PathOf("songs/Mine/only-music"), "*" + FolderChartJob.TemporaryExtension));

        // the next start finds the made chart like any other
        var next = CustomSongLoader.Scan(data.Root, new ResourceRegistry());
        Assert.Empty(next.ChartsBeingMade);
        Assert.Single(next.Songs);
    }

    [Fact]
    public void A_chart_that_appears_while_one_is_made_is_kept_and_tools_make_none()
    {
        using var data = new TestFolder();
        string audio = data.Write("songs/Mine/song/track.wav", Music());
        string chart = data.Write("songs/Mine/song/chart.json", "{\"song\":{\"notes\":[]}}");
        using var log = new LogCapture();

        // Calling the job directly with a chart already in place stands for one that appeared
        // after the scan had found none. The job returns false and leaves the text untouched.
        Assert.False(FolderChartJob.Run(audio, chart, "Mine/song"));
        Assert.Equal("{\"song\":{\"notes\":[]}}", File.ReadAllText(chart));
        Assert.Equal(["chart.json", "track.wav"], Directory.GetFiles(data.PathOf("songs/Mine/song")).Select(Path.GetFileName).Order());
        Assert.Equal(1, log.Count("the folder's own chart is kept"));

        File.Delete(chart);
        // Without a registry the scan starts no jobs, so the same folder is reported as a problem
        // instead of being charted.
        var scan = CustomSongLoader.Scan(data.Root, resources: null);
        Assert.Empty(scan.ChartsBeingMade);
        Assert.StartsWith("it has no chart", Assert.Single(scan.Problems).Problem);
        Assert.False(File.Exists(chart));
    }

    [Fact]
    public void Music_that_cannot_be_decoded_leaves_the_folder_without_a_chart_and_says_why()
    {
        using var data = new TestFolder();
        // The text opens with the Ogg page marker but has no page after it, so the name and first
        // bytes look right and decoding still fails. The job must return false, not throw.
        string audio = data.Write("songs/Mine/broken/track.ogg", "OggS and nothing more");
        using var log = new LogCapture();

        Assert.False(FolderChartJob.Run(audio, data.PathOf("songs/Mine/broken/chart.json"), "Mine/broken"));
        Assert.Equal(1, log.Count("Custom songs: the music of 'Mine/broken' cannot be charted"));
        Assert.False(File.Exists(data.PathOf("songs/Mine/broken/chart.json")));
    }

    [Fact]
    public void Chart_make_writes_the_chart_prints_its_figures_and_will_not_replace_a_file_unasked()
    {
        using var data = new TestFolder();
        string audio = data.Write("track.wav", Music());
        var output = new StringWriter();
        var errors = new StringWriter();
        var ctx = new CliContext(output, errors) { RouteLog = false };

        // With no output path, the chart goes to chart.json beside the audio. The printed figures
        // cover all three difficulties although only Hard was asked for.
        Assert.Equal(0, ChartMakeCommand.Run(ctx, audio, null, DifficultType.Hard, force: false));
        var json = System.Text.Json.JsonDocument.Parse(output.ToString()).RootElement;
        Assert.InRange(json.GetProperty("bpm").GetDouble(), 118.8, 121.2);
        Assert.InRange(json.GetProperty("beats").GetInt32(), 20, 24);
        var notes = json.GetProperty("notes");
        int Total(string d) => notes.GetProperty(d).GetProperty("player").GetInt32() + notes.GetProperty(d).GetProperty("opponent").GetInt32();
        Assert.True(Total("easy") <= Total("normal") && Total("normal") <= Total("hard"));
        Assert.True(File.Exists(data.PathOf("chart.json")));

        // The same call now fails because the first run left chart.json there. The last call
        // succeeds on that same path only because force is set.
        Assert.Equal(1, ChartMakeCommand.Run(ctx, audio, null, DifficultType.Hard, force: false));
        Assert.Contains("exists; give --force", errors.ToString());
        Assert.Equal(0, ChartMakeCommand.Run(ctx, audio, data.PathOf("chart.json"), DifficultType.Easy, force: true));
    }

    [Theory]
    [InlineData("pipe.wav", "pipe.wav holds no data (it is empty, or a pipe, socket or device)")]
    [InlineData("huge.wav", "huge.wav is 1536 MB; at most 200 MB is read")]
    [InlineData("link.wav", "link.wav holds no data (it is empty, or a pipe, socket or device)")] // a link is measured by what it leads to
    public void Chart_make_takes_the_songs_folders_limits_and_says_in_one_line_what_it_will_not_read(string name, string problem)
    {
        using var data = new TestFolder();
        string audio = data.PathOf(name);
        // The pipe is made for the link case too, since the link points at it. Where a pipe cannot
        // be made the test returns early and passes without checking anything.
        if (name != "huge.wav" && !Testing.SpecialFiles.MakePipe(data.PathOf("pipe.wav"))) return;
        if (name == "link.wav") File.CreateSymbolicLink(audio, "pipe.wav");
        // Starts from real music, so size is the only reason to refuse it. 1536 * 1024 * 1024
        // bytes is the 1536 MB in the expected message.
        if (name == "huge.wav") Testing.SpecialFiles.MakeSparse(data.Write(name, Music()), 1536L * 1024 * 1024);
        var output = new StringWriter();
        var errors = new StringWriter();
        var ctx = new CliContext(output, errors) { RouteLog = false };

        // Opening a pipe that has no writer can block forever, so the command runs under a 30 s
        // limit.
        int exit = Testing.SpecialFiles.Within(TimeSpan.FromSeconds(30), () => ChartMakeCommand.Run(ctx, audio, null, DifficultType.Hard, force: false));

        Assert.Equal(1, exit);
        // Comparing the whole list proves there is a single error line. For the link, the message
        // names the link and not its target.
        Assert.Equal([$"error: {audio} cannot be read: {problem}"], errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("", output.ToString());
        Assert.DoesNotContain(Directory.GetFiles(data.Root), f => f.EndsWith(".json", StringComparison.Ordinal));
    }

    [Fact]
    public void Chart_make_without_a_difficulty_writes_the_three_charts_a_song_folder_plays_and_replaces_none_unasked()
    {
        using var data = new TestFolder();
        string audio = data.Write("song/track.wav", Music());
        string easy = data.Write("song/chart-easy.json", "mine");
        var output = new StringWriter();
        var errors = new StringWriter();
        var ctx = new CliContext(output, errors) { RouteLog = false };

        // A null difficulty asks for all three charts. One existing file refuses the whole set, so
        // neither of the other two is written and the player's text stays as it was.
        Assert.Equal(1, ChartMakeCommand.Run(ctx, audio, null, null, force: false));
        Assert.Contains("chart-easy.json exists; give --force", errors.ToString());
        Assert.Equal(["chart-easy.json", "track.wav"], Directory.GetFiles(data.PathOf("song")).Select(Path.GetFileName).Order());
        Assert.Equal("mine", File.ReadAllText(easy));

        File.Delete(easy);
        Assert.Equal(0, ChartMakeCommand.Run(ctx, audio, null, null, force: false));
        // The writer is shared by both runs, so parsing it as one document also shows that the
        // refused run printed nothing to it.
        var charts = System.Text.Json.JsonDocument.Parse(output.ToString()).RootElement.GetProperty("charts");
        Assert.Equal(["Easy", "Normal", "Hard"], charts.EnumerateArray().Select(c => c.GetProperty("difficulty").GetString()));
        Assert.Equal(["chart-easy.json", "chart-normal.json", "chart.json", "track.wav"], Directory.GetFiles(data.PathOf("song")).Select(Path.GetFileName).Order());
    }
}
