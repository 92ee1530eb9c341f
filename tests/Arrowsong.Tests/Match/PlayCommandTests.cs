/*
 * Runs the play command in two ways and judges it by the JSON report, exit code or error text it
 * gives. PlayProcess and Run go through the fixture's content.Play, for the catalogue, frame-rate
 * and bad-argument tests. PlayInProcess calls PlayCommand.Run directly on a headless backend, for
 * the lost match and the song made from files. Both routes read the same generated content, while
 * each in-process run gets a data folder from the fixture and its own writers.
 */
using System.IO.Compression;
using System.Text.Json;
using Arrowsong.App;
using Arrowsong.Cli;
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Backends;
using Xunit.Abstractions;

namespace Arrowsong.Tests.Match;

/// <summary>
/// The play command over the built-in songs: auto-play wins every song at every difficulty with no miss, and a
/// player who does nothing loses with the rest of the song shown. Each catalogue run is a real headless
/// `arrowsong play` process; they run side by side.
/// </summary>
public sealed class PlayCommandTests(GeneratedContent content, ITestOutputHelper output) : IClassFixture<GeneratedContent>
{
    /// <summary>
    /// One frame at 60 a second, about 16.67 ms. It bounds how far off a note may arrive in the
    /// catalogue runs, which pass no --fps.
    /// </summary>
    private const double FrameMs = 1000.0 / 60.0;

    [Fact]
    [Trait("Category", "Catalogue")]
    public async Task Auto_play_wins_every_built_in_song_at_every_difficulty_without_a_miss()
    {
        var table = SongTableLoader.Load(content.Content, resources: null, loadSprites: false);
        // Distinct plays a song once even when several mods list it. The count check then fails
        // early if the table holds fewer or more songs than were generated.
        var songs = table.mod.SelectMany(m => m.songs).Select(s => s.nameSong).Distinct().ToList();
        Assert.Equal(content.Summary.Songs, songs.Count);
        // Three runs for each song; the number beside each level is the reward the report must
        // show for a win at it.
        var runs = songs.SelectMany(s => new[] { ("easy", 20), ("normal", 30), ("hard", 50) }.Select(d => (Song: s, Level: d.Item1, Reward: d.Item2))).ToList();
        // Each run is a whole process, so at most half the processors' number run at once, and
        // never fewer than two: 16 processors give 8 slots, 2 still give 2.
        using var slots = new SemaphoreSlim(Math.Max(2, Environment.ProcessorCount / 2));

        var reports = await Task.WhenAll(runs.Select(async run =>
        {
            await slots.WaitAsync();
            // The finally hands the slot back even when a run throws; without it the waiting runs
            // could stall for good.
            try { return (run, Json: await PlayProcess("--song", run.Song, "--difficulty", run.Level, "--autoplay", "--headless", "--json")); }
            finally { slots.Release(); }
        }));

        // Failures are gathered and asserted together at the end, so one bad run does not hide the
        // others.
        var problems = new List<string>();
        foreach (var ((song, level, reward), json) in reports)
        {
            output.WriteLine($"{song} {level}: {json?.RootElement.GetRawText()}");
            // A null report means the process printed no JSON line. The checks below read from it,
            // so the loop must move on here.
            if (json == null) { problems.Add($"{song} {level}: no report"); continue; }
            var r = json.RootElement;
            int score = r.GetProperty("score").GetInt32(), notes = r.GetProperty("playerNotes").GetInt32();
            if (r.GetProperty("result").GetString() != "win") problems.Add($"{song} {level}: {r.GetProperty("result")}");
            if (r.GetProperty("misses").GetInt32() != 0) problems.Add($"{song} {level}: {r.GetProperty("misses")} misses");
            // A Perfect is worth 100. The test for zero notes is needed because an empty chart
            // would otherwise pass, 0 being 0 * 100.
            if (score != notes * 100 || notes == 0) problems.Add($"{song} {level}: score {score} for {notes} notes"); // every one Perfect
            if (r.GetProperty("reward").GetInt32() != reward) problems.Add($"{song} {level}: reward {r.GetProperty("reward")}");
            if (r.GetProperty("arrivalErrorMs").GetProperty("max").GetDouble() > FrameMs + 0.01)
                problems.Add($"{song} {level}: a note arrived {r.GetProperty("arrivalErrorMs").GetProperty("max")} ms off");
        }
        Assert.Empty(problems);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    [InlineData(1000)]
    public async Task Headless_auto_play_steps_at_the_asked_frame_rate_and_reports_its_results(int fps)
    {
        var json = await PlayProcess("--song", "Tutorial", "--difficulty", "hard", "--autoplay", "--headless", "--json", "--fps", fps.ToString());
        Assert.NotNull(json);
        var r = json.RootElement;
        output.WriteLine(r.GetRawText());
        int notes = r.GetProperty("playerNotes").GetInt32();
        Assert.Equal("win", r.GetProperty("result").GetString());
        // The allowed error shrinks with the frame: about 33.8 ms at 30 fps, 1.5 ms at 1000 fps.
        Assert.InRange(r.GetProperty("arrivalErrorMs").GetProperty("max").GetDouble(), 0, 1000.0 / fps + 0.5);
        Assert.InRange(r.GetProperty("accuracy").GetDouble(), 99, 100);
        // A longest combo equal to the note count means the combo was never broken.
        Assert.Equal(notes, r.GetProperty("maxCombo").GetInt32());
        var judged = r.GetProperty("judgements");
        // The judgement counts must add up to the notes, so no note went unjudged or was counted
        // twice.
        Assert.Equal(notes, judged.EnumerateObject().Sum(j => j.Value.GetInt32()));
        Assert.Equal(0, judged.GetProperty("miss").GetInt32());
        // The mean can be negative when hits fall early, so its size is compared, not its sign.
        Assert.InRange(Math.Abs(r.GetProperty("hitErrorMs").GetProperty("mean").GetDouble()), 0, 1000.0 / fps + 0.5);
        Assert.True(r.GetProperty("hitErrorMs").GetProperty("sd").GetDouble() >= 0);
        // the virtual clock ran at the asked rate: the frames span the song's length at that rate
        Assert.True(r.GetProperty("frames").GetInt32() > fps * 10, $"only {r.GetProperty("frames")} frames at {fps} fps");
    }

    [Fact]
    public void Without_auto_play_and_no_input_the_match_is_lost_with_the_share_played_shown()
    {
        var report = PlayInProcess(new PlayCommand.Request { Song = "Tutorial", Difficulty = DifficultType.Easy, Json = true });

        Assert.Equal("lose", report.GetProperty("result").GetString());
        double played = report.GetProperty("ratioPlayed").GetDouble();
        Assert.InRange(played, 0.01, 0.99);
        var shown = System.Text.RegularExpressions.Regex.Match(report.GetProperty("losePopup").GetString()!, "^You played (\\d+)% of the song$");
        Assert.True(shown.Success, report.GetProperty("losePopup").GetString());
        // the report rounds the share to 4 places, which may carry it over the next whole percent
        double floor = Math.Floor(played * 100 + 1e-6);
        // The popup may show one percent less than the report suggests: a share of 0.42996 is
        // reported as 0.43, giving a floor of 43, while the popup cuts it to 42. The 1e-6 above
        // guards against products such as 0.29 * 100, which lands just under 29.
        Assert.InRange(double.Parse(shown.Groups[1].Value), floor - 1, floor);
        Assert.Equal(0, report.GetProperty("reward").GetInt32());
        Assert.Equal(10, report.GetProperty("misses").GetInt32()); // ten misses of 0.05 from half health
    }

    [Fact]
    public void A_chart_and_music_from_files_play_as_a_song_of_their_own_and_a_broken_chart_is_reported()
    {
        string folder = content.NewDataFolder();
        string chart = Path.Combine(folder, "mine.json"), broken = Path.Combine(folder, "broken.json"), music = Path.Combine(folder, "mine.qoa");
        File.Copy(Path.Combine(content.Content, "Json", "tutorial.json"), chart);
        // The only note entry has two numbers instead of three, so reading must stop at section 0,
        // entry 0, the place the error names.
        File.WriteAllText(broken, "{\"song\": {\"notes\": [{\"sectionNotes\": [[1000, 1]]}]}}");
        using (var zip = ZipFile.OpenRead(Path.Combine(content.Content, "Music", "tutorial.zip")))
            zip.Entries.First(e => e.Name.EndsWith(".qoa")).ExtractToFile(music);

        var played = PlayInProcess(new PlayCommand.Request { ChartFile = chart, MusicFile = music, Difficulty = DifficultType.Hard, Json = true },
            autoPlay: true);
        // A chart that cannot be read exits with 1 but still prints a report, whose result is
        // "error".
        var failed = PlayInProcess(new PlayCommand.Request { ChartFile = broken, MusicFile = music, Json = true }, expectedExit: 1);

        // The song takes its name from the chart file, mine.json, without the extension.
        Assert.Equal(("mine", "win"), (played.GetProperty("song").GetString(), played.GetProperty("result").GetString()));
        Assert.Equal("error", failed.GetProperty("result").GetString());
        Assert.StartsWith("\"broken\" could not be played: its chart cannot be read (section 0, entry 0:", failed.GetProperty("error").GetString());
    }

    [Theory]
    [InlineData(new[] { "--song", "No Such Song", "--headless" }, 2, "error: there is no song named \"No Such Song\"; the songs are: \"Tutorial\"")]
    [InlineData(new[] { "--headless" }, 2, "error: give --song NAME, or --chart FILE with --music FILE")]
    [InlineData(new[] { "--chart", "x.json", "--headless" }, 2, "error: give --song NAME, or --chart FILE with --music FILE")]
    public async Task Asking_for_nothing_playable_says_what_to_give(string[] args, int exit, string message)
    {
        var (code, _, errors) = await Run(args);
        Assert.Equal(exit, code);
        Assert.Contains(message, errors);
    }

    /// <summary>
    /// Checks the exit code before parsing, so an unexpected failure shows up as a wrong code and
    /// not as a JSON error.
    /// </summary>
    private JsonElement PlayInProcess(PlayCommand.Request request, bool autoPlay = false, int expectedExit = 0)
    {
        var stdout = new StringWriter();
        var options = new GameOptions
        {
            DataDir = content.NewDataFolder(), ContentDir = content.Content, Headless = true, AutoPlay = autoPlay ? true : null,
        };
        int code = PlayCommand.Run(request with { Options = options }, stdout, new StringWriter(), new HeadlessBackend());
        Assert.Equal(expectedExit, code);
        // Clone detaches the element from its document, so callers can keep it without holding or
        // disposing the document.
        return JsonDocument.Parse(stdout.ToString()).RootElement.Clone();
    }

    /// <summary>
    /// Takes the last output line that starts with a brace, so other lines printed around the
    /// report do no harm. A non-zero exit is only logged; callers must handle the null returned
    /// when no such line exists.
    /// </summary>
    private async Task<JsonDocument?> PlayProcess(params string[] args)
    {
        var (code, stdout, errors) = await Run(args);
        // Logs at most the last 2000 characters; Math.Min keeps the range valid when the text is
        // shorter.
        if (code != 0) output.WriteLine($"exit {code}: {errors[^Math.Min(errors.Length, 2000)..]}");
        var line = stdout.Split('\n').LastOrDefault(l => l.StartsWith('{'));
        return line == null ? null : JsonDocument.Parse(line);
    }

    private Task<(int Code, string Out, string Errors)> Run(string[] args) => content.Play(args);
}
