using Arrowsong.Audio;
using Arrowsong.Content;
using Arrowsong.Content.Bundles;
using Arrowsong.Content.Catalogue;
using Arrowsong.Core;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.UI;
using Arrowsong.Scenes;
using Arrowsong.UI;
using Arrowsong.UI.Browser;
using Arrowsong.UI.Menu;
using Arrowsong.Progress;
using Arrowsong.Engine.Objects;
using static Arrowsong.Tests.Rhythm.ChartText;

namespace Arrowsong.Tests.Menu;

/// <summary>
/// The real menu and gameplay scenes on the headless backend, over a small catalogue of silent songs played from
/// files: mod "Starter" (four songs), mod "Second" (<c>secondSongs</c> songs) and a "Coming Soon" placeholder. Each
/// song is a few seconds long with a note for each side.
/// </summary>
internal sealed class MenuRig : IDisposable
{
    public MenuRig(int secondSongs = 3, bool autoPlay = true, string? dataPath = null, float songSeconds = 4f, bool noAds = false, bool featuredOffer = false, bool placeholder = true,
        TimeProvider? clock = null, Action<Arrowsong.Engine.Storage.KeyValueStore>? store = null)
    {
        G = new GameTest(start: false, dataPath: dataPath);
        G.Settings.isAutoPlay = autoPlay;
        G.Settings.isNoAds = noAds;
        GameplayScene.KeysFile = Path.Combine(G.DataPath, "no-keys.json");
        G.Scene(nameof(SceneName.Menu), (int)SceneName.Menu, MenuScene.Build);
        G.Scene(nameof(SceneName.Gameplay), (int)SceneName.Gameplay, GameplayScene.Build);
        Directory.CreateDirectory(G.DataPath);
        string music = Path.Combine(G.DataPath, "music.wav");
        File.WriteAllBytes(music, WavEncoder.Encode(new float[(int)(songSeconds * 8000)], 8000));
        G.Engine.Resources.RegisterValue("Json/rig", Chart(Section(false, "[1000, 0, 0]"), Section(true, "[2000, 2, 0]")));
        G.Engine.Resources.Register(SoundTable.ResourceName, BuiltInSounds.CreateTable);
        CustomNotify.Register(G.Engine.Resources);
        Table = new SongTable
        {
            mod = placeholder
                ? [Mod("Starter", 4, music), Mod("Second", secondSongs, music), new SongTable.Mod { nameMod = "Coming Soon", comingSoon = true }]
                : [Mod("Starter", 4, music), Mod("Second", secondSongs, music)],
        };
        G.Engine.Resources.RegisterValue(SongTable.ResourceName, Table);
        ContentSystem.Start(new ContentSettings("http://127.0.0.1:9/"));
        G.Engine.AfterFirstSceneLoad += () => { LoadPanel.Create(); CustomNotify.Create(); };
        // the featured-song offer opens over the menu on a first run; most tests want the menu alone
        if (!featuredOffer) G.Engine.Store.SetString("rainbowTime", DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (clock != null) GameClock.Provider = clock;
        store?.Invoke(G.Engine.Store);
        G.Engine.Start(nameof(SceneName.Menu));
    }

    public GameTest G { get; }
    public SongTable Table { get; }

    public static SongTable.Mod Mod(string name, int count, string music)
    {
        var mod = new SongTable.Mod { nameMod = name };
        for (int i = 0; i < count; i++)
            mod.songs.Add(new Song { nameSong = $"{name} {i + 1}", nameJson = "rig", music = new ContentReference(ContentReference.LocalPrefix + music) });
        return mod;
    }

    public string Scene => G.Engine.Scenes.ActiveScene.Name;

    /// <summary>Waits out the start-up loading screen and opens the song browser.</summary>
    public SongBrowser OpenBrowser()
    {
        Assert.True(Until(() => GlobalData.Instance!.IsInit, 15), "the menu never finished its start-up");
        MenuController.Instance!.ShowBrowser();
        G.Frames(3);
        return UIManager.Instance!.GetPopup<SongBrowser>()!;
    }

    /// <summary>The live song cards, top to bottom.</summary>
    public List<SongItem> Cards() =>
        EngineObject.FindObjectsByType<SongItem>().OrderBy(c => c.index).ToList();

    public SongItem Card(string song) => Cards().Single(c => c.songData?.nameSong == song);

    public List<ModItem> ModEntries() => EngineObject.FindObjectsByType<ModItem>().ToList();

    /// <summary>Presses and releases a key over two frames.</summary>
    public void Key(Key key)
    {
        G.Backend.PressKey(key);
        G.Frames(1);
        G.Backend.ReleaseKey(key);
        G.Frames(1);
    }

    /// <summary>Steps until <paramref name="done"/> holds; false when it did not within the seconds given.</summary>
    public bool Until(Func<bool> done, double seconds = 30)
    {
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            G.Frames(1);
        }
        return done();
    }

    /// <summary>The name of the focused element (its game object).</summary>
    public string? FocusedName => Focus.Current?.GameObject.Name;

    public void Dispose() => G.Dispose();
}
