using Arrowsong.Audio;
using Arrowsong.Content.Bundles;
using Arrowsong.Content.Catalogue;
using Arrowsong.Core;
using Arrowsong.Engine;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Backends;
using Arrowsong.Engine.Objects;
using Arrowsong.Progress;
using Arrowsong.Scenes;
using Arrowsong.UI;
using Arrowsong.UI.Browser;
using Arrowsong.UI.Menu;
using BenchmarkDotNet.Attributes;

namespace Arrowsong.Benchmarks;

/// <summary>
/// The menu's song browser over a songs folder of 1,000 small songs (one mod), on the real menu scene and the
/// headless backend: a frame while the mouse wheel scrolls the song list, and opening that mod from another one.
/// Only the cards on screen may exist, and a scrolling frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SongBrowserBenchmark
{
    private const int Songs = 1000;
    private const string BigMod = "A Thousand Songs";

    private GameEngine _engine = null!;
    private HeadlessBackend _backend = null!;
    private string _dataPath = "";
    private SongBrowser _browser = null!;
    private int _bigMod;
    private float _direction = -1f;

    [GlobalSetup]
    public void Setup()
    {
        RunStatics.ResetAll();
        _dataPath = Path.Combine(Path.GetTempPath(), "arrowsong-bench", Guid.NewGuid().ToString("N"));
        WriteSongsFolder(Path.Combine(_dataPath, CustomSongLoader.SongsFolderName, BigMod));
        _backend = new HeadlessBackend(1.0 / 60.0);
        _engine = new GameEngine(_backend, new EngineOptions(_dataPath));
        _engine.Resources.RegisterValue(ApplicationSetting.ResourceName, new ApplicationSetting());
        _engine.Resources.Register(SoundTable.ResourceName, BuiltInSounds.CreateTable);
        var table = SongTableLoader.LoadWithCustomSongs(Path.Combine(_dataPath, "content"), _dataPath, _engine.Resources);
        _bigMod = Array.FindIndex(table.mod, m => m.nameMod == BigMod);
        if (_bigMod < 0 || table.mod[_bigMod].songs.Count != Songs) throw new InvalidOperationException("The songs folder did not load as written.");
        // a small mod in front, so that the big one can be opened from another
        var small = new SongTable.Mod { nameMod = "Small" };
        small.songs.Add(table.mod[_bigMod].songs[0]);
        table.mod = [small, .. table.mod];
        _bigMod++;
        _engine.Resources.RegisterValue(SongTable.ResourceName, table);
        _engine.Scenes.Register("Empty", 0, _ => { });
        _engine.Scenes.Register(nameof(SceneName.Menu), (int)SceneName.Menu, MenuScene.Build);
        _engine.AfterFirstSceneLoad += ApplicationSetting.Init;
        _engine.AfterFirstSceneLoad += Arrowsong.Core.Timer.OnLoad;
        ContentSystem.Start(new ContentSettings("http://127.0.0.1:9/"));
        _engine.Start("Empty");
        LoadPanel.Create();
        CustomNotify.Create();
        // a later menu visit: no start-up loading screen; and the featured offer was just made
        GlobalData.Instance!.IsInit = true;
        _engine.Store.SetString("rainbowTime", DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture));
        var load = _engine.Scenes.LoadSceneAsync(nameof(SceneName.Menu))!;
        _engine.RunUntil(() => load.IsDone, 600);
        _engine.RunFrames(5);
        MenuController.Instance!.ShowBrowser();
        _engine.RunFrames(5);
        _browser = UIManager.Instance!.GetPopup<SongBrowser>()!;
        _browser.modMenu!.LoadMod(_bigMod);
        _engine.RunFrames(5);
        _backend.MovePointer(new System.Numerics.Vector2(640 + 190, 360));
        // settle: scroll down and back once, so every card object the list needs has been made
        for (int i = 0; i < 600; i++) Frame();
        int cards = EngineObject.FindObjectsByType<SongItem>(includeInactive: true).Count;
        if (cards > 10) throw new InvalidOperationException($"{cards} song cards exist for a list that shows about five.");
    }

    [Benchmark(Description = "browser frame, 1,000 songs, wheel scrolling")]
    public void Frame()
    {
        var list = _browser.songMenu!.scroll!;
        if (list.ScrollPosition >= list.MaxScroll - 1f) _direction = 1f;
        else if (list.ScrollPosition <= 1f) _direction = -1f;
        _backend.Wheel(_direction);
        _engine.Step();
    }

    [Benchmark(Description = "open the mod of 1,000 songs (and a small one before it)")]
    public void OpenMod()
    {
        _browser.modMenu!.LoadMod(0);
        _browser.modMenu.LoadMod(_bigMod);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        try { Directory.Delete(_dataPath, recursive: true); } catch (IOException) { }
    }

    private static void WriteSongsFolder(string mod)
    {
        var wav = WavEncoder.Encode(new float[4000], 8000);
        const string chart = "{\"song\":{\"notes\":[{\"mustHitSection\":true,\"sectionNotes\":[[500,0,0]]}],\"bpm\":120,\"speed\":1}}";
        for (int i = 0; i < Songs; i++)
        {
            string folder = Path.Combine(mod, $"Song {i + 1:0000}");
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, "music.wav"), wav);
            File.WriteAllText(Path.Combine(folder, "chart.json"), chart);
        }
    }
}
