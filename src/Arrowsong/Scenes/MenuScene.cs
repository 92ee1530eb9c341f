using System.Numerics;
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Resources;
using Arrowsong.Engine.Scenes;
using Arrowsong.Progress;
using Arrowsong.UI;
using Arrowsong.UI.Browser;
using Arrowsong.UI.HowToPlay;
using Arrowsong.UI.Menu;

namespace Arrowsong.Scenes;

/// <summary>
/// The menu: the main panel (play, daily reward, lucky wheel, how to play, settings, rate, quit), the song
/// browser, the wallet, the start-up loading screen and the menu's popups.
/// </summary>
public static class MenuScene
{
    public static void Build(Scene scene)
    {
        var canvas = Widgets.ScreenCanvas("Menu Canvas", new Color(0.07f, 0.05f, 0.13f));
        var root = canvas.Transform;

        var menu = new GameObject("Menu").AddComponent<MenuController>();
        var ui = new GameObject("UI Manager").AddComponent<UIManager>();
        menu.ui = ui;

        var table = Resources.Load<SongTable>(SongTable.ResourceName);
        if (table == null)
        {
            Log.Warning("Menu: there is no song catalogue in this run; the browser is empty.");
            table = new SongTable();
        }
        menu.songTable = table;
        var main = MenuLayout.MainPanel(root, menu);
        var browser = BrowserLayout.Build(root, table, menu.ShowMainPanel);
        MenuLayout.Wallet(root);

        ui.AddPopup(main);
        ui.AddPopup(browser);
        ui.AddTemplate(MenuLayout.Settings);
        ui.AddTemplate(MenuLayout.Quit);
        ui.AddTemplate(MenuLayout.Rate);
        // Left and Right turn the pages of the how-to-play pager
        ui.AddTemplate(PopupFocus.Wrap(HowToPlayLayout.Build, p => p.primaryButton, arrowNavigation: false));
        ui.AddTemplate(PopupFocus.Wrap(RewardLayouts.DailyReward, p => p.primaryButton));
        ui.AddTemplate(PopupFocus.Wrap(RewardLayouts.LuckyWheel, p => p.primaryButton));
        ui.AddTemplate(PopupFocus.Wrap(RewardLayouts.FeaturedSong, p => p.primaryButton));

        menu.startup = MenuLayout.Loading();
    }
}
