/*
 * Runs the chart inspect and chart check commands in-process and compares exit codes, standard
 * output and standard error. Run builds a root command around ChartCommands and collects both
 * streams as text. Inspect tests write one chart file to a temporary folder, while check tests
 * build a small data folder with a catalogue, charts, music and custom songs. Exit code 0 means no
 * problems, 1 a broken chart or reported problems, and 2 options that cannot be combined.
 */
using System.CommandLine;
using System.IO.Compression;
using System.Text.Json;
using Arrowsong.Cli;
using Arrowsong.Engine.Logging;
using Arrowsong.Tests.Catalogue;

namespace Arrowsong.Tests.Rhythm;

public sealed class ChartCommandsTests
{
    /// <summary>
    /// Covers the cases inspect has to sort out: entries out of order, a pair 50 ms apart, two
    /// actions, and a hold in lane 6 of an opponent section. That hold comes out as lane 2 of the
    /// player, since lanes from 4 up belong to the other side and 6 - 4 = 2.
    /// </summary>
    private const string Fixture = """
        {"song":{"notes":[
          {"mustHitSection":true,"sectionNotes":[[1000,1,0],[4000,0,0,"Fade"],[1050,1,0]]},
          {"mustHitSection":false,"sectionNotes":[[3000,-1,"Change Character",0,0],[2500,6,750]]}
        ]}}
        """;

    /// <summary>Runs a `chart` command line as the program would, with its output and errors captured.</summary>
    internal static (int Code, string Out, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var root = new RootCommand("test");
        // The same two writers go to the command's context and to the parser's invocation below,
        // so messages from either end up in the captured text.
        root.Subcommands.Add(ChartCommands.Create(() => new CliContext(output, error)));
        int code = root.Parse(args).Invoke(new InvocationConfiguration { Output = output, Error = error });
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Time and press length are passed as text, because the exact number format is part of the
    /// check: 1.0 for a time, but 0 for a press length.
    /// </summary>
    private static string Note(string time, int lane, string press, bool player, string action = "") =>
        $"{{\"time\":{time},\"lane\":{lane},\"pressTime\":{press},\"mustHit\":{(player ? "true" : "false")},\"action\":\"{action}\"}}";

    /// <summary>
    /// The player's notes at 1.00 and 1.05 are the only close pair. No option, a spacing of 0.01
    /// and hard all keep the second, while normal removes it.
    /// </summary>
    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--space", "0.01" }, true)]
    [InlineData(new[] { "--difficulty", "normal" }, false)]
    [InlineData(new[] { "--difficulty", "hard" }, true)]
    public void Inspect_prints_the_sorted_thinned_chart_as_json(string[] options, bool keeps105)
    {
        using var dir = new TestFolder();
        string file = dir.Write("chart.json", Fixture);

        var (code, output, error) = Run(["chart", "inspect", file, .. options]);

        var notes = new List<string> { Note("1.0", 1, "0", true) };
        if (keeps105) notes.Add(Note("1.05", 1, "0", true));
        notes.AddRange([Note("2.5", 2, "750", true), Note("3.0", -1, "0", false, "Change Character"), Note("4.0", 0, "0", true, "Fade")]);
        // The notes are sorted by time but the actions stay in reading order, so 4.0 comes before
        // 3.0 here.
        string expected = "{\"notes\":[" + string.Join(",", notes) + "],"
                          + "\"actions\":[{\"time\":4.0,\"action\":\"Fade\"},{\"time\":3.0,\"action\":\"Change Character\"}],"
                          + "\"actionTable\":[\"Fade\",\"Change Character\"]}\n";
        Assert.Equal((0, expected, ""), (code, output, error));
    }

    [Fact]
    public void Inspect_of_a_broken_chart_exits_1_with_one_error_line()
    {
        using var dir = new TestFolder();
        string file = dir.Write("broken.json", "{\"song\":{\"notes\":[{\"sectionNotes\":[[1000,1,0],[\"abc\",1,0]]}]}}");

        // Although the first entry is valid, nothing of the chart is printed: standard output
        // stays empty and the error names section and entry, both counted from 0.
        var (code, output, error) = Run("chart", "inspect", file);

        Assert.Equal((1, "", "error: section 0, entry 1: the time \"abc\" is not a number\n"), (code, output, error));
    }

    [Fact]
    public void Inspect_refuses_both_thinning_options()
    {
        using var dir = new TestFolder();
        // Both options set the spacing, so giving both is refused with code 2, apart from the 1
        // used for a broken chart.
        var (code, output, error) = Run("chart", "inspect", dir.Write("c.json", Fixture), "--space", "0.1", "--difficulty", "easy");
        Assert.Equal((2, ""), (code, output));
        Assert.StartsWith("error: ", error);
    }

    [Fact]
    public void Check_reports_unreadable_charts_missing_player_notes_and_notes_past_the_music()
    {
        using var data = new TestFolder();
        // Each song stands for one case: a clean chart, a note after the music, a missing chart
        // file, and a chart with opponent notes only whose music is not in the content catalogue.
        data.Write("content/songs.json", """
            {"mods":[{"nameMod":"Starter","songs":[
              {"name":"good","nameSong":"Good","nameJson":"good","music":"Music/short"},
              {"name":"late","nameSong":"Late","nameJson":"late","music":"Music/short"},
              {"name":"gone","nameSong":"Gone","nameJson":"gone","music":"Music/short"},
              {"name":"quiet","nameSong":"Quiet","nameJson":"quiet","music":"Music/elsewhere"}
            ]}]}
            """);
        data.Write("content/Json/good.json", "{\"song\":{\"notes\":[{\"mustHitSection\":true,\"sectionNotes\":[[1000,1,0],[1900,2,0]]}]}}");
        // The music lasts 2 s, so the note at 2.5 s is late. The Fade action at 3 s is not a note
        // and is left out of the count and of the last time reported.
        data.Write("content/Json/late.json", "{\"song\":{\"notes\":[{\"mustHitSection\":true,\"sectionNotes\":[[1000,1,0],[2500,2,0],[3000,-1,\"Fade\"]]}]}}");
        data.Write("content/Json/quiet.json", "{\"song\":{\"notes\":[{\"mustHitSection\":false,\"sectionNotes\":[[1000,1,0]]}]}}");
        data.Write("content/catalog.json", """{"version":1,"items":{"Music/short":{"type":"audio","bundle":"Music/short.zip","entry":"music.wav"}}}""");
        Directory.CreateDirectory(data.PathOf("content/Music"));
        // The entry and then the archive are closed at the end of this statement. The zip's
        // directory is written only on closing, so the command could not read it otherwise.
        using (var zip = ZipFile.Open(data.PathOf("content/Music/short.zip"), ZipArchiveMode.Create))
        using (var entry = zip.CreateEntry("music.wav").Open())
            entry.Write(TestFolder.Wav(2.0));
        // Four letters of a header are not enough to pass as audio, so the whole custom folder is
        // skipped.
        data.Write("songs/Mine/broken/a.wav", "RIFF");
        data.Write("songs/Mine/broken/chart.json", "{}");

        var (code, output, error) = Run("chart", "check", "--data-dir", data.Root);

        Assert.Equal(1, code);
        using var report = JsonDocument.Parse(output);
        // Counts the four catalogue songs, with the one whose chart is missing among them. The
        // skipped custom folder is not counted, though it is listed as a problem with an empty
        // song name.
        Assert.Equal(4, report.RootElement.GetProperty("checked").GetInt32());
        var problems = report.RootElement.GetProperty("problems").EnumerateArray()
            .Select(p => (p.GetProperty("song").GetString(), p.GetProperty("problem").GetString())).ToList();
        Assert.Equal(
            [
                ("Late", "1 note after the end of the music (the last at 2.5 s; the music lasts 2 s)"),
                ("Gone", "unreadable: the chart file is missing"),
                ("Quiet", "no player notes"),
                ("", "the song folder was skipped: the audio file a.wav is not WAV, OGG or MP3 data"),
            ], problems);
        // A check that could not be made is a note and not a problem, so Quiet appears here for
        // its music and above for its lack of player notes.
        var note = Assert.Single(report.RootElement.GetProperty("notes").EnumerateArray());
        Assert.Equal("the end-of-music check was skipped: the content catalogue has no item \"Music/elsewhere\"", note.GetProperty("note").GetString());
        Assert.Contains("[warn] Custom songs: the folder 'Mine/broken' was skipped", error); // log lines go to standard error
    }

    [Fact]
    public void Check_of_a_sound_catalogue_exits_0()
    {
        using var data = new TestFolder();
        data.Write("content/songs.json", """{"mods":[{"nameMod":"A","songs":[{"name":"s","nameSong":"S","nameJson":"s","music":""}]}]}""");
        data.Write("content/Json/s.json", "{\"song\":{\"notes\":[{\"mustHitSection\":true,\"sectionNotes\":[[1000,1,0]]}]}}");

        var (code, output, _) = Run("chart", "check", "--data-dir", data.Root, "--content", data.PathOf("content"));

        // The song has no music, which adds a note to the report, but notes alone leave the exit
        // code at 0.
        Assert.Equal(0, code);
        Assert.Equal("{\"checked\":1,\"problems\":[],\"notes\":[{\"mod\":\"A\",\"song\":\"S\",\"chart\":\"Json/s.json\",\"note\":\"the end-of-music check was skipped: the song has no music\"}]}\n", output);
    }
}
