/*
 * Builds the win, lose and pause popups in code, each as a framed canvas root whose panel is
 * filled with labels and buttons. A build method adds the popup component to that root, stores the
 * match in its session field, then ties the buttons to the component's own methods. The root is
 * switched off before the component is returned, so a popup stays hidden until its Show activates
 * it. A null match is accepted here; the lose and pause popups then log a warning once when asked
 * for something that needs it.
 */
using System.Numerics;
using Arrowsong.Audio;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;
using Arrowsong.Progress;
using Arrowsong.UI;

namespace Arrowsong.Match.Popups;

/// <summary>Builds the match's popups (each on its own canvas, over the display), each for the match it is given.</summary>
public static class MatchPopupLayout
{
    /// <summary>
    /// Shared by the three popups here; the default rate prompt uses 150, which puts it above them.
    /// </summary>
    public const int SortOrder = 100;

    public static WinPopup Win(Transform? parent, MatchSession? match)
    {
        var (root, panel) = Widgets.PopupFrame(parent, "Win Popup", new Vector2(1120, 440), SortOrder);
        // the reward and its buttons on the left, how the song was played on the right
        var p = Side(panel.Transform, -260);
        ResultsPanel.Build(panel.Transform, new Vector2(300, 20), won: true, match);
        Widgets.Label(p, "Title", "Song cleared!", new Vector2(0, 150), new Vector2(580, 70), 56).Color = Widgets.Accent;
        Widgets.Label(p, "Reward Caption", "Reward", new Vector2(0, 80), new Vector2(580, 40), 28);
        var icon = DiamondIcon.Build(p, 44);
        icon.Transform.LocalPosition = new Vector2(-70, 30);
        var reward = Widgets.Label(p, "Reward", "+0", new Vector2(20, 30), new Vector2(200, 60), 48, TextAlign.Left);
        // With the pivot at the left middle, the text starts at x = 20 and a longer reward grows
        // to the right, away from the icon centred at -70.
        reward.Pivot = new Vector2(0, 0.5f);

        // the wallet, under the buttons: the diamonds fly into it
        DiamondIcon.Wallet(p, "Wallet", new Vector2(-22, -178), 24, 22, new Vector2(160, 36), 26);

        // Added before the buttons, since their handlers are bound to this component.
        var win = root.AddComponent<WinPopup>();
        win.session = match;
        win.diamondLabel = reward;
        // One parent for both claim buttons, so a single SetActive hides the pair; the "Claimed!"
        // label sits outside it and can show in their place.
        var active = new GameObject("Claim", p);
        var claim = Widgets.Button(active.Transform, "Claim", "Claim", new Vector2(-140, -110), new Vector2(220, 64), win.BackToMenu);
        Widgets.Button(active.Transform, "Claim x5", "×5 (ad)", new Vector2(140, -110), new Vector2(220, 64)).OnClick += () => win.ClaimX5(claim.Transform);
        var used = Widgets.Label(p, "Claimed", "Claimed!", new Vector2(0, -110), new Vector2(400, 60), 40);
        used.GameObject.SetActive(false);
        win.activeClaim = active;
        root.AddComponent<FocusScope>().DefaultSelection = claim;
        win.disableClaim = used.GameObject;
        root.SetActive(false);
        return win;
    }

    public static LosePopup Lose(Transform? parent, MatchSession? match)
    {
        var (root, panel) = Widgets.PopupFrame(parent, "Lose Popup", new Vector2(1120, 420), SortOrder);
        var p = Side(panel.Transform, -260);
        ResultsPanel.Build(panel.Transform, new Vector2(300, 10), won: false, match);
        Widgets.Label(p, "Title", "You lost", new Vector2(0, 130), new Vector2(580, 70), 56).Color = new Color(1f, 0.45f, 0.45f);
        // Empty until LosePopup.Init writes the share played, as 0.734 gives 73%.
        var left = Widgets.Label(p, "Left", "", new Vector2(0, 50), new Vector2(580, 50), 34);
        var lose = root.AddComponent<LosePopup>();
        lose.session = match;
        lose.text = left;
        lose.canvas = root;
        lose.failSound = root.AddComponent<AudioSource>();
        lose.failSound.Stream = false;
        // Read once, at build time; without a match or its sound manager the source starts
        // unmuted.
        lose.failSound.Mute = match?.Sound?.IsMuteSound ?? false;
        var revive = Widgets.Button(p, "Revive", "Revive (ad)", new Vector2(-140, -90), new Vector2(230, 64), lose.Revive);
        Widgets.Button(p, "No Thanks", "No thanks", new Vector2(140, -90), new Vector2(230, 64), lose.NoThanks);
        var scope = root.AddComponent<FocusScope>();
        scope.DefaultSelection = revive;
        // Esc is the way out, as on every other popup: here that is giving up, never a free revive
        scope.Cancel = lose.NoThanks;
        root.SetActive(false);
        return lose;
    }

    /// <summary>
    /// Makes a child of the panel to act as a column's origin. At x = -260 a centred label 580 wide
    /// spans -550 to 30, just inside the left edge of a panel 1120 wide (-560).
    /// </summary>
    private static Transform Side(Transform panel, float x)
    {
        var side = new GameObject("Main", panel).Transform;
        side.LocalPosition = new Vector2(x, 0);
        return side;
    }

    public static PausePopup Pause(Transform? parent, MatchSession? match)
    {
        var (root, panel) = Widgets.PopupFrame(parent, "Pause Popup", new Vector2(460, 500), SortOrder);
        var p = panel.Transform;
        Widgets.Label(p, "Title", "Paused", new Vector2(0, 190), new Vector2(420, 70), 56);
        var pause = root.AddComponent<PausePopup>();
        pause.session = match;
        var resume = Widgets.Button(p, "Resume", "Resume", new Vector2(0, 90), new Vector2(300, 64), pause.Resume);
        var scope = root.AddComponent<FocusScope>();
        scope.DefaultSelection = resume;
        // Esc takes the same path as the button: Resume ends in Hide, which clears the frozen flag
        // set by Show.
        scope.Cancel = pause.Resume;
        Widgets.Button(p, "Settings", "Settings", new Vector2(0, 10), new Vector2(300, 64), pause.ShowSettings);
        Widgets.Button(p, "Restart", "Restart", new Vector2(0, -70), new Vector2(300, 64), pause.Restart);
        // The buttons step down by 80 and are 64 tall, leaving gaps of 16.
        Widgets.Button(p, "Home", "Home", new Vector2(0, -150), new Vector2(300, 64), pause.Home);
        root.SetActive(false);
        return pause;
    }
}
