using System.Text.Json;
using Arrowsong.App;
using Arrowsong.Cli;
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Backends;
using Arrowsong.Rhythm.InputScripts;
using Arrowsong.Tests.Catalogue;
using static Arrowsong.Tests.Rhythm.ChartText;

namespace Arrowsong.Tests.Match;

/// <summary><c>play --input</c> plays a match from a script, <c>play --record</c> writes what was played in the same form.</summary>
public sealed class ScriptedPlayTests(GeneratedContent content) : IClassFixture<GeneratedContent>
{
    private static readonly string Taps = Chart(Section(true, "[1000, 0, 0]", "[1500, 1, 0]", "[2000, 2, 300]", "[2600, 3, 0]"));

    //  1.0 pressed 20 ms late (Perfect), 1.5 pressed 100 ms early (Good), the hold 2.0 pressed 60 ms late (Great) and
    //  held out, 2.6 never pressed (Miss); one press on an empty lane (a ghost)
    private const string Script = """
        # ms lane down|up
        1020 0 down
        1050 0 up
        1400 1 down
        1420.5 1 up
        1800 3 down
        1810 3 up
        2060 2 down
        2400 2 up
        """;

    [Fact]
    public void A_script_plays_the_same_at_any_frame_rate_and_the_recording_gives_it_back()
    {
        using var files = new TestFolder();
        string chart = files.Write("taps.json", Taps), music = files.Write("taps.wav", TestFolder.Wav(3.0));
        string script = files.Write("taps.txt", Script);
        var reports = new List<string>();
        foreach (int fps in new[] { 30, 144 })
        {
            string recording = files.PathOf($"played-{fps}.txt");
            var stdout = new StringWriter();
            var options = new GameOptions { DataDir = content.NewDataFolder(), ContentDir = content.Content, Headless = true };
            var request = new PlayCommand.Request
            {
                ChartFile = chart, MusicFile = music, Difficulty = DifficultType.Hard, Json = true, InputFile = script,
                RecordPath = recording, Options = options,
            };

            int code = PlayCommand.Run(request, stdout, new StringWriter(), new HeadlessBackend(1.0 / fps));

            Assert.Equal(0, code);
            var report = JsonDocument.Parse(stdout.ToString()).RootElement;
            Assert.Equal("win", report.GetProperty("result").GetString());
            reports.Add(string.Join(" ", report.GetProperty("judgements").GetRawText(), report.GetProperty("score"), report.GetProperty("misses"),
                report.GetProperty("ghostPresses"), report.GetProperty("hitErrorMs").GetRawText()));
            // what was played is the script, event for event
            Assert.Equal(InputScript.Parse(Script).Events, InputScript.Load(recording).Events);
        }
        Assert.Equal(reports[0], reports[1]);
        Assert.StartsWith("""{"perfect":1,"great":1,"good":1,"bad":0,"miss":1} 210 2 1""", reports[0]);
    }
}
