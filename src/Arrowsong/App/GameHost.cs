using Arrowsong.App.Folders;
using Arrowsong.App.Logging;
using Arrowsong.Audio;
using Arrowsong.Content.Bundles;
using Arrowsong.Content.Catalogue;
using Arrowsong.Match.Stage.Building;
using Arrowsong.Core;
using Arrowsong.Engine;
using Arrowsong.Engine.Backends;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Storage;
using Arrowsong.Monetisation;
using Arrowsong.Monetisation.Network;
using Arrowsong.Progress;
using Arrowsong.Scenes;
using Arrowsong.UI;

namespace Arrowsong.App;

/// <summary>
/// One run of the game: makes the engine on a backend, registers the built-in resources and the four scenes,
/// wires the start-up steps, and runs the frame loop until the window closes or the asked-for time is up.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly AsyncLogSink? _fileLog;
    private readonly DataFolderLock _lock;
    private readonly GameOptions _options;
    private readonly Content.ContentFolderBuild? _build;

    // wall seconds a timed run (--seconds) waits at most on real work while a headless clock stands still
    private const double MaxHeldSeconds = 600;

    private GameHost(IBackend backend, GameOptions options)
    {
        _options = options;
        RunStatics.ResetAll();
        var folders = options.Folders;
        Folders = folders;
        _lock = DataFolderLock.Acquire(folders.Data);
        try
        {
            // under the lock, and before the log file starts: the earlier version's logs move in first
            var moved = FolderMigration.Run(folders);
            _fileLog = RunLogs.StartFile(folders.Logs);
            LogMigration(moved);
            Engine = new GameEngine(backend, new EngineOptions(folders.Data));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _fileLog?.Dispose();
            _lock.Dispose();
            throw e is StoreUnavailableException store ? DataFolderLock.From(options.DataDir, store)
                : e as DataFolderUnavailableException
                  ?? new DataFolderUnavailableException(options.DataDir, "it cannot be written (" + e.Message + ")", e);
        }
        if (options.Fps is > 0) Engine.TargetFrameRate = options.Fps.Value;
        // the player's settings: the key file that ships is where new ones start; --fps and --fullscreen win for this run
        GameplayScene.KeysFile = PlayerKeysFile.Prepare(folders.KeysFile, AssetPath(GameFolders.KeysFileName));
        SettingsApplier.Install(Engine, folders.SettingsFile, Rhythm.Controls.LaneKeys.Load(GameplayScene.KeysFile),
            frameCapFromRun: options.Fps != null, fullscreenFromRun: options.Fullscreen);

        var resources = Engine.Resources;
        resources.Register(ApplicationSetting.ResourceName, () => SettingsFile.Load(AssetPath("settings.json"), options));
        resources.Register(SoundTable.ResourceName, BuiltInSounds.CreateTable);
        PlayerItems.Register(resources);
        CustomNotify.Register(resources);
        Font.Default = LoadFont();

        ContentFolder = options.ContentDir ?? folders.Content;
        // a missing or half-built folder is built behind the start-up screen, which polls it every frame
        if (options.BuildContentIfMissing && options.RemoteRoot == null && options.BuildContentInBackground)
            _build = Content.ContentFolder.StartBuild(ContentFolder, options.ContentBuild);
        else if (options.BuildContentIfMissing && options.RemoteRoot == null)
        {
            // the build's progress is for the log file (and the console with --verbose), not for every run's console
            using var progress = new LogLineWriter(LogLevel.Info);
            Content.ContentFolder.EnsureBuilt(ContentFolder, progress, options.ContentBuild);
        }
        StartContent(options);

        GameScenes.Register(Engine.Scenes);
        Engine.Scenes.SceneLoaded += (scene, _) => Log.Info("Scene loaded: " + scene.Name);
        Engine.BeforeFirstSceneLoad += ApplicationStart.OnStartBeforeSceneLoad;
        Engine.AfterFirstSceneLoad += ApplicationSetting.Init;
        Engine.AfterFirstSceneLoad += Timer.OnLoad;
        Engine.AfterFirstSceneLoad += () => LoadPanel.Create();
        if (_build != null) Engine.AfterFirstSceneLoad += () => UI.Startup.ContentBuildDriver.Install(_build);
        // the toast lives for the whole run above every scene, so a failure is shown wherever it happens
        Engine.AfterFirstSceneLoad += () => CustomNotify.CreateFromResource();
        AddGamepadMappings(folders.GamepadMappingsFile);
        // the window's own icon, the one the release builds carry (a run without a window has no use for one)
        if (Engine.Backend.WindowPlacement != null)
        {
            var icon = Match.Art.AppIcon.Paint(64);
            Engine.Backend.SetWindowIcon(icon.Width, icon.Height, icon.ToRgba8());
        }
        Engine.AfterFirstSceneLoad += () => GamepadNotice.Create();
        Engine.AfterFirstSceneLoad += () => ScreenshotKey.Create(folders.Screenshots);
        SaveFailureNotice.Install(Engine);
        AdsMode = options.Ads ?? AdsStartup.ReadMode(AssetPath("settings.json"));
        Engine.AfterFirstSceneLoad += () => AdsStartup.Install(AdsMode, ContentFolder);
    }

    public GameEngine Engine { get; }

    /// <summary>Where this run keeps its settings, the player's data, the cache and the logs.</summary>
    public GameFolders Folders { get; }

    /// <summary>How the run's ads behave.</summary>
    public AdsMode AdsMode { get; }

    /// <summary>The run's content folder: catalogue, charts, icons and the bundles the embedded host serves.</summary>
    public string ContentFolder { get; }

    /// <summary>The song catalogue of this run (also the built-in resource "Song Table").</summary>
    public SongTable Songs { get; private set; } = new();

    public static GameHost Create(IBackend backend, GameOptions options) => new(backend, options);

    /// <summary>Folder of the files that ship with the game.</summary>
    public static string AssetPath(string relative) => Path.Combine(AppContext.BaseDirectory, "Assets", relative);

    /// <summary>Runs from the first scene until the window closes or the run's time is up; returns the exit code.</summary>
    public int Run(string firstScene = nameof(SceneName.Preload))
    {
        Engine.Start(firstScene);
        bool shot = false;
        double? stopAt = _options.Seconds;
        // a headless run with a stopped game clock must still end: real time gets a generous allowance
        double realLimit = stopAt is { } s ? Math.Max(s * 4, s + 60) : double.PositiveInfinity;
        var time = Engine.Time;
        while (Engine.IsRunning)
        {
            Engine.Step();
            double gameTime = time.TimeAsDouble;
            if (!shot && _options.ScreenshotPath != null && _options.ScreenshotAt is { } at && gameTime >= at)
            {
                shot = true;
                TakeScreenshot();
            }
            if (stopAt is not { } end) continue;
            // a headless clock stands still while the songs build or a download runs: that wait is not the run's
            // time, but a wait that never ends must not keep the run going
            bool stuck = time.HeldTime >= MaxHeldSeconds;
            if (gameTime >= end || time.RealTime >= realLimit || stuck)
            {
                if (stuck) Log.Warning($"Stopped after waiting {time.HeldTime:0} s of wall time on the songs' build or a download.");
                else if (gameTime < end) Log.Warning($"Stopped after {time.RealTime:0.#} s of real time; the game clock had reached {gameTime:0.#} s.");
                break;
            }
        }
        if (!shot && _options.ScreenshotPath != null) TakeScreenshot();
        return 0;
    }

    /// <summary>
    /// Starts the content system (serving the content folder on a loopback port unless a remote root is set) and
    /// loads the song catalogue with the players' own songs; the New Hot list is drawn for the day.
    /// </summary>
    private void StartContent(GameOptions options)
    {
        try { StageFactory.Install(ContentSystem.Start(ContentSettings.ForGame(options.RemoteRoot, ContentFolder, Folders.Bundles))); }
        catch (Exception e) when (e is ArgumentException or IOException)
        {
            Log.Error($"Song content cannot be downloaded this run: {e.Message}");
        }
        // while the folder is being built the song list is read once it is written (from the frame loop)
        if (_build != null) _build.LoadSongList = () => LoadSongs(options);
        else LoadSongs(options);
    }

    private SongTable LoadSongs(GameOptions options)
    {
        Songs = SongTableLoader.LoadWithCustomSongs(ContentFolder, Folders.Data, Engine.Resources);
        Songs.InitNewHot();
        Engine.Resources.RegisterValue(SongTable.ResourceName, Songs);
        return Songs;
    }

    /// <summary>The largest controller mappings file read; the whole community database is about a tenth of it.</summary>
    public const long MaxGamepadMappingsBytes = 8 * 1024 * 1024;

    // the player's own controller mappings, for pads the built-in database does not know (dance pads, adapters)
    private void AddGamepadMappings(string path)
    {
        if (!File.Exists(path)) return;
        string name = Path.GetFileName(path);
        string text;
        try { text = PlainFile.ReadText(path, MaxGamepadMappingsBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Gamepads: '{name}' cannot be read ({e.Message}); only the built-in controller mappings are used.");
            return;
        }
        int lines = 0;
        foreach (var line in text.AsSpan().EnumerateLines())
            if (!line.IsWhiteSpace() && !line.TrimStart().StartsWith("#")) lines++;
        if (Engine.Backend.AddGamepadMappings(text)) Log.Info($"Gamepads: {lines} controller mappings added from '{name}'.");
        else Log.Warning($"Gamepads: the mappings in '{name}' were not taken (each line is \"GUID,name,a:b0,b:b1,…,platform:Linux,\" as in the common controller database); only the built-in ones are used.");
    }

    private static void LogMigration(FolderMigration.Report report)
    {
        if (report.Moved.Count > 0) Log.Info("Folders: moved from the data folder of an earlier version: " + string.Join("; ", report.Moved));
        foreach (var problem in report.Problems) Log.Warning(problem);
    }

    private void TakeScreenshot()
    {
        var path = Path.GetFullPath(_options.ScreenshotPath!);
        if (Engine.Backend.SaveScreenshot(path)) Log.Info("Screenshot written: " + _options.ScreenshotPath);
    }

    private static Font? LoadFont()
    {
        var path = AssetPath(Path.Combine("Fonts", "DejaVuSans.ttf"));
        if (File.Exists(path)) return new Font(path, "←↓↑→★♪✓✗•·…–—éèàçñüöä");
        Log.Warning($"Font '{Path.GetFileName(path)}' is missing; text uses the built-in font.");
        return null;
    }

    public void Dispose()
    {
        _build?.Dispose();
        // the key file is this run's; a later run in the process (tests) starts from the shipped one
        GameplayScene.KeysFile = AssetPath(GameFolders.KeysFileName);
        Engine.Dispose();
        _fileLog?.Dispose();
        _lock.Dispose();
    }
}
