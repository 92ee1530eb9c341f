/*
 * Starts the game host on a headless backend from the Preload scene and checks how the start-up
 * screen gives way to the menu while content is built in the background. The test thread steps the
 * engine by hand, and a BeforeSong callback blocks the build at chosen songs, so the half-built
 * state can be examined before it passes. Waits on the build end either on the awaited state or at
 * a wall-clock limit, so the assertion after such a loop is what tells success from a timeout.
 */
using Arrowsong.App;
using Arrowsong.Content;
using Arrowsong.Content.Generator;
using Arrowsong.Engine.Backends;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Progress;
using Arrowsong.UI.Menu;
using Arrowsong.UI.Startup;

namespace Arrowsong.Tests.Startup;

/// <summary>
/// xUnit makes a new instance for each test and disposes it afterwards, so the folder below belongs
/// to one test alone.
/// </summary>
public sealed class StartupScreenTests : IDisposable
{
    // headless frames run far faster than the build: waits are bounded by the wall clock
    private static readonly TimeSpan BuildAllowance = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Only the path is made here. The test that needs the folder before the host starts creates it
    /// itself.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "arrowsong-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Order matters here: examine the menu while later songs are held, and only then release them.
    /// </summary>
    [Fact]
    public void The_first_start_shows_progress_opens_the_menu_with_the_lesson_and_turns_later_songs_playable()
    {
        // Declared before the host so that it is disposed after it: the build callback may still
        // be using the event while the host closes.
        using var hold = new ManualResetEventSlim();
        // The wait inside BeforeSong has its own limit, so a held song moves on after 120 seconds
        // even if a failed assertion means Set is never reached.
        var options = new GameOptions
        {
            DataDir = _data,
            BuildContentInBackground = true,
            // the tutorial and Morning Drill are the first mod; the menu opens once the lesson is made, so the songs
            // after it are held back until the menu is up
            ContentBuild = new ContentBuildOptions
            {
                Songs = ["tutorial", "morning-drill", "gale-runner"],
                MaxParallelism = 1,
                BeforeSong = name => { if (name != "tutorial") hold.Wait(BuildAllowance); },
            },
        };
        using var host = GameHost.Create(new HeadlessBackend(), options);
        host.Engine.Start("Preload");
        var screen = EngineObject.FindObjectsByType<StartupScreen>().Single();

        var statuses = new List<string>();
        var fills = new List<float>();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (host.Engine.Scenes.ActiveScene.Name != "Menu" && wall.Elapsed < BuildAllowance)
        {
            // The screen goes away with its scene, so it is read only while alive, and before the
            // step, which also catches its very first state.
            if (screen.IsAlive())
            {
                // A status is stored only when it differs from the last one, whereas the fill
                // below is stored each frame, so its count shows how many frames were sampled.
                if (statuses.Count == 0 || statuses[^1] != screen.Status) statuses.Add(screen.Status);
                fills.Add(screen.Fill);
            }
            host.Engine.Step();
        }
        Assert.Equal("Menu", host.Engine.Scenes.ActiveScene.Name);
        Assert.True(((HeadlessBackend)host.Engine.Backend).HeldFrames > 0, "the clock ran on while the songs were built");
        // the menu's own start-up steps are work, not a wait: the main panel is up a few frames later
        int menuFrames = 0;
        // The pattern also matches a null instance. The loop gives up at 60 frames, but the
        // assertion allows only 1 to 5, so a slow start fails with its frame count instead of
        // hanging.
        while (GlobalData.Instance is not { IsInit: true } && menuFrames < 60)
        {
            host.Engine.Step();
            menuFrames++;
        }
        Assert.InRange(menuFrames, 1, 5);
        Assert.Contains("Building songs… 0 / 3 — Tutorial", statuses);
        Assert.True(fills.Count > 10, "the screen painted frames while the build ran");
        // Compares neighbours: 0.2, 0.2, 0.5 passes because standing still is allowed, while 0.5,
        // 0.4 fails.
        for (int i = 1; i < fills.Count; i++) Assert.True(fills[i] >= fills[i - 1], "the bar never goes back");

        // These song objects are kept and read again after the release, so the build has to update
        // the listed songs in place for the test to pass.
        var songs = host.Songs.mod.SelectMany(m => m.songs).ToList();
        var drill = songs.First(s => s.nameJson == "morning-drill");
        var gale = songs.First(s => s.nameJson == "gale-runner");
        Assert.Null(songs.First(s => s.nameJson == "tutorial").unavailable);
        Assert.Equal(ContentFolderBuild.PreparingText, drill.unavailable); // the first mod's next song, still making
        Assert.Equal(ContentFolderBuild.PreparingText, gale.unavailable);

        // The event stays set, so this one call lets both held songs through.
        hold.Set();
        while ((drill.unavailable != null || gale.unavailable != null) && wall.Elapsed < BuildAllowance) host.Engine.Step();
        Assert.Null(drill.unavailable);
        Assert.Null(gale.unavailable);
        while (ContentFolderBuild.Current is { IsFinished: false } && wall.Elapsed < BuildAllowance) host.Engine.Step();
        // Songs can turn playable before the whole build has ended, hence the second loop before
        // the folder is checked for completeness.
        Assert.True(ContentFolder.IsComplete(Path.Combine(_data, "content")));
    }

    [Fact]
    public void A_key_skips_the_building_screen_once_the_song_list_is_in_and_the_first_mod_keeps_building_in_the_menu()
    {
        // Outlives the host for the same reason as in the test above.
        using var hold = new ManualResetEventSlim();
        var options = new GameOptions
        {
            DataDir = _data,
            BuildContentInBackground = true,
            // the lesson is held back: without the press the screen would wait for it
            ContentBuild = new ContentBuildOptions
            {
                Songs = ["tutorial", "morning-drill"],
                MaxParallelism = 1,
                BeforeSong = name => { if (name == "tutorial") hold.Wait(BuildAllowance); },
            },
        };
        using var host = GameHost.Create(new HeadlessBackend(), options);
        host.Engine.Start("Preload");
        var backend = (HeadlessBackend)host.Engine.Backend;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // The finally block frees the build thread even when an assertion throws, and does so
        // before the host is disposed. Setting the event twice does no harm.
        try
        {
            // pressed before the list is written: the press waits for it rather than opening an empty menu
            backend.PressKey(Key.Space);
            // The key is down for a single frame and then released, so the menu can open only if
            // the screen remembers the press.
            host.Engine.Step();
            backend.ReleaseKey(Key.Space);
            while (host.Engine.Scenes.ActiveScene.Name != "Menu" && wall.Elapsed < BuildAllowance) host.Engine.Step();
            Assert.Equal("Menu", host.Engine.Scenes.ActiveScene.Name);
            var tutorial = host.Songs.mod.SelectMany(m => m.songs).First(s => s.nameJson == "tutorial");
            // The lesson is still unfinished, which proves that the press, not the end of the
            // lesson, opened the menu.
            Assert.Equal(ContentFolderBuild.PreparingText, tutorial.unavailable);

            hold.Set();
            while (tutorial.unavailable != null && wall.Elapsed < BuildAllowance) host.Engine.Step();
            Assert.Null(tutorial.unavailable);
        }
        finally { hold.Set(); }
    }

    [Fact]
    public void A_folder_that_cannot_be_written_shows_a_plain_error_logs_it_and_the_game_goes_on_to_the_menu()
    {
        Directory.CreateDirectory(_data);
        // An ordinary file stands where a parent folder is needed, so creating the content folder
        // beneath it fails without any change of permissions.
        string blocker = Path.Combine(_data, "not-a-folder");
        File.WriteAllText(blocker, "");
        using var log = new LogCapture();
        var options = new GameOptions { DataDir = _data, ContentDir = Path.Combine(blocker, "content"), BuildContentInBackground = true };
        using var host = GameHost.Create(new HeadlessBackend(), options);
        host.Engine.Start("Preload");
        var screen = EngineObject.FindObjectsByType<StartupScreen>().Single();

        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (screen.Error.Length == 0 && wall.Elapsed < BuildAllowance) host.Engine.Step();
        Assert.StartsWith("The songs could not be built: ", screen.Error);
        Assert.Contains(StartupScreen.ContinueHint, screen.Error);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("could not be built"));
        // Thirty frames without input must leave the error on show.
        host.Engine.RunFrames(30);
        Assert.Equal("Preload", host.Engine.Scenes.ActiveScene.Name); // the player reads it first

        var backend = (HeadlessBackend)host.Engine.Backend;
        backend.PressKey(Key.Enter);
        host.Engine.RunFrames(2);
        backend.ReleaseKey(Key.Enter);
        host.Engine.RunUntil(() => host.Engine.Scenes.ActiveScene.Name == "Menu", 600);
        Assert.Equal("Menu", host.Engine.Scenes.ActiveScene.Name);
    }

    public void Dispose()
    {
        // A missing folder also raises an IOException, so a test that never wrote anything, or a
        // file still in use, does not fail the clean-up.
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
