using Arrowsong.Audio;
using Arrowsong.Content;
using Arrowsong.Content.Bundles;
using Arrowsong.Content.Catalogue;
using Arrowsong.Content.Level;
using Arrowsong.Core;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Input;
using Arrowsong.Match;
using Arrowsong.Match.Hud;
using Arrowsong.Rhythm;
using Arrowsong.Scenes;
using Arrowsong.UI;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Tests.Match;

/// <summary>
/// A match on the headless backend: the real gameplay scene, a silent song of the given length played from a file
/// through the content system, and a chart given as text. <see cref="Start"/> runs the song start up to the moment
/// the music and the notes begin; the rig records the lane events and every note's arrival with the music time and
/// frame they happened at.
/// </summary>
internal sealed class MatchRig : IDisposable
{
    public const string SongName = "Rig Song";
    public static readonly Key[] LaneKeys = [Key.D, Key.F, Key.J, Key.K];

    private readonly string _musicFile;

    public MatchRig(string chart, DifficultType difficulty = DifficultType.Hard, bool autoPlay = false, float musicSeconds = 12f,
        double frameStep = 1.0 / 60.0, bool hideUI = false, float duration = 1.0f)
    {
        G = new GameTest(frameStep: frameStep);
        G.Settings.isAutoPlay = autoPlay;
        G.Settings.isHideUI = hideUI;
        GameplayScene.KeysFile = Path.Combine(G.DataPath, "no-keys.json"); // the defaults, with a log line
        G.Scene(nameof(SceneName.Gameplay), (int)SceneName.Gameplay, GameplayScene.Build);
        G.Scene(nameof(SceneName.Menu), (int)SceneName.Menu, null);
        Directory.CreateDirectory(G.DataPath);
        _musicFile = Path.Combine(G.DataPath, "music.wav");
        File.WriteAllBytes(_musicFile, WavEncoder.Encode(new float[(int)(musicSeconds * 8000)], 8000));
        ContentSystem.Start(new ContentSettings("http://127.0.0.1:9/"));
        G.Engine.Resources.RegisterValue("Json/rig", chart);
        // as the game's start-up does: the run's loading panel (with the freeze flag) and its toast
        LoadPanel.Create();
        CustomNotify.Create();
        Song = new Song
        {
            nameSong = SongName,
            nameJson = "rig",
            music = new ContentReference(ContentReference.LocalPrefix + _musicFile),
            difficult =
            [
                new(DifficultType.Easy, 2.0f * duration, 0f),
                new(DifficultType.Normal, 1.5f * duration, 0f),
                new(DifficultType.Hard, duration, 0f),
            ],
        };
        Song.CurrentDifficult = difficulty;
        Song.iconWinPlayer = Picture("player-win");
        Song.iconLosePlayer = Picture("player-lose");
        Song.iconWinEnemy = Picture("enemy-win");
        Song.iconLoseEnemy = Picture("enemy-lose");
    }

    private static Sprite Picture(string name) => Sprite.FromTexture(Texture2D.FromPixels(name, 1, 1, [255, 255, 255, 255]), 100, name);

    public GameTest G { get; }
    public Song Song { get; }
    public MatchSession Match { get; private set; } = null!;
    public GameManager Game { get; private set; } = null!;
    public ArrowManager Arrows { get; private set; } = null!;
    public MatchHud Hud => Game.hud!;

    /// <summary>(chart time, music time, frame) of each note's arrival at its button, in order.</summary>
    public List<(float Chart, float Music, int Frame, bool Player)> Arrivals { get; } = new();

    /// <summary>The lane events as "click Left", "release Down", "enemy-click Up", "enemy-release Right", with their frame.</summary>
    public List<(string Event, int Frame)> Events { get; } = new();

    public float Music => SoundManager.Instance!.MusicTime;
    public int Frame => G.Engine.Time.FrameCount;

    /// <summary>Enters the gameplay scene and runs the song start until the music and the notes begin.</summary>
    public MatchRig Start(Action<GameManager>? beforeStart = null, bool waitForMusic = true)
    {
        LevelManager.Instance!.currentSong = Song;
        LevelManager.Instance.mod = "Rig Mod";
        // the scene's objects are built and have not started yet: the test may set them up
        void Loaded(Engine.Scenes.Scene scene, Engine.Scenes.LoadSceneMode _)
        {
            if (scene.Name == nameof(SceneName.Gameplay)) beforeStart?.Invoke(EngineObjectFind<GameManager>());
        }
        G.Engine.Scenes.SceneLoaded += Loaded;
        G.LoadScene(nameof(SceneName.Gameplay));
        G.Engine.Scenes.SceneLoaded -= Loaded;
        Match = EngineObjectFind<MatchSession>();
        Game = Match.Referee!;
        Arrows = Match.Notes!;
        Game.onPlayerClick += (d, ok) => Events.Add(((ok ? "click " : "miss-click ") + d, Frame));
        Game.onPlayerRelease += d => Events.Add(("release " + d, Frame));
        Game.onEnemyClick += d => Events.Add(("enemy-click " + d, Frame));
        Game.onEnemyRelease += d => Events.Add(("enemy-release " + d, Frame));
        Arrows.onNoteArrived += n => Arrivals.Add((n.chartTime, Music, Frame, n.isPlayers));
        // the music loads off the main thread; a song that cannot load goes back to the menu instead
        G.Engine.RunUntil(() => !Engine.Objects.EngineObjectExtensions.IsAlive(Game) || Game.IsSongLoaded || G.Engine.Scenes.ActiveScene.Name != nameof(SceneName.Gameplay), FramesIn(20));
        if (waitForMusic) Assert.True(G.Engine.RunUntil(() => Game.isPlay, FramesIn(20)), "the music never started");
        return this;
    }

    private static T EngineObjectFind<T>() where T : class => Engine.Objects.EngineObject.FindFirstObjectByType<T>()!;

    /// <summary>Steps until the music has reached <paramref name="seconds"/>.</summary>
    public void RunTo(float seconds) => Assert.True(G.Engine.RunUntil(() => Music >= seconds - 1e-4f, FramesIn(600)), $"the music never reached {seconds} s");

    public void Frames(int n) => G.Frames(n);

    /// <summary>Steps until <paramref name="condition"/> holds (at most a minute of frames).</summary>
    public void Until(Func<bool> condition, string what) => Assert.True(G.Engine.RunUntil(condition, FramesIn(60)), what);

    /// <summary>Frames in <paramref name="seconds"/> of real time at the rig's frame rate.</summary>
    public int FramesIn(double seconds) => (int)Math.Ceiling(seconds / G.Backend.FrameStep);

    /// <summary>The popup of a class when it is up, or null.</summary>
    public T? Popup<T>() where T : UIPopup =>
        Engine.Objects.EngineObject.FindObjectsByType<T>().FirstOrDefault(p => p.GameObject.ActiveInHierarchy);

    public bool InMenu => G.Engine.Scenes.ActiveScene.Name == nameof(SceneName.Menu);

    public void KeyDown(ArrowDirection lane) { G.Backend.PressKey(LaneKeys[(int)lane]); G.Frames(1); }

    public void KeyUp(ArrowDirection lane) { G.Backend.ReleaseKey(LaneKeys[(int)lane]); G.Frames(1); }

    /// <summary>The notes on screen (placed and running).</summary>
    public List<Arrow> Notes()
    {
        var live = new List<Arrow>();
        Match.Camera!.GameObject.GetComponentsInChildren(live);
        return live.Where(a => a.IsRunning).ToList();
    }

    public void Dispose()
    {
        GameplayScene.KeysFile = Arrowsong.App.GameHost.AssetPath("keys.json");
        G.Dispose();
    }
}
