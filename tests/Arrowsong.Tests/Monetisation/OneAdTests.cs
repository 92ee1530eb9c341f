/*
 * Runs the ad service over StandInAdNetwork and counts ads by the log line written as each one
 * comes up. A test starts a GameTest or MatchRig, calls AllAds to bring up the network and the
 * service, performs one player action, and steps frames while CloseAds closes what appears. One
 * test builds a complete GameHost on a temporary folder instead, so that the game's own start-up
 * creates the services. The network's overlay serves both as the player's controls and as the
 * state the tests wait on.
 */
using Arrowsong.App;
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Backends;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Match.Popups;
using Arrowsong.Monetisation;
using Arrowsong.Monetisation.Network;
using Arrowsong.Progress;
using Arrowsong.Tests.Match;
using Arrowsong.UI.Menu;
using static Arrowsong.Tests.Rhythm.ChartText;

namespace Arrowsong.Tests.Monetisation;

/// <summary>
/// The ad service on the filling stand-in network, as a run with "--ads fill" has it: one player action, one start
/// and one return each bring one ad, and the banner is one strip under the popups.
/// </summary>
public sealed class OneAdTests
{
    /// <summary>
    /// Five taps half a second apart, from 2 s to 4 s, which fit within the 6 s of music the match
    /// tests use.
    /// </summary>
    private static readonly string FiveTaps = Chart(Section(true, "[2000, 0, 0]", "[2500, 0, 0]", "[3000, 0, 0]", "[3500, 0, 0]", "[4000, 0, 0]"));

    /// <summary>
    /// Order matters: the network is installed before the service exists, and app-open ads are
    /// asked for before Initialize. App-open is off by default, so it does not mix with the other
    /// ads under test.
    /// </summary>
    private static StandInAdNetwork AllAds(GameTest g, bool appOpen = false)
    {
        AnalyticsReady.Wrapper();
        var settings = StandInNetworkSettings.For(AdsMode.Fill);
        var network = StandInAdNetwork.Install(settings);
        var ads = new GameObject("Ads").AddComponent<AdService>();
        // The win claim loads the Menu scene, and an ordinary object would be destroyed with the
        // scene it was made in.
        EngineObject.DontDestroyOnLoad(ads.GameObject);             // as the game's start-up keeps it
        ads.AdsEnabled = true;
        if (appOpen) ads.StartAppOpen();
        ads.Initialize();
        // Waits half a second beyond the load time, so the first ads are ready when the test makes
        // its request.
        g.Seconds(settings.LoadSeconds + 0.5);
        return network;
    }

    /// <summary>
    /// Reads the log rather than the screen, so ads that have already closed are counted too.
    /// </summary>
    private static int Shown(GameTest g, AdKind kind) => g.Log.Count($"showing the {kind} ad");

    // closes every ad that comes up within the time given, as a patient player would
    private static void CloseAds(GameTest g, StandInAdNetwork network, double seconds)
    {
        // Counts 60 frames to the second: 8 seconds are 480 frames. The loop runs its full length
        // instead of stopping at the first ad, which gives an unwanted second one time to appear
        // and be counted.
        for (int frame = 0; frame < seconds * 60; frame++)
        {
            if (network.Overlay.CanClose) network.Overlay.TryClose();
            g.Frames(1);
        }
    }

    /// <summary>
    /// The whole start as the game runs it (services brought up by the start-up's own readings, a second apart),
    /// not a rig that starts the ad service first: a later start with every ad filling shows its app-open ad once.
    /// </summary>
    [Fact]
    public void A_later_start_of_the_game_with_every_ad_filling_shows_one_app_open_ad_before_the_main_panel()
    {
        // A new GUID for each run keeps saved data from an earlier run out of this start.
        string data = Path.Combine(Path.GetTempPath(), "arrowsong-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using var log = new LogCapture();
            var options = new GameOptions
            {
                DataDir = data, ContentDir = Path.Combine(data, "content"), BuildContentIfMissing = false, Ads = AdsMode.Fill,
            };
            using var host = GameHost.Create(new HeadlessBackend(), options);
            DataManager.FirstInstall = true;                         // the very first start shows none
            host.Engine.Start("Preload");
            // Both conditions are needed: the Menu scene can be active before GlobalData is
            // initialized. The pattern is also false while Instance is null.
            bool MainPanel() => host.Engine.Scenes.ActiveScene.Name == "Menu" && GlobalData.Instance is { IsInit: true };
            // Gives up after 1200 frames, 20 seconds at 60 a second, so a start that hangs fails
            // at the assertion below instead of looping on.
            for (int frame = 0; frame < 60 * 20 && !MainPanel(); frame++)
            {
                // Current is looked up anew in each frame because the game's own start-up installs
                // the network, and it may still be null in the early frames.
                if (StandInAdNetwork.Current is { } network && network.Overlay.CanClose) network.Overlay.TryClose();
                host.Engine.Step();
            }
            Assert.True(MainPanel(), "the main panel never opened");
            Assert.Equal(1, log.Count("showing the AppOpen ad"));
        }
        finally
        {
            // The host and the log capture are disposed as the try block ends, before this delete.
            // An IOException is swallowed so that a leftover folder does not replace the test's
            // own result.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_plain_win_claim_shows_one_interstitial_and_both_placements_are_still_reported()
    {
        using var rig = new MatchRig(FiveTaps, DifficultType.Normal, autoPlay: true, musicSeconds: 6f).Start();
        var network = AllAds(rig.G);
        rig.Until(() => rig.Game.IsWon, "the song was never won");
        var win = rig.Popup<WinPopup>()!;

        // One claim passes two placements, one reported as managed and one as direct. Both events
        // must be there although only one ad may show.
        win.BackToMenu();
        CloseAds(rig.G, network, 8);

        Assert.Equal(1, Shown(rig.G, AdKind.Interstitial));
        Assert.Contains(AnalyticsLog.Events("show_interstitial_ads"), e => e.Route == AnalyticsRoute.Managed && (string?)e["placement"] == "clos popup win");
        Assert.Contains(AnalyticsLog.Events("show_interstitial_ads"), e => e.Route == AnalyticsRoute.Direct);
        Assert.Equal("Menu", rig.G.Engine.Scenes.ActiveScene.Name);
        Assert.False(AdService.Instance!.InterstitialOnItsWay);      // the next claim may show its own
    }

    [Fact]
    public void Times_five_shows_the_amount_paid_once_the_video_was_watched()
    {
        using var rig = new MatchRig(FiveTaps, DifficultType.Normal, autoPlay: true, musicSeconds: 6f).Start();
        var network = AllAds(rig.G);
        rig.Until(() => rig.Game.IsWon, "the song was never won");
        var win = rig.Popup<WinPopup>()!;
        Assert.Equal("+" + win.coin, win.diamondLabel!.Text);

        // The label must change only after the video: a win worth 30 reads "+30" here and "+150"
        // at the end.
        win.ClaimX5(win.Transform);
        Assert.True(rig.G.Engine.RunUntil(() => network.Overlay.CanClose, rig.FramesIn(10)));
        Assert.Equal("Reward earned · Enter or Esc closes it", network.Overlay.HintText);
        Assert.True(network.Overlay.TryClose());
        rig.G.Seconds(1);

        Assert.Equal("+" + win.coin * 5, win.diamondLabel.Text);
    }

    [Fact]
    public void The_rewarded_footer_warns_about_skipping_only_until_the_reward_is_earned()
    {
        using var g = new GameTest();
        var network = AllAds(g);
        AdService.Instance!.ShowRewarded(AdPlacement.WinTimesFive, _ => { });
        // Two limits apply: 120 frames (2 s) for the ad to come up, then 600 frames (10 s) for the
        // reward to be earned.
        Assert.True(g.Engine.RunUntil(() => network.Overlay.Current != null, 120));
        Assert.EndsWith("Esc skips (no reward)", network.Overlay.HintText);
        Assert.True(g.Engine.RunUntil(() => network.Overlay.CanClose, 60 * 10));
        // The hint is read one frame after CanClose turns true, which gives the overlay a step to
        // renew its text.
        g.Frames(1);
        Assert.DoesNotContain("no reward", network.Overlay.HintText);
    }

    [Fact]
    public void The_service_puts_up_one_banner_and_it_is_drawn_under_popups_and_loading_screens()
    {
        using var g = new GameTest();
        var network = AllAds(g);
        g.Seconds(2);
        Assert.Equal(1, network.Banners.VisibleCount);

        int order = network.Banners.GetComponent<Arrowsong.Engine.UI.Canvas>()!.SortOrder;
        Assert.True(order > 0, "the banner is above the menu's screens");
        // The banner has to be below the lowest of the three orders, so lowering any of them can
        // break this as much as raising the banner.
        Assert.True(order < MenuLayout.PopupOrder && order < RewardLayouts.SortOrder && order < MenuLayout.LoadingOrder,
            "the banner is under the popups' dimming and the loading screens");
    }

    [Fact]
    public void A_start_shows_one_app_open_ad_and_a_return_to_the_window_shows_one_more()
    {
        using var g = new GameTest();
        var network = AllAds(g, appOpen: true);
        DataManager.FirstInstall = true;                             // not the very first start, which shows none

        // Two places ask for the app-open ad during a start, the splash and the menu's loading
        // screen. Once the first has shown it, the second must finish within 180 frames without
        // waiting for another.
        AdService.Instance!.TryAppOpenDuringLoading();               // the splash's turn
        CloseAds(g, network, 4);
        var loading = new GameObject("Menu Startup").AddComponent<MenuStartup>();
        loading.Run(0.2f, null);                                     // the menu's start-up screen's turn
        Assert.True(g.Engine.RunUntil(() => loading.Finished, 60 * 3), "the loading screen waited for a second ad");
        CloseAds(g, network, 3);
        Assert.Equal(1, Shown(g, AdKind.AppOpen));

        // Two frames follow each change, so the engine sees the loss of focus before its return.
        // The return brings the total from 1 to 2.
        g.Backend.SetFocus(false);
        g.Frames(2);
        g.Backend.SetFocus(true);
        g.Frames(2);
        CloseAds(g, network, 4);
        Assert.Equal(2, Shown(g, AdKind.AppOpen));
    }
}
