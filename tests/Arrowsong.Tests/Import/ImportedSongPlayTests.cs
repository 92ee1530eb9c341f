/*
 * Drops a chart and its audio into a fresh data folder, runs the play command on it and reads the
 * JSON report. Play is the path both tests share: it starts the game with automatic play on a
 * headless backend, insists on exit code 0 and hands back the report. The note counts expected
 * come from the fixtures, so they change with them.
 */
using System.Text.Json;
using Arrowsong.App;
using Arrowsong.Cli;
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Backends;
using Arrowsong.Tests.Catalogue;
using Arrowsong.Tests.Match;
using static Arrowsong.Tests.Import.ImportFixtures;

namespace Arrowsong.Tests.Import;

/// <summary>Imported songs played through the game, headless, the player's lanes auto-played.</summary>
public sealed class ImportedSongPlayTests(GeneratedContent content) : IClassFixture<GeneratedContent>
{
    [Fact]
    public void An_osz_dropped_in_a_mod_folder_plays_its_audio_from_the_archive_and_auto_play_wins_every_note_of_the_file()
    {
        string data = content.NewDataFolder();
        Osz(Path.Combine(data, "songs", "Imports", "small.osz"), ("track.wav", TestFolder.Wav(7.0)), ("lively.osu", Text(OsuChartReaderTests.FourKey)));

        var report = Play(data, "A Small Test", DifficultType.Hard);

        Assert.Equal(("win", 5, 0), (report.GetProperty("result").GetString(), report.GetProperty("playerNotes").GetInt32(), report.GetProperty("misses").GetInt32()));
        // the player rests from 2.75 s to 5 s: the opponent sings back what came before
        Assert.True(report.GetProperty("opponentNotes").GetInt32() > 0);
    }

    /// <summary>
    /// The file's one playable chart is named Hard, yet Normal is asked for and still gives its
    /// nine notes; the hold counts as one note.
    /// </summary>
    [Fact]
    public void A_step_chart_folder_plays_and_auto_play_wins_every_note_of_the_file()
    {
        string data = content.NewDataFolder();
        string folder = Path.Combine(data, "songs", "Imports", "timed");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "beat.wav"), TestFolder.Wav(6.0));
        File.WriteAllText(Path.Combine(folder, "timed.sm"), StepChartReaderTests.Sm);

        var report = Play(data, "Hand Timed", DifficultType.Normal);

        Assert.Equal(("win", 9, 0), (report.GetProperty("result").GetString(), report.GetProperty("playerNotes").GetInt32(), report.GetProperty("misses").GetInt32()));
    }

    private JsonElement Play(string data, string song, DifficultType difficulty)
    {
        var stdout = new StringWriter();
        var errors = new StringWriter();
        var options = new GameOptions { DataDir = data, ContentDir = content.Content, Headless = true, AutoPlay = true };
        int code = PlayCommand.Run(new PlayCommand.Request { Song = song, Difficulty = difficulty, Json = true, Options = options },
            stdout, errors, new HeadlessBackend());
        // Checked before the output is parsed, so a failed run shows its error text and not a JSON
        // error.
        Assert.True(code == 0, $"exit {code}: {errors}");
        // Clone gives an element that no longer depends on the parsed document.
        return JsonDocument.Parse(stdout.ToString()).RootElement.Clone();
    }
}
