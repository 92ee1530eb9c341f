/*
 * Puts song folders on disk, loads them into the menu's song table and checks how they appear in
 * the browser and in a match. Open has to load the folders before it shows the browser, and it
 * hands back both the rig and the browser. Folders changed later are picked up only when the
 * browser is opened again, which Reopen does by way of the main panel. Each test declares its
 * folder before the rig, so the rig is disposed first and the files outlive it.
 */
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Objects;
using Arrowsong.Match.Hud;
using Arrowsong.Tests.Catalogue;
using Arrowsong.UI.Browser;
using Arrowsong.UI.Menu;

namespace Arrowsong.Tests.Menu;

/// <summary>The player's own songs in the browser and in the match, from a real songs folder.</summary>
public sealed class OwnSongsBrowserTests
{
    /// <summary>
    /// Both notes, at 1 s and 1.5 s, fit within the 3 s of silence that AddSong writes as music.
    /// </summary>
    private const string Chart = "{\"song\":{\"notes\":[{\"mustHitSection\":true,\"sectionNotes\":[[1000,1,0],[1500,2,0]]}]}}";

    /// <summary>
    /// The folder is given as mod/song: "Mine/night-drive" becomes the song "Night Drive" in the
    /// mod "Mine".
    /// </summary>
    private static void AddSong(TestFolder data, string folder)
    {
        data.Write($"songs/{folder}/music.wav", TestFolder.Wav(3.0));
        data.Write($"songs/{folder}/chart.json", Chart);
    }

    private static (MenuRig Rig, SongBrowser Browser) Open(TestFolder data)
    {
        var rig = new MenuRig();
        new OwnSongFolder(data.Root, rig.G.Engine.Resources).LoadInto(rig.Table);
        return (rig, rig.OpenBrowser());
    }

    private static void ShowMod(SongBrowser browser, MenuRig rig, string name)
    {
        // The position is looked up by name because it shifts as own mods come and go in front of
        // "Coming Soon". An unknown name gives -1.
        browser.modMenu!.LoadMod(Array.FindIndex(rig.Table.mod, m => m.nameMod == name));
        rig.G.Frames(2);
    }

    private static void Reopen(MenuRig rig)
    {
        MenuController.Instance!.ShowMainPanel();
        rig.G.Frames(2);
        MenuController.Instance!.ShowBrowser();
        rig.G.Frames(3);
    }

    [Fact]
    public void An_own_song_shows_Play_and_an_icon_of_its_own()
    {
        using var data = new TestFolder();
        AddSong(data, "Mine/night-drive");
        var (rig, browser) = Open(data);
        using var _ = rig;

        ShowMod(browser, rig, "Mine");
        var card = rig.Card("Night Drive");

        Assert.True(card.purchased!.ActiveSelf);
        Assert.False(card.buy!.ActiveSelf);
        Assert.Same(card.playButton, card.PrimaryButton);
        // Four bytes make a pixel; the fourth is left out, so a change in that byte alone does not
        // count as another colour.
        var pixels = card.previewImage!.Sprite!.Texture.Pixels!;
        Assert.True(pixels.Chunk(4).Select(p => (p[0], p[1], p[2])).Distinct().Count() > 2, "the icon is one flat colour");
    }

    [Fact]
    public void A_folder_added_or_removed_while_the_browser_is_open_shows_when_it_is_opened_again()
    {
        using var data = new TestFolder();
        AddSong(data, "Mine/first");
        var (rig, browser) = Open(data);
        using var _ = rig;
        ShowMod(browser, rig, "Mine");
        // Kept to check later that reading the folders again reuses this very object instead of
        // building an equal one.
        var first = rig.Card("First").songData;

        AddSong(data, "Mine/second");
        AddSong(data, "Later/third");
        rig.G.Frames(2);
        Assert.Equal(["First"], rig.Cards().Select(c => c.songData!.nameSong));

        Reopen(rig);
        Assert.Equal(["First", "Second"], rig.Cards().Select(c => c.songData!.nameSong));
        Assert.Same(first, rig.Card("First").songData); // an unchanged folder keeps its song
        // Own mods stand between the built-in ones and the placeholder, sorted by name: "Later"
        // comes before "Mine" although it was added after it.
        Assert.Equal(["Starter", "Second", "Later", "Mine", "Coming Soon"], rig.Table.mod.Select(m => m.nameMod));

        Directory.Delete(data.PathOf("songs/Mine/first"), recursive: true);
        // "Later" loses its only song and disappears as a mod, while "Mine" still has "Second" and
        // stays.
        Directory.Delete(data.PathOf("songs/Later"), recursive: true);
        Reopen(rig);
        Assert.Equal(["Second"], rig.Cards().Select(c => c.songData!.nameSong));
        Assert.Equal(["Starter", "Second", "Mine", "Coming Soon"], rig.Table.mod.Select(m => m.nameMod));
    }

    [Fact]
    public void The_match_of_an_own_song_shows_the_default_faces_on_the_health_bar()
    {
        using var data = new TestFolder();
        AddSong(data, "Mine/faces");
        var (rig, browser) = Open(data);
        using var _ = rig;
        ShowMod(browser, rig, "Mine");

        rig.Card("Faces").Play();
        MatchHud? hud = null;
        // The pattern also stores the display it finds, and waits until that is active in the
        // scene, not merely created.
        Assert.True(rig.Until(() => rig.Scene == "Gameplay" && (hud = EngineObject.FindFirstObjectByType<MatchHud>()) is { GameObject.ActiveInHierarchy: true }, 20), "the match never showed its display");
        rig.G.Frames(2);

        // level at the start: both smile
        Assert.Same(DefaultFaces.Player(winning: true), hud!.playerIcon!.Sprite);
        Assert.Same(DefaultFaces.Opponent(winning: true), hud.enemyIcon!.Sprite);
    }
}
