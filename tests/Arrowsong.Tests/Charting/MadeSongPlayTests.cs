/*
 * Plays song folders from disk through the real play command, headless and with auto play, and
 * reads the JSON report it prints. One test lets the scan make the charts and checks that each
 * difficulty plays its own file in full; the other supplies a single hand-written chart and checks
 * that Easy thins it. The generated content is shared by the class, but each test takes a new data
 * folder, so songs cannot leak between them.
 */
using System.Text.Json;
using Arrowsong.App;
using Arrowsong.Cli;
using Arrowsong.Content.Catalogue;
using Arrowsong.Content.Generator.Music;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Backends;
using Arrowsong.Engine.Resources;
using Arrowsong.Rhythm.Chart;
using Arrowsong.Tests.Match;

namespace Arrowsong.Tests.Charting;

/// <summary>A folder that held only music, once charted, plays a chart of its own at each difficulty through the game.</summary>
public sealed class MadeSongPlayTests(GeneratedContent content) : IClassFixture<GeneratedContent>
{
    [Fact]
    public async Task A_made_folder_plays_three_charts_easy_fewer_than_normal_fewer_than_hard_and_auto_play_wins_each()
    {
        string data = content.NewDataFolder();
        string folder = Path.Combine(data, "songs", "Mine", "made");
        Directory.CreateDirectory(folder);
        // beats, swung-free eighths and sixteenths, so each difficulty has a grid of its own to take
        File.WriteAllBytes(Path.Combine(folder, "track.wav"), WavEncoder.Encode(new ClickTrack(120, 12, Sixteenths: true).Render(), 22050));
        var resources = new ResourceRegistry();

        var scan = CustomSongLoader.Scan(data, resources);
        // The charts are written by background jobs, so the files can be read only after these
        // finish.
        await Task.WhenAll(scan.ChartsBeingMade);

        var song = Assert.Single(scan.Songs).Song;
        // The order matters: the loops below cast the index to DifficultType, so position 0 must
        // be Easy's file and position 2 Hard's.
        var files = new[] { "chart-easy.json", "chart-normal.json", "chart.json" };
        Assert.Equal(files.Order(), Directory.GetFiles(folder, "*.json").Select(Path.GetFileName).Order());
        var counts = new int[3];
        for (int i = 0; i < 3; i++)
        {
            string text = File.ReadAllText(Path.Combine(folder, files[i]));
            // the song listed before its charts were made reads them once they are there
            Assert.Equal(text, resources.Load<string>("Json/" + song.ChartName((DifficultType)i)));
            counts[i] = ChartReader.Read(System.Text.Encoding.UTF8.GetBytes(text)).Notes.Count(n => n.IsPlayers && n.Lane is >= 0 and <= 3);
        }
        // Strictly rising counts show that the three files differ; one chart copied three times
        // would fail here.
        Assert.True(counts[0] > 0 && counts[0] < counts[1] && counts[1] < counts[2], string.Join(", ", counts));

        // the next start reads the three charts from the folder, each played as written (nothing thinned)
        for (int i = 0; i < 3; i++)
        {
            var report = Play(data, (DifficultType)i);
            // The expected score is 100 for each player note with no misses, so 20 notes must give
            // 2000. Matching playerNotes to the file's own count is what shows that nothing was
            // thinned.
            Assert.Equal(("win", counts[i], counts[i] * 100, 0), (report.GetProperty("result").GetString(),
                report.GetProperty("playerNotes").GetInt32(), report.GetProperty("score").GetInt32(), report.GetProperty("misses").GetInt32()));
        }
    }

    [Fact]
    public void A_players_folder_with_only_chart_json_plays_it_thinned_on_easy_as_before()
    {
        string data = content.NewDataFolder();
        string folder = Path.Combine(data, "songs", "Mine", "made");
        Directory.CreateDirectory(folder);
        //   one lane every 0.25 s: Easy's 0.48 s thinning keeps every other one
        var notes = string.Join(",", Enumerable.Range(0, 16).Select(k => $"[{1000 + k * 250},0,0]"));
        string chart = "{\"song\":{\"bpm\":120,\"notes\":[{\"mustHitSection\":true,\"sectionNotes\":[" + notes + "]}]}}";
        File.WriteAllText(Path.Combine(folder, "chart.json"), chart);
        // Six seconds of music outlast the last note, which is at 4.75 s.
        File.WriteAllBytes(Path.Combine(folder, "track.wav"), WavEncoder.Encode(new ClickTrack(120, 6).Render(), 22050));

        var easy = Play(data, DifficultType.Easy);
        var hard = Play(data, DifficultType.Hard);

        Assert.Equal(("win", "win"), (easy.GetProperty("result").GetString(), hard.GetProperty("result").GetString()));
        Assert.Equal(16, hard.GetProperty("playerNotes").GetInt32());
        // Notes at 1000, 1500 and so on up to 4500 ms survive, which makes 8; the ones between
        // come only 0.25 s after a kept note.
        Assert.Equal(8, easy.GetProperty("playerNotes").GetInt32());
        // Playing must neither add charts for the other difficulties nor rewrite the player's own
        // file.
        Assert.Equal(["chart.json", "track.wav"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        Assert.Equal(chart, File.ReadAllText(Path.Combine(folder, "chart.json")));
    }

    /// <summary>
    /// Runs one song to its end and returns the printed report. The song name is fixed, so a test's
    /// folder must be called "made" for the request to find it.
    /// </summary>
    private JsonElement Play(string data, DifficultType difficulty)
    {
        var stdout = new StringWriter();
        var errors = new StringWriter();
        var options = new GameOptions { DataDir = data, ContentDir = content.Content, Headless = true, AutoPlay = true };
        int code = PlayCommand.Run(new PlayCommand.Request { Song = "Made", Difficulty = difficulty, Json = true, Options = options },
            stdout, errors, new HeadlessBackend());
        Assert.True(code == 0, $"exit {code}: {errors}");
        // The clone does not depend on its JsonDocument, so callers can keep the element after the
        // document is gone.
        return JsonDocument.Parse(stdout.ToString()).RootElement.Clone();
    }
}
