/*
 * Exercises AdService with ads switched off, with ads on but no network, and with a hand-driven
 * adapter whose ads are ready. Each test opens a GameTest, builds the service through Service,
 * asks for interstitials or rewarded videos, and reads the outcome from the callbacks, the
 * captured log and AnalyticsLog. The adapter is handed in through the static
 * AdService.CreateAdapter, which has to be set before Initialize. Popup placements and counted
 * placements differ: the counted ones send a direct analytics event even when no ad can be shown.
 */
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Storage;
using Arrowsong.Monetisation;
using Arrowsong.UI;

namespace Arrowsong.Tests.Monetisation;

public sealed class AdStandInTests
{
    /// <summary>
    /// Stores each report callback instead of calling it, so the test decides when an ad closes.
    /// Closing[i] belongs to the interstitial shown as number i, counted from 0.
    /// </summary>
    private sealed class FakeAdapter : IAdAdapter
    {
        public readonly List<Action<AdReport>> Closing = new();
        public readonly List<Action<AdReport>> Rewarded = new();
        public bool InterstitialReady, RewardedReady;
        public Action<AdFormat>? OnLoaded { get; set; }
        public void Start(AdUnits units) { }
        public void LoadAppOpen(AdUnits units) { }
        /// <summary>
        /// Formats other than interstitial and rewarded count as not loaded, whatever the two flags
        /// say.
        /// </summary>
        public bool IsLoaded(AdFormat format) => format == AdFormat.Interstitial ? InterstitialReady : format == AdFormat.Rewarded && RewardedReady;
        /// <summary>
        /// Accepts every show without looking at the ready flags; any format that is not an
        /// interstitial is filed under Rewarded.
        /// </summary>
        public bool Show(AdFormat format, Action<AdReport> reported)
        {
            (format == AdFormat.Interstitial ? Closing : Rewarded).Add(reported);
            return true;
        }
        public void ShowBanner(Action<bool>? shown) { }
        public void HideBanner() { }
    }

    /// <summary>
    /// Leaves Initialize to the caller, because several tests send requests to a service that was
    /// not started.
    /// </summary>
    private static AdService Service(bool enableAds)
    {
        var ads = new GameObject("Ads").AddComponent<AdService>();
        ads.AdsEnabled = enableAds;
        return ads;
    }

    [Fact]
    public void With_ads_off_popup_placements_complete_every_request_at_once_and_report_nothing()
    {
        using var g = new GameTest();
        var ads = Service(enableAds: false);
        bool closed = false;
        ads.ShowInterstitial(AdPlacement.LoseLeave, () => closed = true);
        Assert.True(closed);                                        // before the call returned

        // Nullable, so that a callback that was not called (null) can be told from one called with
        // false.
        bool? reward = null;
        // The return value is false although the callback gets true: with ads off the reward is
        // granted without a video, so the return value does not tell whether it was earned.
        Assert.False(ads.ShowRewarded(AdPlacement.WinTimesFive, earned => reward = earned));
        Assert.Equal(true, reward);
        bool earnedOne = false;
        Assert.False(ads.ShowRewarded(AdPlacement.Revive, earned => earnedOne = earned));
        Assert.True(earnedOne);
        Assert.Empty(AnalyticsLog.Entries);

        // With ads off, Initialize still writes its log line but leaves the service not started.
        ads.Initialize();
        Assert.True(g.Log.Contains("Initialize " + typeof(AdService).FullName));
        Assert.False(ads.IsStarted);
    }

    [Fact]
    public void With_ads_on_but_no_network_an_interstitial_still_reports_closed_and_a_reward_shows_a_notice()
    {
        using var g = new GameTest();
        var ads = Service(enableAds: true);
        ads.Initialize();
        ads.Initialize();                                           // a second start-up does nothing
        g.Frames(2);
        Assert.True(ads.IsStarted);
        Assert.Equal(1, g.Log.Count("no ad network adapter is built in"));
        Assert.Null(ads.Adapter);

        bool closed = false;
        ads.ShowInterstitial(AdPlacement.SongStart, () => closed = true);
        Assert.True(closed);
        Assert.True(g.Log.Contains("continues without an ad"));

        // Set whatever the answer, so a callback with false would fail the test too. With ads on
        // and no network the request gets the notice instead of an answer, unlike the ads-off
        // case, where it pays.
        bool called = false;
        Assert.False(ads.ShowRewarded(AdPlacement.SongTry, _ => called = true));
        Assert.False(called);
        Assert.True(Arrowsong.Monetisation.Services.AdsNotAvailable.Instance!.IsShown);
        Assert.Empty(AnalyticsLog.Entries);
    }

    [Fact]
    public void Without_an_adapter_the_counted_policy_sends_its_analytics_and_completes_at_once()
    {
        using var g = new GameTest();
        var ads = Service(enableAds: false);
        bool closed = false, rewarded = false;

        ads.ShowInterstitial(AdPlacement.PauseRestart, () => closed = true);
        // The copy changes only Name, which comes back below as the event's placement; the
        // PauseRestart event carries an empty one.
        ads.ShowRewarded(AdPlacement.FeaturedSongWatch with { Name = "spin" }, e => rewarded = e);
        Assert.True(closed);
        Assert.True(rewarded);
        Assert.True(g.Log.Contains("Đây là: Show Interstitial"));
        Assert.True(g.Log.Contains("Đây là: Show Reward"));

        var inter = Assert.Single(AnalyticsLog.Events("show_interstitial_ads"));
        Assert.Equal(AnalyticsRoute.Direct, inter.Route);
        Assert.Equal("No", inter["has_ads"]);                     // one encoding of flags on both routes
        Assert.Equal("Yes", inter["internet_available"]);
        Assert.Equal("", inter["placement"]);
        var reward = Assert.Single(AnalyticsLog.Events("show_rewarded_ads"));
        Assert.Equal("spin", reward["placement"]);
        // The reward was paid, yet the pass count stays 0, so payment and counting are separate
        // things.
        Assert.Equal(0, CountedAdPolicy.RewardPass);                // no ad reached an adapter
    }

    [Fact]
    public void With_no_ads_set_an_interstitial_completes_silently_and_rewarded_videos_work_as_usual()
    {
        using var g = new GameTest();
        // The setting stops interstitials and their events, while their callbacks still run; a
        // rewarded video keeps both its event and its reward.
        g.Settings.isNoAds = true;
        var ads = Service(enableAds: false);
        bool closed = false, rewarded = false;
        ads.ShowInterstitial(AdPlacement.PauseRestart, () => closed = true);
        ads.ShowInterstitial(AdPlacement.WinClaim);                 // nor is a popup placement counted on the direct route
        Assert.True(closed);
        Assert.Empty(AnalyticsLog.Entries);
        Assert.False(g.Log.Contains("Đây là: Show Interstitial"));
        ads.ShowRewarded(AdPlacement.FeaturedSongWatch, e => rewarded = e);
        Assert.True(rewarded);
        Assert.Single(AnalyticsLog.Events("show_rewarded_ads"));
    }

    [Fact]
    public void Closed_interstitials_are_counted_and_every_fifth_is_reported_with_the_count()
    {
        using var g = new GameTest();
        var adapter = new FakeAdapter { InterstitialReady = true, RewardedReady = true };
        // The factory ignores its argument and hands out the one fake, so the test can reach the
        // callbacks the service passes to it.
        AdService.CreateAdapter = _ => adapter;
        var panel = LoadPanel.Create();
        var ads = Service(enableAds: true);
        ads.Initialize();

        int actions = 0;
        for (int i = 0; i < 10; i++)
        {
            ads.ShowInterstitial(AdPlacement.PauseRestart, () => actions++);
            // Show number i has been made but only i ads have closed, so the count is still i; an
            // action run at show time would make it i + 1.
            Assert.Equal(i, actions);                               // waiting for the ad to close
            adapter.Closing[i](new AdReport(AdEvent.Closed));
        }
        Assert.Equal(10, adapter.Closing.Count);
        Assert.Equal("Yes", AnalyticsLog.Events("show_interstitial_ads")[0]["has_ads"]);
        Assert.Equal(10, actions);
        Assert.Equal(10, PlayerPrefs.GetInt("InterPassKey"));
        Assert.True(panel.panel!.ActiveSelf);                       // the loading panel covers the return
        var passed = AnalyticsLog.Events("impdau_inter_passed");
        // Ten closings cross the step of five twice, giving 5 and 10. The numbers are written as
        // long because boxed values are equal only when their types match.
        Assert.Equal(new object[] { 5L, 10L }, passed.Select(e => e["ImpdauPassed"]!));

        // Rewarded videos are reported one by one, not in fives. The second is not closed here and
        // still brings the count to 2, so the count moves when the video is shown.
        ads.ShowRewarded(AdPlacement.FeaturedSongWatch, _ => { });
        adapter.Rewarded[0](new AdReport(AdEvent.Closed));
        ads.ShowRewarded(AdPlacement.FeaturedSongWatch, _ => { });
        Assert.Equal(new object[] { 1L, 2L }, AnalyticsLog.Events("impdau_reward_passed").Select(e => e["ImpdauPassed"]!));
        Assert.Equal(2, adapter.Rewarded.Count);
    }
}
