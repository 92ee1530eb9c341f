/*
 * Checks how the game gets along when ads are off, when no network is present and when an adapter
 * answers. The tests cover two layers: Advertisements, the facade with its own on/off switch, and
 * AdsManager, which sends analytics and passes requests to an adapter if it has one. The shared
 * rule is that an interstitial's callback runs in the end, with or without an ad, because the game
 * continues from it. Results are read from the callbacks, the game's log and AnalyticsLog.
 */
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Storage;
using Arrowsong.Monetisation;
using Arrowsong.UI;

namespace Arrowsong.Tests.Monetisation;

public sealed class AdStandInTests
{
    /// <summary>
    /// Records callbacks instead of running them, so a test decides when an ad closes. Nothing
    /// completes until it calls an entry of Closing or Rewarded itself.
    /// </summary>
    private sealed class FakeAdapter : IGameAds
    {
        public readonly List<Action?> Closing = new();
        public readonly List<Action?> Rewarded = new();
        /// <summary>
        /// Read on each IsInterstitialReady call; set to true it makes the analytics report has_ads
        /// as "Yes".
        /// </summary>
        public bool InterstitialReady;
        public void Init() { }
        public void Update() { }
        public void ShowMediationDebugger() { }
        public void ShowBanner() { }
        public void HideBanner() { }
        public bool IsRewardedReady() => false;
        public void LoadRewardedVideo() { }
        public void ShowRewardedVideo(string type, double amount) { }
        public void ShowRewardedVideo(Action? finished, Action? watchFailed) => Rewarded.Add(finished);
        public bool IsInterstitialReady() => InterstitialReady;
        public void LoadInterstitial() { }
        public void ShowInterstitial(Action? finished) => Closing.Add(finished);
        public void ShowOpenAdIfAvailable() { }
        public bool IsOpenAdsReady() => false;
    }

    /// <summary>
    /// The switch is set right after the component is added, before a test calls Initialize or asks
    /// for an ad.
    /// </summary>
    private static Advertisements Facade(bool enableAds)
    {
        var facade = new GameObject("Ads").AddComponent<Advertisements>();
        facade.enableAds = enableAds;
        return facade;
    }

    [Fact]
    public void With_ads_off_the_facade_completes_every_request_at_once_and_reports_nothing()
    {
        using var g = new GameTest();
        var ads = Facade(enableAds: false);
        bool closed = false;
        ads.ShowInterstitial(() => closed = true, "clos popup win", autoDisableLoading: false);
        Assert.True(closed);                                        // before the call returned

        (bool Earned, string By)? reward = null;
        // The call returns false although the callback reports the reward as earned, so a caller
        // has to go by the callback and not by the return value. The overload with a single
        // argument behaves the same way.
        Assert.False(ads.ShowRewardedVideo((earned, by) => reward = (earned, by), "claim x5"));
        Assert.Equal((true, "Not enable ads"), reward);
        bool earnedOne = false;
        Assert.False(ads.ShowRewardedVideo(earned => earnedOne = earned, "Revive"));
        Assert.True(earnedOne);
        Assert.Empty(AnalyticsLog.Entries);

        ads.Initialize();
        Assert.True(g.Log.Contains("Initialize " + typeof(Advertisements).FullName));
        // With ads off Initialize writes its log line but leaves the flag unset.
        Assert.False(Advertisements.initialized);
    }

    [Fact]
    public void With_ads_on_but_no_network_an_interstitial_still_reports_closed_and_a_reward_shows_a_notice()
    {
        using var g = new GameTest();
        var ads = Facade(enableAds: true);
        ads.Initialize();
        ads.Initialize();                                           // a second start-up does nothing
        g.Frames(2);
        Assert.True(Advertisements.initialized);
        Assert.Equal(1, g.Log.Count("no ad network adapter is built in"));
        Assert.Null(ads.advertiser);

        bool closed = false;
        // Without an advertiser the facade reports the interstitial as closed within the call,
        // otherwise the song being loaded would never start.
        ads.ShowInterstitial(() => closed = true, "loading song", autoDisableLoading: true);
        Assert.True(closed);
        Assert.True(g.Log.Contains("continues without an ad"));

        bool called = false;
        // Unlike an interstitial, a reward must not be given for nothing here: the callback stays
        // uncalled and the player sees a notice instead.
        Assert.False(ads.ShowRewardedVideo(_ => called = true, "Try song"));
        Assert.False(called);
        Assert.True(Arrowsong.Monetisation.Services.AdsNotAvailable.Instance!.IsShown);
        Assert.Empty(AnalyticsLog.Entries);
    }

    [Fact]
    public void Without_an_adapter_the_placement_policy_sends_its_analytics_and_completes_at_once()
    {
        using var g = new GameTest();
        var ads = new GameObject("AdsManager").AddComponent<AdsManager>();
        bool closed = false, rewarded = false;

        // No frame has been stepped, so Start has made no adapter yet. Both requests must complete
        // within the call and still leave their analytics events.
        ads.ShowInterstitial("", () => closed = true);
        ads.ShowRewardedVideo(() => rewarded = true, "spin");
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
        Assert.Equal(0, AdsManager.RewardPass);                     // no ad reached an adapter
    }

    [Fact]
    public void With_no_ads_set_an_interstitial_completes_silently_and_rewarded_videos_work_as_usual()
    {
        using var g = new GameTest();
        // Only interstitials are affected by this setting: they complete without an event or a log
        // line, while a rewarded video, which the player asks for, still sends its event and pays
        // out.
        g.Settings.isNoAds = true;
        var ads = new GameObject("AdsManager").AddComponent<AdsManager>();
        bool closed = false, rewarded = false;
        ads.ShowInterstitial("", () => closed = true);
        Assert.True(closed);
        Assert.Empty(AnalyticsLog.Entries);
        Assert.False(g.Log.Contains("Đây là: Show Interstitial"));
        ads.ShowRewardedVideo(() => rewarded = true, "Try song");
        Assert.True(rewarded);
        Assert.Single(AnalyticsLog.Events("show_rewarded_ads"));
    }

    [Fact]
    public void Closed_interstitials_are_counted_and_every_fifth_is_reported_with_the_count()
    {
        using var g = new GameTest();
        var adapter = new FakeAdapter { InterstitialReady = true };
        // The factory is static and has to be replaced before the frame in which Start calls it.
        AdsManager.CreateAdapter = _ => adapter;
        var panel = LoadPanel.Create();
        var ads = new GameObject("AdsManager").AddComponent<AdsManager>();
        ads.admobSupport = true;
        g.Frames(1);                                                // Start makes the adapter

        int actions = 0;
        // Ten requests are left open at once. With an adapter the action waits for the ad to
        // close, so none has run until the loop over Closing below.
        for (int i = 0; i < 10; i++) ads.ShowInterstitial("", () => actions++);
        Assert.Equal(0, actions);                                   // waiting for the ads to close
        Assert.Equal("Yes", AnalyticsLog.Events("show_interstitial_ads")[0]["has_ads"]);
        foreach (var close in adapter.Closing) close!();
        Assert.Equal(10, actions);
        // The count is kept in PlayerPrefs and goes up when an ad closes, not when it is
        // requested.
        Assert.Equal(10, PlayerPrefs.GetInt("InterPassKey"));
        Assert.True(panel.panel!.ActiveSelf);                       // the loading panel covers the return
        var passed = AnalyticsLog.Events("impdau_inter_passed");
        // Ten closed ads give two events, at counts 5 and 10; the closings in between only raise
        // the count.
        Assert.Equal(new object[] { 5L, 10L }, passed.Select(e => e["ImpdauPassed"]!));

        // Rewarded videos follow another rule: each one is reported, with counts 1 and 2, and
        // already on the request, as the fake never runs the finished callback. Passing null for
        // the callback is allowed.
        ads.ShowRewardedVideo(null, "spin");
        ads.ShowRewardedVideo(null, "spin");
        Assert.Equal(new object[] { 1L, 2L }, AnalyticsLog.Events("impdau_reward_passed").Select(e => e["ImpdauPassed"]!));
        Assert.Equal(2, adapter.Rewarded.Count);
    }
}
