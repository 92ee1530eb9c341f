using System.Diagnostics;
using Arrowsong.App;
using Arrowsong.Cli;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Logging;
using Arrowsong.Testing;
using static Arrowsong.Tests.Rhythm.ChartText;

namespace Arrowsong.Tests.Window;

[WindowLock]
public sealed class MenuWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(150);

    /// <summary>
    /// A player who knows only the Enter key, pressing it once a second from the first menu frame, in the real
    /// window with keys sent through the X server: the main panel's Play, the browser's first song, the win
    /// popup's Claim, and the same song again from the browser it comes back to.
    /// </summary>
    [KeyboardWindowFact]
    public void Enter_once_a_second_from_the_first_menu_frame_plays_a_song_wins_claims_and_plays_it_again()
    {
        string data = Path.Combine(Path.GetTempPath(), "arrowsong-tests", Guid.NewGuid().ToString("N"));
        string song = Path.Combine(data, "songs", "Window Songs", "Short Song");
        Directory.CreateDirectory(song);
        File.WriteAllBytes(Path.Combine(song, "music.wav"), WavEncoder.Encode(new float[6 * 8000], 8000));
        File.WriteAllText(Path.Combine(song, "chart.json"), Chart(Section(false, "[1000, 0, 0]"), Section(true, "[2500, 2, 0]", "[3000, 3, 0]")));
        var options = new GameOptions
        {
            DataDir = data, ContentDir = Path.Combine(data, "content"), BuildContentIfMissing = false, AutoPlay = true,
            Seconds = Limit.TotalSeconds,
        };
        using var log = new LogCapture();
        var backend = WindowBackend.TryCreate(options, out var error);
        Assert.True(backend != null, error);
        var typed = new List<string>();
        string? driveError = null;
        using (var host = GameHost.Create(backend, options))
        {
            var driver = new Thread(() =>
            {
                try { Drive(host, log, typed); }
                catch (Exception e) { driveError = e.ToString(); host.Engine.RequestQuit(); }
            }) { IsBackground = true };
            driver.Start();
            host.Run();
            driver.Join(TimeSpan.FromSeconds(10));
        }
        Assert.Null(driveError);

        var scenes = log.Messages.Where(m => m.StartsWith("Scene loaded: ")).Select(m => m["Scene loaded: ".Length..]).ToArray();
        Assert.Equal(["Preload", "Main", "Menu", "Gameplay", "Menu", "Gameplay"], scenes);
        Assert.Contains(log.Messages, m => m.StartsWith("Song browser: \"Short Song\""));
        Assert.True(typed.Count >= 5, $"only {typed.Count} key presses were needed; the flow skipped a screen");
        using (var store = new Arrowsong.Engine.Storage.KeyValueStore(Path.Combine(data, "store.db")))
        {
            Assert.True(store.GetInt("ScoreKey_Short Song") > 0, "the win stored no best score");
            Assert.True(store.GetInt(Arrowsong.Progress.DataManager.DiamondKey) >= 20, "the claim paid nothing");
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    // Presses Enter once a second from the first menu frame until the second match has started, then ends the run.
    private static void Drive(GameHost host, LogCapture log, List<string> typed)
    {
        var clock = Stopwatch.StartNew();
        while (!log.Contains("Scene loaded: Menu"))
        {
            if (clock.Elapsed > Limit) throw new TimeoutException("the menu never opened");
            Thread.Sleep(20);
        }
        string window = Xdotool("search", "--sync", "--name", "Arrowsong").Split('\n')[0].Trim();
        Xdotool("windowfocus", "--sync", window);
        while (log.Count("Scene loaded: Gameplay") < 2)
        {
            if (clock.Elapsed > Limit) throw new TimeoutException($"no second match after {typed.Count} presses of Enter");
            Xdotool("key", "Return"); // through XTEST, as a keyboard would, to the focused window
            typed.Add("Return");
            Thread.Sleep(1000);
        }
        host.Engine.RequestQuit();
    }

    private static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}
