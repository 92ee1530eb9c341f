using System.Diagnostics;
using Arrowsong.App;
using Arrowsong.Cli;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Logging;
using Arrowsong.Monetisation;
using Arrowsong.Monetisation.Network;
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
        using var run = KeyOnlyRun.Start(null, matches: 2);
        run.AssertFullLoop();
    }

    /// <summary>
    /// The same player with every ad filling: the interstitials and their overlays come up on the way (Enter closes
    /// each once its countdown allows) and the loop still ends in a won, claimed match and a second one.
    /// </summary>
    [KeyboardWindowFact]
    public void With_every_ad_filling_Enter_alone_gets_through_the_ads_wins_claims_and_plays_again()
    {
        using var run = KeyOnlyRun.Start(AdsMode.Fill, matches: 2);
        run.AssertFullLoop();
        Assert.Contains(run.Log.Messages, m => m.StartsWith(StandInAdNetwork.NetworkName + ": showing the Interstitial ad"));
        Assert.Contains(run.Log.Messages, m => m.StartsWith(StandInAdNetwork.NetworkName + ": the Interstitial ad closed"));
        Assert.Contains(run.Events, e => e.Contains("\"level_start\""));
    }

    /// <summary>No ad ever fills, or about half do and some shows fail: nothing waits for an ad, and Enter reaches a match.</summary>
    [KeyboardWindowFact]
    public void With_no_fill_Enter_alone_reaches_a_match()
    {
        using var run = KeyOnlyRun.Start(AdsMode.None, matches: 1);
        run.AssertReachedMatch();
        Assert.DoesNotContain(run.Log.Messages, m => m.StartsWith(StandInAdNetwork.NetworkName + ": showing"));
    }

    [KeyboardWindowFact]
    public void With_flaky_ads_Enter_alone_reaches_a_match()
    {
        using var run = KeyOnlyRun.Start(AdsMode.Flaky, matches: 1);
        run.AssertReachedMatch();
    }

    /// <summary>One bounded run of the game in the real window, driven by Enter once a second until enough matches have started.</summary>
    private sealed class KeyOnlyRun : IDisposable
    {
        private KeyOnlyRun(string data, LogCapture log)
        {
            Data = data;
            Log = log;
        }

        public string Data { get; }
        public LogCapture Log { get; }
        public List<string> Typed { get; } = new();

        // the scenes in the order they loaded, told by the scene manager on the game's thread
        private readonly List<string> _scenes = new();
        private readonly ManualResetEventSlim _menu = new();
        private readonly ManualResetEventSlim _enoughMatches = new();
        private int _matchesWanted;

        public string[] Scenes { get { lock (_scenes) return _scenes.ToArray(); } }

        private int Matches { get { lock (_scenes) return _scenes.Count(s => s == "Gameplay"); } }

        private void Loaded(string scene)
        {
            lock (_scenes) _scenes.Add(scene);
            if (scene == "Menu") _menu.Set();
            if (Matches >= _matchesWanted) _enoughMatches.Set();
        }

        /// <summary>The event log's lines as the run left them.</summary>
        public string[] Events
        {
            get
            {
                string path = Path.Combine(Data, AnalyticsLog.FileName);
                return File.Exists(path) ? File.ReadAllLines(path) : [];
            }
        }

        public static KeyOnlyRun Start(AdsMode? ads, int matches)
        {
            string data = Path.Combine(Path.GetTempPath(), "arrowsong-tests", Guid.NewGuid().ToString("N"));
            string song = Path.Combine(data, "songs", "Window Songs", "Short Song");
            Directory.CreateDirectory(song);
            File.WriteAllBytes(Path.Combine(song, "music.wav"), WavEncoder.Encode(new float[6 * 8000], 8000));
            File.WriteAllText(Path.Combine(song, "chart.json"), Chart(Section(false, "[1000, 0, 0]"), Section(true, "[2500, 2, 0]", "[3000, 3, 0]")));
            var options = new GameOptions
            {
                DataDir = data, ContentDir = Path.Combine(data, "content"), BuildContentIfMissing = false, AutoPlay = true,
                Seconds = Limit.TotalSeconds, Ads = ads,
            };
            var run = new KeyOnlyRun(data, new LogCapture());
            var backend = WindowBackend.TryCreate(options, out var error);
            Assert.True(backend != null, error);
            string? driveError = null;
            run._matchesWanted = matches;
            using (var host = GameHost.Create(backend, options))
            {
                host.Engine.Scenes.SceneLoaded += (scene, _) => run.Loaded(scene.Name);
                var driver = new Thread(() =>
                {
                    try { run.Drive(host, matches); }
                    catch (Exception e) { driveError = e.ToString(); host.Engine.RequestQuit(); }
                }) { IsBackground = true };
                driver.Start();
                host.Run();
                driver.Join(TimeSpan.FromSeconds(10));
            }
            Assert.Null(driveError);
            return run;
        }

        public void AssertReachedMatch()
        {
            Assert.Equal(["Preload", "Main", "Menu", "Gameplay"], Scenes);
            Assert.Contains(Log.Messages, m => m.StartsWith("Song browser: \"Short Song\""));
        }

        public void AssertFullLoop()
        {
            Assert.Equal(["Preload", "Main", "Menu", "Gameplay", "Menu", "Gameplay"], Scenes);
            Assert.Contains(Log.Messages, m => m.StartsWith("Song browser: \"Short Song\""));
            Assert.True(Typed.Count >= 5, $"only {Typed.Count} key presses were needed; the flow skipped a screen");
            using var store = new Arrowsong.Engine.Storage.KeyValueStore(Path.Combine(Data, "store.db"));
            Assert.True(store.GetInt("ScoreKey_Short Song") > 0, "the win stored no best score");
            Assert.True(store.GetInt(Arrowsong.Progress.DataManager.DiamondKey) >= 20, "the claim paid nothing");
        }

        public void Dispose()
        {
            Log.Dispose();
            _menu.Dispose();
            _enoughMatches.Dispose();
            try { Directory.Delete(Data, true); } catch (IOException) { }
        }

        // Presses Enter once a second from the first menu frame until the wanted match has started, then ends the run.
        private void Drive(GameHost host, int matches)
        {
            var clock = Stopwatch.StartNew();
            if (!_menu.Wait(Limit)) throw new TimeoutException("the menu never opened");
            Xdotool.Focus("Arrowsong");
            while (Matches < matches)
            {
                if (clock.Elapsed > Limit) throw new TimeoutException($"no match {matches} after {Typed.Count} presses of Enter");
                Xdotool.Run("key", "Return"); // through XTEST, as a keyboard would, to the focused window
                Typed.Add("Return");
                _enoughMatches.Wait(1000); // the next press a second later, unless the last match wanted has started
            }
            host.Engine.RequestQuit();
        }
    }
}
