/*
 * Assembles the song browser's object tree once, leaving the components to fill it with data.
 * Build creates the root with its focus scope and preview, then the song list and the mod list,
 * and joins them: a mod entry loads its songs through SongMenu, whose Loaded event tells
 * SongBrowser to move the focus. ModEntry and Card are item factories that the scroll lists call;
 * their labels mostly start blank because ModItem.Init and SongItem.Init write the real content
 * and rewrite it when an item is reused.
 */
using System.Numerics;
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;

namespace Arrowsong.UI.Browser;

/// <summary>Builds the song browser screen: the mod list on the left, the song cards on the right.</summary>
public static class BrowserLayout
{
    // The ad service keeps a banner strip at the bottom of the screen, and room is left for two (two strips of
    // BannerHost.StripHeight, 112 px of the 720): the lists end 10 px above them so no card and no focus ring is ever under a banner, and
    // the key hint sits under the title instead of at the foot of the screen.
    public static readonly Vector2 ModListAt = new(-450, -6);
    /// <summary>
    /// With the centre at y -6, a height of 464 spans 226 down to -238; the two strips end at -360
    /// + 112 = -248, which leaves the 10 px. Changing the height or the centre alone breaks that
    /// gap.
    /// </summary>
    public static readonly Vector2 ModListSize = new(300, 464);
    public static readonly Vector2 SongListAt = new(190, -6);
    /// <summary>
    /// Must keep the mod list's height and y so both lists clear the banners. Across, this one
    /// spans -220 to 600 and the mod list -600 to -300, 80 px apart.
    /// </summary>
    public static readonly Vector2 SongListSize = new(820, 464);
    /// <summary>
    /// The 34 px hint spans 229 to 263, between the lists' top at 226 and the title's bottom at
    /// 268.
    /// </summary>
    public static readonly Vector2 HintAt = new(0, 246);

    /// <summary>
    /// SongItem.Init picks among the first four by a hash of the song's name, so reordering these
    /// recolours songs and a fifth would go unused.
    /// </summary>
    private static readonly Color[] CardColors =
    [
        new(0.2f, 0.14f, 0.3f), new(0.14f, 0.18f, 0.32f), new(0.26f, 0.13f, 0.24f), new(0.13f, 0.22f, 0.26f),
    ];

    /// <summary>The browser as a popup of the scene, hidden until shown, under <paramref name="parent"/>.</summary>
    public static SongBrowser Build(Transform parent, SongTable table, Action onBack)
    {
        var root = new GameObject("Song Browser", parent);
        var browser = root.AddComponent<SongBrowser>();
        browser.onBack = onBack;
        browser.scope = root.AddComponent<FocusScope>();
        // Esc runs the same action as the Back button below.
        browser.scope.Cancel = onBack;
        browser.preview = root.AddComponent<SongPreview>();

        Widgets.Label(root.Transform, "Title", "Choose a song", new Vector2(0, 300), new Vector2(700, 64), 46).Color = Widgets.Accent;
        Widgets.Button(root.Transform, "Back", "‹ Back", new Vector2(-540, 300), new Vector2(160, 56), onBack);
        Widgets.Label(root.Transform, "Hint", "Enter: play   ·   ← →: move   ·   Esc: back   ·   wheel or drag: scroll",
            HintAt, new Vector2(1200, 34), 20).Color = new Color(0.75f, 0.72f, 0.85f);

        var songs = new GameObject("Song List", root.Transform);
        songs.Transform.LocalPosition = SongListAt;
        var songList = songs.AddComponent<ScrollList>();
        songList.ViewSize = SongListSize;
        songList.Padding = 8;
        songList.KeyboardTarget = true;
        var songMenu = songs.AddComponent<SongMenu>();
        songMenu.scroll = songList;
        // Both menus need the same table, since the mod index ModMenu passes to SongMenu.Load is a
        // position in it.
        songMenu.songTable = table;
        songList.CreateItem = p => Card(p, browser).GameObject;
        // a card scrolled to by the focus offers what Enter should do there: Play, or Buy on a locked song
        songList.FocusTarget = card => card.GetComponent<SongItem>()?.PrimaryButton;
        songMenu.Loaded += browser.OnModLoaded;

        var mods = new GameObject("Mod List", root.Transform);
        mods.Transform.LocalPosition = ModListAt;
        var modList = mods.AddComponent<ScrollList>();
        modList.ViewSize = ModListSize;
        modList.Padding = 8;
        var modMenu = mods.AddComponent<ModMenu>();
        modMenu.scroll = modList;
        modMenu.songTable = table;
        modMenu.songMenu = songMenu;
        // One colour in each array serves every entry, because ModMenu picks by index modulo the
        // array's length.
        modMenu.on = [Widgets.Accent];
        modMenu.off = [new Color(0.24f, 0.2f, 0.34f)];
        modList.CreateItem = p => ModEntry(p, modList).GameObject;

        browser.modMenu = modMenu;
        browser.songMenu = songMenu;
        root.SetActive(false);
        return browser;
    }

    private static ModItem ModEntry(Transform parent, ScrollList list)
    {
        // 280 by 72 matches the default entry size ModMenu reports to the list; change them
        // together.
        var image = Widgets.Panel(parent, "Mod", Vector2.Zero, new Vector2(280, 72), Widgets.AccentDark);
        var button = image.GameObject.AddComponent<Button>();
        image.GameObject.AddComponent<Audio.ClickSound>();
        var name = Widgets.Label(image.Transform, "Name", "", Vector2.Zero, new Vector2(260, 60), 26);
        var item = image.GameObject.AddComponent<ModItem>();
        item.image = image;
        // ModItem.Awake subscribes the tap only if this field is set by then.
        item.button = button;
        item.nameText = name;
        button.Focused += () =>
        {
            // Looked up at focus time because a reused entry can stand at another index; a
            // negative result means there is nothing to scroll to.
            int index = list.IndexOf(item.GameObject);
            if (index >= 0) list.EnsureVisible(index);
        };
        return item;
    }

    private static SongItem Card(Transform parent, SongBrowser browser)
    {
        var size = new Vector2(SongMenu.CardWidth, SongMenu.CardHeight);
        var back = Widgets.Panel(parent, "Song Card", Vector2.Zero, size, CardColors[0]);
        var t = back.Transform;
        var item = back.GameObject.AddComponent<SongItem>();
        item.backgroundImage = back;
        item.background = CardColors;
        // pressing the card itself chooses it (its preview starts)
        back.GameObject.AddComponent<Button>().OnClick += item.RaiseChosen;
        // Keyboard movement skips the card body and lands on the buttons inside it, while a press
        // still chooses the card.
        back.GameObject.GetComponent<Button>()!.Navigable = false;
        back.GameObject.GetComponent<Button>()!.Focused += item.RaiseChosen;

        var icon = Widgets.Panel(t, "Icon", new Vector2(-336, 0), new Vector2(104, 104), Color.White);
        // Lets a press on the icon reach the card's button behind it.
        icon.RaycastTarget = false;
        item.previewImage = icon;
        item.nameSong = Left(Widgets.Label(t, "Name", "", new Vector2(-270, 30), new Vector2(320, 46), 32, TextAlign.Left));
        item.artist = Left(Widgets.Label(t, "Artist", "", new Vector2(-270, -2), new Vector2(320, 22), 18, TextAlign.Left));
        item.artist.Color = new Color(0.72f, 0.7f, 0.84f);
        item.score = Left(Widgets.Label(t, "Score", "", new Vector2(-270, -32), new Vector2(320, 34), 22, TextAlign.Left));
        item.score.Color = new Color(0.8f, 0.78f, 0.9f);

        // Wraps round: from Easy (0), -1 gives Hard (2), and from Hard the other arrow returns to
        // Easy.
        var down = Widgets.Button(t, "Easier", "◀", new Vector2(80, 0), new Vector2(44, 48), () => item.ChangeDifficult(-1));
        item.diff = Widgets.Label(t, "Difficulty", "Easy", new Vector2(152, 0), new Vector2(100, 40), 26);
        item.source = Widgets.Label(t, "Source", "", new Vector2(152, -34), new Vector2(150, 24), 16);
        item.source.Color = new Color(0.72f, 0.7f, 0.84f);
        var up = Widgets.Button(t, "Harder", "▶", new Vector2(224, 0), new Vector2(44, 48), () => item.ChangeDifficult(+1));

        // Play and the Buy/Try pair share one column, so SongItem.ShowOwned activates just one of
        // the two groups. PrimaryButton follows the same split: Play when owned, otherwise Try.
        var owned = new GameObject("Purchased", t);
        item.playButton = Widgets.Button(owned.Transform, "Play", "Play", new Vector2(330, 0), new Vector2(124, 68), item.Play);
        var notOwned = new GameObject("Buy", t);
        item.buyButton = Widgets.Button(notOwned.Transform, "Buy", "Buy " + SongItem.Price + " ◆", new Vector2(330, 28), new Vector2(124, 46), item.Buy);
        item.tryButton = Widgets.Button(notOwned.Transform, "Try", "Try (ad)", new Vector2(330, -28), new Vector2(124, 46), item.Try);
        item.tryButton.GetComponent<Image>()!.Color = new Color(0.36f, 0.3f, 0.55f);
        item.purchased = owned;
        item.buy = notOwned;

        // Focusing a button counts as choosing its card, so keyboard movement also scrolls the
        // card into view and hands its song to the preview through OnChosen.
        foreach (var b in new[] { down, up, item.playButton, item.buyButton, item.tryButton }) b.Focused += item.RaiseChosen;
        item.Chosen += browser.OnChosen;
        return item;
    }

    private static Label Left(Label label)
    {
        // With the pivot on the left edge, x is where the text box begins: -270 with width 320
        // ends at 50, short of the Easier button at 58.
        label.Pivot = new Vector2(0, 0.5f);
        return label;
    }
}
