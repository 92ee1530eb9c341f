using System.Text.Json;
using Arrowsong.App;
using Arrowsong.Cli;
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Backends;
using Arrowsong.Tests.Catalogue;
using static Arrowsong.Tests.Rhythm.ChartText;

namespace Arrowsong.Tests.Match;

/// <summary>A match always ends, also when its chart runs on past the end of its music.</summary>
public sealed class MatchEndTests(GeneratedContent content) : IClassFixture<GeneratedContent>
{
    //  music: |==== 2 s ====|
    //  notes:   1.0   1.8        3.0   4.5        (the last two come after the music has ended)
    //  clock: music position ─┘└─ runs on from the music's end until the last note has passed, then the win
    private static readonly string LongChart = Chart(Section(true, "[1000, 0, 0]", "[1800, 1, 0]", "[3000, 2, 0]", "[4500, 3, 0]"));

    [Theory]
    [InlineData(true, 400, 0)]
    [InlineData(false, 0, 4)] // four misses from half health are no loss: the match runs to its win
    public void A_chart_longer_than_its_music_still_ends_in_a_win(bool autoPlay, int score, int misses)
    {
        using var files = new TestFolder();
        string chart = files.Write("long.json", LongChart), music = files.Write("short.wav", TestFolder.Wav(2.0));
        var stdout = new StringWriter();
        var options = new GameOptions
        {
            DataDir = content.NewDataFolder(), ContentDir = content.Content, Headless = true, AutoPlay = autoPlay ? true : null,
        };

        int code = PlayCommand.Run(new PlayCommand.Request { ChartFile = chart, MusicFile = music, Difficulty = DifficultType.Hard, Json = true, Options = options },
            stdout, new StringWriter(), new HeadlessBackend());

        var report = JsonDocument.Parse(stdout.ToString()).RootElement;
        Assert.Equal((0, "win"), (code, report.GetProperty("result").GetString()));
        // every note was placed and judged, also those after the music
        Assert.Equal((4, score, misses), (report.GetProperty("playerNotes").GetInt32(), report.GetProperty("score").GetInt32(), report.GetProperty("misses").GetInt32()));
        Assert.Equal(1.0, report.GetProperty("ratioPlayed").GetDouble());
    }
}
