/*
 * Plays a short generated song through to its win in a real window. The test writes a chart and
 * silent music to a fresh temporary folder, opens a window backend, and passes both to the play
 * command with auto-play on. It judges the run by the exit code, the printed summary and a
 * screenshot.
 */
using Arrowsong.App;
using Arrowsong.Cli;
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Audio;
using static Arrowsong.Tests.Rhythm.ChartText;

namespace Arrowsong.Tests.Window;

[WindowLock]
public sealed class MatchWindowTests
{
    [WindowFact]
    public void A_song_plays_through_in_the_window_to_its_win()
    {
        string data = Path.Combine(Path.GetTempPath(), "arrowsong-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        string chart = Path.Combine(data, "window.json"), music = Path.Combine(data, "window.wav"), shot = Path.Combine(data, "mid.png");
        File.WriteAllText(chart, Chart(Section(false, "[1000, 0, 0]", "[1500, 1, 400]"), Section(true, "[2500, 2, 0]", "[3000, 3, 600]")));
        // Silence lasting 5 * 8000 samples / 8000 per second = 5 s, so the music outlasts the last
        // note, which starts at 3000 ms.
        File.WriteAllBytes(music, WavEncoder.Encode(new float[5 * 8000], 8000));
        var options = new GameOptions
        {
            DataDir = data, ContentDir = Path.Combine(data, "content"), BuildContentIfMissing = false, AutoPlay = true,
            ScreenshotPath = shot, ScreenshotAt = 7.0,
        };
        var backend = WindowBackend.TryCreate(options, out var error);
        Assert.True(backend != null, error);
        var stdout = new StringWriter();

        int code = PlayCommand.Run(new PlayCommand.Request { ChartFile = chart, MusicFile = music, Difficulty = DifficultType.Hard, Options = options },
            stdout, new StringWriter(), backend);

        Assert.Equal(0, code);
        Assert.StartsWith("window (Hard): win, score 200, ", stdout.ToString());
        Assert.Contains(", misses 0,", stdout.ToString());
        var png = File.ReadAllBytes(shot);
        Assert.True(png.Length > 10_000, "the screenshot is nearly empty");
        // Reached only when every assertion above held, so a failed run leaves its files behind to
        // look at.
        Directory.Delete(data, true);
    }
}
