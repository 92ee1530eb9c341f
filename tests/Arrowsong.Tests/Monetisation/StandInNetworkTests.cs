using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Timing;
using Arrowsong.Monetisation;
using Arrowsong.Monetisation.Network;
using Arrowsong.Monetisation.Services;
using Arrowsong.UI;

namespace Arrowsong.Tests.Monetisation;

/// <summary>The ad service on the stand-in network, through both policies, in each mode: every request is answered exactly once.</summary>
public sealed class StandInNetworkTests
{
    /// <summary>
    /// The network is installed before the service is created and initialised, so the service
    /// starts against these settings. The half second beyond LoadSeconds leaves room for set-up as
    /// well as the first load.
    /// </summary>
    private static (AdService Ads, StandInAdNetwork Network) Ads(GameTest g, StandInNetworkSettings settings)
    {
        AnalyticsReady.Wrapper();
        var network = StandInAdNetwork.Install(settings);
        var ads = new GameObject("Ads").AddComponent<AdService>();
        ads.AdsEnabled = true;
        ads.Initialize();
        g.Seconds(settings.LoadSeconds + 0.5);                       // set up and loaded
        return (ads, network);
    }

    /// <summary>
    /// With skip, the wait is the grace period plus 0.1 s and TryClose is told to skip; without it,
    /// the wait lasts until the overlay reports CanClose. Either way the overlay must accept the
    /// close, or the test fails here.
    /// </summary>
    private static void CloseWhenAllowed(GameTest g, StandInAdNetwork network, bool skip = false)
    {
        Assert.True(g.Engine.RunUntil(() => network.Overlay.Current != null, 120), "no ad came up");
        if (!skip) Assert.True(g.Engine.RunUntil(() => network.Overlay.CanClose, 60 * 10));
        else g.Seconds(AdOverlay.SkipGraceSeconds + 0.1);
        Assert.True(network.Overlay.TryClose(skip));
    }

    [Fact]
    public void A_filled_interstitial_covers_the_app_holds_game_time_and_answers_once_after_the_close()
    {
        using var g = new GameTest();
        var (ads, network) = Ads(g, StandInNetworkSettings.For(AdsMode.Fill));
        Time.TimeScale = 0.5f;                                       // a slowed game gets its own speed back
        int closed = 0;
        ads.ShowInterstitial(AdPlacement.WinClaim, () => closed++);
        Assert.True(LoadingAdsCanvas.Instance!.IsShown);
        Assert.True(g.Engine.RunUntil(() => network.Overlay.Current != null, 120));
        g.Frames(2);
        Assert.False(g.Engine.Application.IsFocused);                // the ad is in front
        // The scale drops to zero while the ad is up. The later check for 0.5 would fail if the
        // close simply set it back to 1.
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(network.Overlay.TryClose());                    // the countdown is still running
        CloseWhenAllowed(g, network);
        g.Seconds(1.2);
        Assert.Equal(1, closed);
        Assert.True(g.Engine.Application.IsFocused);
        Assert.Equal(0.5f, Time.TimeScale);
        g.Seconds(3);
        Assert.Equal(1, closed);                                     // the focus regain owes nothing more
        Assert.Equal("Yes", Assert.Single(AnalyticsLog.Events("show_interstitial_ads"), e => e.Route == AnalyticsRoute.Managed)["has_ads"]);
    }

    [Fact]
    public void Giving_up_with_the_game_frozen_still_reaches_the_closed_report_on_real_time()
    {
        using var g = new GameTest();
        var (ads, network) = Ads(g, StandInNetworkSettings.For(AdsMode.Fill));
        LoadPanel.Create();
        LoadPanel.GameFrozen = true;                               // as NoThanks and the pause popup leave it
        bool closed = false;
        ads.ShowInterstitial(AdPlacement.LoseLeave, () => closed = true);
        CloseWhenAllowed(g, network);
        // The closed report comes a little after the close. With the game frozen, a delay counted
        // in game time would not run out and closed would stay false.
        g.Seconds(1.2);
        Assert.True(closed);
    }

    /// <summary>
    /// Staying through the countdown earns the reward; leaving after the grace period does not, but
    /// still has to produce an answer.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_rewarded_video_answers_once_with_whether_it_was_watched_to_the_end(bool skip, bool earned)
    {
        using var g = new GameTest();
        var (ads, network) = Ads(g, StandInNetworkSettings.For(AdsMode.Fill));
        var answers = new List<bool>();
        Assert.True(ads.ShowRewarded(AdPlacement.WinTimesFive, e => answers.Add(e)));
        CloseWhenAllowed(g, network, skip);
        g.Seconds(2);
        // Comparing the whole list checks value and count together: where [true] is expected,
        // [true, true] fails just as [false] does.
        Assert.Equal([earned], answers);

        int finished = 0, failed = 0;
        g.Seconds(1.5);                                              // the next video has loaded
        ads.ShowRewarded(AdPlacement.FeaturedSongWatch, e => { if (e) finished++; else failed++; });
        CloseWhenAllowed(g, network, skip);
        g.Seconds(2);
        Assert.Equal((earned ? 1 : 0, earned ? 0 : 1), (finished, failed));
    }

    [Fact]
    public void With_no_fill_every_request_is_answered_at_once_and_a_reward_shows_the_notice()
    {
        using var g = new GameTest();
        var (ads, network) = Ads(g, StandInNetworkSettings.For(AdsMode.None));
        int closed = 0, policyClosed = 0, watchFailed = 0;
        ads.ShowInterstitial(AdPlacement.SongStart, () => closed++);
        ads.ShowInterstitial(AdPlacement.PauseRestart, () => policyClosed++);
        // The flag catches two mistakes: any callback for Revive, whose request is refused by
        // returning false, and a reward of true for FeaturedSongWatch, which is answered with
        // false.
        bool called = false;
        Assert.False(ads.ShowRewarded(AdPlacement.Revive, _ => called = true));
        ads.ShowRewarded(AdPlacement.FeaturedSongWatch, e => { if (e) called = true; else watchFailed++; });
        // No frame has run since the requests, so the three callbacks must have been called from
        // inside them.
        Assert.Equal((1, 1, 1), (closed, policyClosed, watchFailed));
        Assert.False(called);
        Assert.True(AdsNotAvailable.Instance!.IsShown);
        Assert.Null(network.Overlay.Current);
        g.Seconds(12);                                               // failed loads are retried, with a growing pause
        Assert.True(g.Log.Count("(retry 2)") >= 1);
        Assert.False(AdsNotAvailable.Instance!.IsShown);
    }

    [Fact]
    public void A_failed_show_is_answered_at_once_and_restores_game_time()
    {
        using var g = new GameTest();
        // Ads still load here; a rate of 1.0 makes the show itself fail, which is a different path
        // from having no ad.
        var (ads, network) = Ads(g, StandInNetworkSettings.For(AdsMode.Fill) with { ShowFailRate = 1.0 });
        int closed = 0;
        ads.ShowInterstitial(AdPlacement.PauseHome, () => closed++);
        g.Seconds(0.7);
        Assert.Equal(1, closed);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(network.Overlay.Current);
        var answers = new List<bool>();
        // True means the request was taken, not that a video will play: the failure arrives
        // through the callback as false.
        Assert.True(ads.ShowRewarded(AdPlacement.Revive, e => answers.Add(e)));
        g.Frames(3);
        Assert.Equal([false], answers);
        Assert.Single(AnalyticsLog.Events("ad_inter_fail"));
        Assert.Single(AnalyticsLog.Events("ads_reward_fail"));
    }

    [Fact]
    public void Two_interstitial_requests_within_half_a_second_answer_both_callers()
    {
        using var g = new GameTest();
        var (ads, network) = Ads(g, StandInNetworkSettings.For(AdsMode.Fill));
        int first = 0, second = 0;
        ads.ShowInterstitial(AdPlacement.LoseLeave, () => first++);
        ads.ShowInterstitial(AdPlacement.PauseHome, () => second++);
        Assert.Equal(1, first);                                      // superseded: answered now, not never
        CloseWhenAllowed(g, network);
        g.Seconds(1.5);
        // Closing the ad answers the second request and must not answer the replaced one again.
        Assert.Equal((1, 1), (first, second));
    }
}
