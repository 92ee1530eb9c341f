/*
 * Runs the chart inspect and chart import commands and judges them by exit code, standard output
 * and error text. Input files are written to a TestFolder from the fixtures' text, so nothing
 * depends on files kept elsewhere. The import test goes full circle: it loads the written folder
 * with CustomSongLoader and reads the chart back with the game's ChartReader.
 */
using System.Text.Json;
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Resources;
using Arrowsong.Rhythm.Chart;
using Arrowsong.Tests.Catalogue;
using static Arrowsong.Tests.Import.ImportFixtures;

namespace Arrowsong.Tests.Import;

public sealed class ChartImportCommandTests
{
    private static (int Code, string Out, string Error) Run(params string[] args) => Rhythm.ChartCommandsTests.Run(args);

    [Fact]
    public void Inspect_prints_the_chart_a_difficulty_plays_with_the_song_and_its_source()
    {
        using var files = new TestFolder();
        string path = files.Write("timed.sm", StepChartReaderTests.Sm);

        var (code, output, error) = Run("chart", "inspect", path, "--difficulty", "normal");

        Assert.True(code == 0, error);
        // The whole of standard output must parse as one JSON document, so messages for the reader
        // have to go to the error stream.
        var json = JsonDocument.Parse(output).RootElement;
        Assert.Equal(("Hand Timed", "Clockwork", "Normal", "Hard 8", 9), (json.GetProperty("title").GetString(), json.GetProperty("artist").GetString(),
            json.GetProperty("difficulty").GetString(), json.GetProperty("source").GetString(), json.GetProperty("playerNotes").GetInt32()));
        var first = json.GetProperty("notes")[4];
        Assert.Equal((2.1, 0, 1400.0, true), (first.GetProperty("time").GetDouble(), first.GetProperty("lane").GetInt32(),
            Math.Round(first.GetProperty("pressTime").GetDouble(), 2), first.GetProperty("mustHit").GetBoolean()));
        // The command succeeds and still mentions dance-double on the error stream, so text there
        // does not by itself mean failure.
        Assert.Contains("dance-double", error);
    }

    [Fact]
    public void Inspect_of_a_broken_file_is_one_error_naming_the_file_and_line()
    {
        using var files = new TestFolder();
        // Moving one note of the good fixture to -5 ms makes it the reason for the failure, and
        // its line number is expected in the message.
        string path = files.Write("bad.osu", OsuChartReaderTests.FourKey.Replace("64,192,1000,1,0", "64,192,-5,1,0"));

        var (code, output, error) = Run("chart", "inspect", path);

        Assert.Equal((1, ""), (code, output));
        Assert.Equal("error: bad.osu: line 30: the time -5 ms comes before the music starts", error.Trim());
    }

    [Fact]
    public void Import_writes_a_song_folder_of_the_games_own_format_that_plays_the_same_notes()
    {
        using var files = new TestFolder();
        string osz = files.PathOf("in/small.osz");
        // Two charts of unequal size: Lively with the fixture's five notes and Calm with only its
        // first two.
        Osz(osz, ("track.wav", TestFolder.Wav(7.0)), ("lively.osu", Text(OsuChartReaderTests.FourKey)), ("calm.osu", Text(OsuDifficulty("Calm", 2))));
        string outDir = files.PathOf("data/songs/Mine/small");

        var (code, _, error) = Run("chart", "import", osz, "--out", outDir);

        Assert.True(code == 0, error);
        Assert.Equal(new[] { "chart-easy.json", "chart-normal.json", "chart.json", "song.json", "track.wav" }, Directory.GetFiles(outDir).Select(Path.GetFileName).Order());
        var resources = new ResourceRegistry();
        var song = CustomSongLoader.Scan(files.PathOf("data"), resources, loadSprites: false).Songs.Single().Song;
        Assert.Equal(("A Small Test", "The Testers"), (song.nameSong, song.artist));
        // With two charts, Easy takes the lighter one, and Normal and Hard share the heavier.
        Assert.Equal([("Calm", 0f), ("Lively", 0f), ("Lively", 0f)], song.difficult.Select(d => (d.sourceName, d.optimize)));
        var hard = ChartReader.Read(resources.Load<string>("Json/" + song.ChartName(DifficultType.Hard))!).Notes.Where(n => n.IsPlayers);
        // TimeUs is in microseconds, so dividing by 1000 gives the milliseconds of the .osu text.
        // The repeated 2000 is two notes struck together, and both must survive.
        Assert.Equal([1000, 1500, 2000, 2000, 5000], hard.Select(n => n.TimeUs / 1000));

        // a second import does not overwrite the folder unless asked
        Assert.Equal(1, Run("chart", "import", osz, "--out", outDir).Code);
        // The same call on the same existing folder is refused with code 1 above, so --force alone
        // makes the difference.
        Assert.Equal(0, Run("chart", "import", osz, "--out", outDir, "--force").Code);
    }
}
