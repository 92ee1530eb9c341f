using System.Numerics;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;
using Arrowsong.UI.Pager;

namespace Arrowsong.UI.HowToPlay;

/// <summary>Builds the how-to-play popup (on its own canvas when given no parent), ready to register as a template.</summary>
public static class HowToPlayLayout
{
    public const int SortOrder = 100;

    /// <summary>The window the pages show through, in canvas units.</summary>
    public static readonly Vector2 ViewportSize = new(840, 360);

    /// <summary>Gap between neighbouring pages on the strip, in canvas units.</summary>
    public const float PageGap = 80f;

    private static readonly Color Muted = new(0.75f, 0.72f, 0.85f);
    private static readonly string[] LaneGlyphs = ["←", "↓", "↑", "→"];
    private static readonly string[] LaneKeys = ["D", "F", "J", "K"];

    public static HowToPlayPopup Build(Transform? parent)
    {
        var (root, panel) = Widgets.PopupFrame(parent, "How To Play Popup", new Vector2(920, 620), SortOrder);
        root.AddComponent<UIAnimation>();
        panel.Color = Widgets.PanelColor with { A = 1f }; // lines of text read badly over the menu showing through
        var p = panel.Transform;
        var popup = root.AddComponent<HowToPlayPopup>();
        Widgets.Label(p, "Title", "How to play", new Vector2(0, 255), new Vector2(860, 70), 52).Color = Widgets.Accent;

        var pager = BuildPager(p, new Vector2(0, 30));
        popup.pager = pager;
        pager.Initialize();
        Lanes(pager.AddNewPage()!);
        Holds(pager.AddNewPage()!);
        Health(pager.AddNewPage()!);
        Diamonds(pager.AddNewPage()!);
        pager.GotoPage(0);

        var size = new Vector2(200, 60);
        popup.previousButton = Widgets.Button(p, "Previous", "Previous", new Vector2(-280, -255), size, popup.Previous);
        Widgets.Button(p, "Close", "Close", new Vector2(0, -255), size, popup.Hide);
        popup.primaryButton = Widgets.Button(p, "Next", "Next", new Vector2(280, -255), size, popup.Next);
        popup.primaryLabel = popup.primaryButton.GetComponentInChildren<Label>();
        root.SetActive(false);
        return popup;
    }

    private static SwipeControl BuildPager(Transform panel, Vector2 position)
    {
        // The viewport's image takes the presses that start drags; the engine's picking gives them to the pager
        // only where nothing above it (another popup, a button) takes them first. The mask clips the pages that
        // straddle its edges while the strip moves; the pager itself deactivates the ones wholly outside.
        var viewport = Widgets.Panel(panel, "Pager", position, ViewportSize, Color.Clear);
        viewport.GameObject.AddComponent<RectMask>().Size = ViewportSize;
        var strip = new GameObject("Strip", viewport.Transform);
        var swipe = viewport.GameObject.AddComponent<SwipeControl>();
        swipe.viewport = viewport;
        swipe.rectTransform = strip.Transform;
        swipe.parent = viewport.Transform;
        swipe.content = strip.Transform;
        swipe.space = PageGap;

        var sample = Widgets.Panel(viewport.Transform, "Page", Vector2.Zero, ViewportSize, new Color(1f, 1f, 1f, 0.04f));
        sample.RaycastTarget = false; // presses on a page fall through to the pager
        sample.GameObject.AddComponent<Page>();
        sample.GameObject.SetActive(false);
        swipe.pageSample = sample.Transform;

        var dots = new GameObject("Dots", panel);
        dots.Transform.LocalPosition = position + new Vector2(0, -ViewportSize.Y * 0.5f - 36);
        var dotPage = dots.AddComponent<DotPage>();
        var dot = Widgets.Panel(dots.Transform, "Dot", Vector2.Zero, new Vector2(22, 22), Color.White);
        dot.GameObject.SetActive(false);
        dotPage.image = dot;
        dotPage.choose = Widgets.Accent;
        dotPage.unChoose = new Color(1f, 1f, 1f, 0.3f);
        dotPage.spacing = 44f;
        swipe.dotPage = dotPage;
        return swipe;
    }

    private static void Lanes(Page page)
    {
        Heading(page, "Hit your notes");
        var lanes = Grid(page.Transform, "Lanes", new Vector2(-270, 100), new Vector2(180, -20), 4);
        for (int i = 0; i < LaneGlyphs.Length; i++)
        {
            var lane = new GameObject(LaneGlyphs[i] + " Lane", lanes.Transform);
            Widgets.Label(lane.Transform, "Arrow", LaneGlyphs[i], Vector2.Zero, new Vector2(120, 80), 72).Color = Widgets.Accent;
            Widgets.Label(lane.Transform, "Keys", LaneKeys[i] + "  or  " + LaneGlyphs[i], new Vector2(0, -62), new Vector2(160, 36), 26).Color = Muted;
        }
        lanes.SortChild();
        // a new player's first question is which side to play: the answer comes before the keys (four lines, so the
        // lanes above them sit a little higher than they would for three)
        Lines(page, -20,
            "Your four lanes are on the right, under \"You\";",
            "the opponent's on the left sing themselves.",
            "When one of your notes reaches its button, press the key",
            "D F J K, an arrow key or a gamepad's D-pad, or click the button.");
    }

    private static void Holds(Page page)
    {
        Heading(page, "Hold the long ones");
        // a hold note: its head, with the tail trailing behind it
        var tail = Widgets.Panel(page.Transform, "Tail", new Vector2(0, 70), new Vector2(26, 90), Widgets.AccentDark);
        tail.RaycastTarget = false;
        Widgets.Label(page.Transform, "Head", "↑", new Vector2(0, 20), new Vector2(100, 80), 72).Color = Widgets.Accent;
        Lines(page, -50,
            "A note with a tail is a hold.",
            "Press as its head reaches the button, and keep",
            "the key down until the end of the tail has passed.");
    }

    private static void Health(Page page)
    {
        Heading(page, "Health and the opponent");
        Lines(page, 70,
            "Every note you hit heals you a little; every miss hurts.",
            "The opponent sings its own notes: leave those to it.",
            "When your health reaches zero, the song is lost,",
            "but you may watch an ad to revive and play on.");
    }

    private static void Diamonds(Page page)
    {
        Heading(page, "Diamonds");
        Lines(page, 70,
            "A cleared song pays 20 diamonds on Easy,",
            "30 on Normal and 50 on Hard.",
            "Spend 200 to unlock a new song, and collect more",
            "from the daily reward and the lucky wheel.");
    }

    private static void Heading(Page page, string text) =>
        Widgets.Label(page.Transform, "Heading", text, new Vector2(0, 140), new Vector2(800, 56), 40);

    // one label a line, stacked by a one-column grid from the given height down
    private static void Lines(Page page, float top, params string[] lines)
    {
        var text = Grid(page.Transform, "Text", new Vector2(0, top + 46), new Vector2(0, -46), 1);
        for (int i = 0; i < lines.Length; i++)
            Widgets.Label(text.Transform, "Line " + (i + 1), lines[i], Vector2.Zero, new Vector2(800, 40), 28);
        text.SortChild();
    }

    private static Page Grid(Transform parent, string name, Vector2 start, Vector2 space, int perRow)
    {
        var grid = new GameObject(name, parent).AddComponent<Page>();
        grid.start = start;
        grid.space = space;
        grid.row = perRow;
        return grid;
    }
}
