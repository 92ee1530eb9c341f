using Arrowsong.Content.Data;
using System.Numerics;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;
using Arrowsong.Match.Art;
using Arrowsong.UI;

namespace Arrowsong.Match.Hud;

/// <summary>
/// Builds the match display on its own canvas: song, difficulty, mod and time at the top centre (between the two
/// lane groups), the pause button top right, the health bar with both portraits and the score and miss counts at
/// the bottom centre, the floating picture's template above the middle, and the marks that name each side's lanes
/// for the first seconds.
/// </summary>
public static class HudLayout
{
    public const int SortOrder = 10;
    private static readonly Color Dim = new(0.8f, 0.78f, 0.9f);
    private static readonly Color OpponentBar = new(0.86f, 0.27f, 0.4f);
    private static readonly Color PlayerBar = new(0.3f, 0.9f, 0.45f);
    private static readonly Color ComboColor = new(1f, 0.85f, 0.35f);

    /// <summary>Behind the header and the score line: opaque and dark, so every text on it reads at 4.5:1 or better.</summary>
    public static readonly Color Backing = new(0.05f, 0.04f, 0.09f);

    /// <summary>Where the header's plate is: centre and size in canvas pixels (1280 × 720, origin at the centre,
    /// y up). A stage keeps its props out of it.</summary>
    public static readonly (float X, float Y, float Width, float Height) HeaderArea = MatchLayout.HeaderArea;

    /// <summary>The health bar with its portraits at their largest (a bounce scales them to 1.2) and the score
    /// line under it, in canvas pixels as <see cref="HeaderArea"/>.</summary>
    public static readonly (float X, float Y, float Width, float Height) BottomArea = MatchLayout.BottomArea;

    public static MatchHud Build(MatchSession match)
    {
        var canvas = Widgets.Canvas("Match Display", SortOrder);
        var root = canvas.Transform;
        var hud = canvas.GameObject.AddComponent<MatchHud>();
        hud.session = match;

        var top = new GameObject("Header", root).Transform;
        top.LocalPosition = new Vector2(0, 300);
        // opaque, so that no stage behind it takes the texts' contrast away
        var plate = Widgets.Panel(top, "Plate", new Vector2(HeaderArea.X, HeaderArea.Y - 300), new Vector2(HeaderArea.Width, HeaderArea.Height), Backing);
        plate.RaycastTarget = false;
        hud.levelText = Widgets.Label(top, "Song", "", new Vector2(0, 44), new Vector2(350, 38), 30);
        hud.difficult = Widgets.Label(top, "Difficulty", "", new Vector2(-60, 10), new Vector2(160, 30), 22);
        hud.modName = Widgets.Label(top, "Mod", "", new Vector2(70, 10), new Vector2(200, 30), 18);
        hud.modName.Color = Dim;
        hud.time = Widgets.Label(top, "Time", "0:00", new Vector2(0, -26), new Vector2(200, 34), 28);

        hud.pauseButton = Widgets.Button(root, "Pause", "II", new Vector2(590, 318), new Vector2(72, 52));
        // white on the accent pink reads at 2.7:1; the dark ink reads at 6.6:1
        hud.pauseButton.GetComponentInChildren<Label>()!.Color = Backing;

        var bar = new GameObject("Health", root).Transform;
        bar.LocalPosition = new Vector2(0, -288);
        Widgets.Panel(bar, "Frame", Vector2.Zero, new Vector2(352, 30), new Color(0.05f, 0.04f, 0.08f)).RaycastTarget = false;
        var enemyHalf = Widgets.Panel(bar, "Opponent", Vector2.Zero, new Vector2(340, 20), OpponentBar);
        enemyHalf.RaycastTarget = false;
        enemyHalf.FillMethod = FillMethod.Horizontal;
        enemyHalf.FillOrigin = 0;
        var playerHalf = Widgets.Panel(bar, "Player", Vector2.Zero, new Vector2(340, 20), PlayerBar);
        playerHalf.RaycastTarget = false;
        playerHalf.FillMethod = FillMethod.Horizontal;
        playerHalf.FillOrigin = 1;
        var enemyIcon = Portrait(bar, "Opponent Portrait");
        var playerIcon = Portrait(bar, "Player Portrait");
        hud.enemyIcon = enemyIcon;
        hud.playerIcon = playerIcon;

        var slider = bar.GameObject.AddComponent<SliderIcon>();
        // the player's half grows from the right: at health 0 the meeting point is at the right end
        slider.minMax = new Vector2(170, -170);
        slider.clipMin = 0.1f;
        slider.clipMax = 0.9f;
        slider.icon = playerIcon.Transform;
        slider.iconEnemy = enemyIcon.Transform;
        slider.offsetPlayer = 34;
        slider.offsetEnemy = -34;
        slider.sliderPlayer = playerHalf;
        slider.sliderEnemy = enemyHalf;
        hud.slider = slider;

        var counts = new GameObject("Counts", root).Transform;
        counts.LocalPosition = new Vector2(0, -343);
        Widgets.Panel(counts, "Plate", Vector2.Zero, new Vector2(540, 30), Backing).RaycastTarget = false;
        hud.scoreText = Widgets.Label(counts, "Score", "Score: 0", new Vector2(-170, 0), new Vector2(180, 28), 22);
        hud.comboText = Widgets.Label(counts, "Combo", "", new Vector2(0, 0), new Vector2(160, 28), 22);
        hud.comboText.Color = ComboColor;
        hud.comboText.Enabled = false;
        hud.missText = Widgets.Label(counts, "Miss", "Miss: 0", new Vector2(170, 0), new Vector2(180, 28), 22);

        hud.bonus = Bonus(root);
        var countdown = Widgets.Panel(root, "Revive Countdown", new Vector2(0, 40), new Vector2(200, 200), Backing);
        countdown.RaycastTarget = false;
        hud.countdownText = Widgets.Label(countdown.Transform, "Number", "3", Vector2.Zero, new Vector2(200, 200), 150);
        hud.countdownText.Color = ComboColor;
        hud.countdown = countdown.GameObject;
        countdown.GameObject.SetActive(false);
        var marks = LaneMarks.Build(root, top, match);
        hud.uiCanHide = [top.GameObject, counts.GameObject, .. marks.groups];
        canvas.GameObject.SetActive(false);
        return hud;
    }

    private static Image Portrait(Transform parent, string name)
    {
        var frame = new GameObject(name, parent);
        var image = frame.AddComponent<Image>();
        image.Size = new Vector2(72, 72);
        image.RaycastTarget = false;
        return image;
    }

    private static BonusText Bonus(Transform root)
    {
        var go = new GameObject("Bonus", root);
        go.Transform.LocalPosition = new Vector2(0, 110);
        var image = go.AddComponent<Image>();
        image.Size = new Vector2(230, 64);
        image.RaycastTarget = false;
        var label = Widgets.Label(go.Transform, "Word", "", Vector2.Zero, new Vector2(230, 64), 38);
        var bonus = go.AddComponent<BonusText>();
        bonus.image = image;
        bonus.label = label;
        bonus.total = HudArt.Badges;
        // one badge per judgement, in the order of Judgement: Perfect, Great, Good, Bad, Miss
        bonus.words = ["Perfect", "Great", "Good", "Bad", "Miss"];
        go.SetActive(false);
        return bonus;
    }
}
