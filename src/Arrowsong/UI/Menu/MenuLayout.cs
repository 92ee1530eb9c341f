/*
 * Creates the menu's object trees through Widgets, adds the component that runs each one, and
 * wires its fields and button handlers before handing it back. The screens built here end
 * inactive, so whoever receives one has to show it: popups go through the UI manager, and the
 * loading screen is activated and run by MenuController. No state is kept between calls, so each
 * call builds a new tree. Popups take the keyboard through a FocusScope that names the first
 * focused control and what Esc does.
 */
using System.Numerics;
using Arrowsong.Audio;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;
using Arrowsong.Match.Popups;
using Arrowsong.Progress;

namespace Arrowsong.UI.Menu;

/// <summary>Builds the menu's screens and popups in code.</summary>
public static class MenuLayout
{
    /// <summary>
    /// Base of the popup orders: the rate popup uses 100, settings 120 and quit 150, so the
    /// question about leaving stays above the other two. A new offset has to keep the sum below
    /// LoadingOrder.
    /// </summary>
    public const int PopupOrder = 100;
    public const int LoadingOrder = 900;
    private static readonly Color Hint = new(0.75f, 0.72f, 0.85f);

    /// <summary>The main panel, a popup of the scene under <paramref name="parent"/>, hidden until shown.</summary>
    public static MainMenuPanel MainPanel(Transform parent, MenuController menu)
    {
        var root = new GameObject("Main Menu", parent);
        var popup = root.AddComponent<MainMenuPanel>();
        var scope = root.AddComponent<FocusScope>();
        scope.Cancel = menu.AskQuit;
        Widgets.Label(root.Transform, "Title", "Arrowsong", new Vector2(0, 250), new Vector2(900, 120), 96).Color = Widgets.Accent;

        // The handlers are bound to this menu now but read its ui field only when pressed, so the
        // panel can be built before MenuController.Start fills that field in.
        var play = Widgets.Button(root.Transform, "Play", "Play", new Vector2(0, 110), new Vector2(420, 96), menu.ShowBrowser);
        play.GetComponentInChildren<Label>()!.FontSize = 52;
        scope.DefaultSelection = play;

        var reward = Widgets.Button(root.Transform, "Daily Reward", "Daily reward", new Vector2(-110, 0), new Vector2(200, 64), menu.ShowDailyReward);
        var lucky = Widgets.Button(root.Transform, "Lucky Wheel", "Lucky wheel", new Vector2(110, 0), new Vector2(200, 64), menu.ShowLuckyWheel);
        // MainMenuPanel.Update switches both badges on and off from CanClaim, so their state here
        // does not matter. The button is 200 by 64, its corner at (100, 32); a 26-unit badge
        // centred at (92, 24) reaches (105, 37) and overhangs that corner by 5 units.
        popup.dailyRewardBadge = Badge(reward.Transform, new Vector2(92, 24));
        popup.luckyWheelBadge = Badge(lucky.Transform, new Vector2(92, 24));
        Widgets.Button(root.Transform, "How To Play", "How to play", new Vector2(-110, -84), new Vector2(200, 64), menu.ShowHowToPlay);
        Widgets.Button(root.Transform, "Settings", "Settings", new Vector2(110, -84), new Vector2(200, 64), menu.ShowSettings);
        Widgets.Button(root.Transform, "Rate", "Rate us", new Vector2(-110, -168), new Vector2(200, 64), menu.ShowRate);
        Widgets.Button(root.Transform, "Quit", "Quit", new Vector2(110, -168), new Vector2(200, 64), menu.AskQuit);

        Widgets.Label(root.Transform, "Hint", "Arrows, Tab or D-pad: move  ·  Enter or A: choose  ·  Esc or B: back  ·  F11: full screen  ·  F12: screenshot",
            new Vector2(0, -320), new Vector2(1200, 34), 22).Color = Hint;
        root.SetActive(false);
        return popup;
    }

    /// <summary>The wallet in the top right corner: the diamonds the player has.</summary>
    public static DiamondLabel Wallet(Transform parent)
    {
        var back = Widgets.Panel(parent, "Wallet", new Vector2(520, 318), new Vector2(200, 52), new Color(0, 0, 0, 0.35f));
        // Display only: without this the panel would take presses meant for what lies beneath it.
        back.RaycastTarget = false;
        return DiamondIcon.Wallet(back.Transform, "Diamonds", new Vector2(-70, 0), 30, 26, new Vector2(140, 44), 30);
    }

    /// <summary>The settings popup (on a canvas of its own above the match's popups when it has no parent).</summary>
    public static SettingsPopup Settings(Transform? parent) => SettingsLayout.Build(parent, PopupOrder + 20);

    public static QuitPopup Quit(Transform? parent)
    {
        var (root, panel) = Widgets.PopupFrame(parent, "Quit Popup", new Vector2(520, 260), PopupOrder + 50);
        var popup = root.AddComponent<QuitPopup>();
        var p = panel.Transform;
        Widgets.Label(p, "Title", "Leave Arrowsong?", new Vector2(0, 60), new Vector2(480, 60), 40);
        var stay = Widgets.Button(p, "Stay", "Stay", new Vector2(-110, -50), new Vector2(190, 64), popup.Hide);
        Widgets.Button(p, "Quit", "Quit", new Vector2(110, -50), new Vector2(190, 64), popup.Quit);
        // Stay has the focus, so an Enter pressed by reflex on opening does not leave the game;
        // Esc hides the popup just as Stay does.
        Scope(root, stay, popup.Hide);
        root.SetActive(false);
        return popup;
    }

    public static RatePopup Rate(Transform? parent)
    {
        var (root, panel) = Widgets.PopupFrame(parent, "Rate Popup", new Vector2(560, 300), PopupOrder);
        var popup = root.AddComponent<RatePopup>();
        // A function rather than a string, so the settings instance is read when the address is
        // needed and need not exist while the popup is built.
        popup.rateUrl = static () => Core.ApplicationSetting.Instance.rateUrl;
        var p = panel.Transform;
        Widgets.Label(p, "Title", "Enjoying Arrowsong?", new Vector2(0, 90), new Vector2(520, 60), 40);
        Widgets.Label(p, "Text", "A rating on the store helps a lot.", new Vector2(0, 30), new Vector2(520, 40), 26);
        var rate = Widgets.Button(p, "Rate", "Rate ★★★★★", new Vector2(-120, -70), new Vector2(220, 64), popup.OnRateClick);
        Widgets.Button(p, "Later", "Later", new Vector2(120, -70), new Vector2(200, 64), popup.Hide);
        Scope(root, rate, popup.Hide);
        root.SetActive(false);
        return popup;
    }

    /// <summary>The start-up loading screen: a full-screen canvas above the menu, inactive until the first visit.</summary>
    public static MenuStartup Loading()
    {
        var canvas = Widgets.Canvas("Menu Startup", LoadingOrder);
        Widgets.Overlay(canvas.Transform, "Background", new Color(0.09f, 0.06f, 0.16f));
        Widgets.Label(canvas.Transform, "Title", "Arrowsong", new Vector2(0, 90), new Vector2(900, 140), 110).Color = Widgets.Accent;
        Widgets.Panel(canvas.Transform, "Bar Back", new Vector2(0, -160), new Vector2(640, 26), Widgets.AccentDark).RaycastTarget = false;
        var fill = Widgets.Panel(canvas.Transform, "Bar Fill", new Vector2(0, -160), new Vector2(640, 26), Widgets.Accent);
        fill.RaycastTarget = false;
        // MenuStartup.ShowFill moves the bar through FillAmount alone, from 0 to 1, so the image
        // keeps the full 640 width of the bar behind it.
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        var percent = Widgets.Label(canvas.Transform, "Percent", "Loading 0%", new Vector2(0, -205), new Vector2(400, 40), 26);
        var loading = canvas.GameObject.AddComponent<MenuStartup>();
        loading.fill = fill;
        loading.percent = percent;
        // above every screen while it is up, so the keyboard does nothing beneath it
        var scope = canvas.GameObject.AddComponent<FocusScope>();
        // The scope has no default selection and no Cancel; a key that cuts the ad wait short is
        // read by MenuStartup itself.
        scope.Priority = 100;
        // MenuStartup sits on the canvas object itself, so destroying its GameObject at the end of
        // start-up removes the whole screen.
        canvas.GameObject.SetActive(false);
        return loading;
    }

    /// <summary>Makes <paramref name="root"/> a focus scope: <paramref name="primary"/> focused on opening, Esc runs <paramref name="cancel"/>.</summary>
    public static FocusScope Scope(GameObject root, Selectable? primary, Action? cancel)
    {
        // Reuses a scope already on the root, so a second call replaces its selection and cancel
        // action instead of leaving two scopes competing.
        var scope = root.GetComponent<FocusScope>() ?? root.AddComponent<FocusScope>();
        scope.DefaultSelection = primary;
        scope.Cancel = cancel;
        return scope;
    }

    private static GameObject Badge(Transform parent, Vector2 at)
    {
        var dot = Widgets.Panel(parent, "Badge", at, new Vector2(26, 26), new Color(1f, 0.82f, 0.2f));
        // The badge overlaps its button's corner, so a press there has to pass through to the
        // button.
        dot.RaycastTarget = false;
        Widgets.Label(dot.Transform, "Mark", "!", Vector2.Zero, new Vector2(26, 26), 20).Color = new Color(0.2f, 0.1f, 0.1f);
        return dot.GameObject;
    }
}
