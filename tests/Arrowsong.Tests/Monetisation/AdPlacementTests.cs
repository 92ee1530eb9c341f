using Arrowsong.Engine.Objects;
using Arrowsong.Monetisation;
using Arrowsong.Monetisation.Services;

namespace Arrowsong.Tests.Monetisation;

/// <summary>Every placement of the table goes through the one ad service, once, and its policy decides how.</summary>
public sealed class AdPlacementTests
{
    /// <summary>A network with every kind of ad loaded that keeps each show, so the test decides how it ends.</summary>
    private sealed class RecordingAdapter : IAdAdapter
    {
        public readonly List<(AdFormat Format, Action<AdReport> Reported)> Shows = new();
        public bool Ready = true;
        public Action<AdFormat>? OnLoaded { get; set; }
        public void Start(AdUnits units) { }
        public void LoadAppOpen(AdUnits units) { }
        public bool IsLoaded(AdFormat format) => Ready;
        public bool Show(AdFormat format, Action<AdReport> reported)
        {
            Shows.Add((format, reported));
            return true;
        }
        public void ShowBanner(Action<bool>? shown) { }
        public void HideBanner() { }
    }

    private static (AdService Ads, RecordingAdapter Network) Service()
    {
        AnalyticsReady.Wrapper();
        var network = new RecordingAdapter();
        AdService.CreateAdapter = _ => network;
        var ads = new GameObject("Ads").AddComponent<AdService>();
        ads.AdsEnabled = true;
        ads.Initialize();
        return (ads, network);
    }

    public static TheoryData<int> Placements()
    {
        var rows = new TheoryData<int>();
        for (int i = 0; i < AdPlacement.All.Count; i++) rows.Add(i);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void Each_placement_reaches_the_network_once_is_answered_once_and_is_reported_on_its_policys_route(int row)
    {
        using var g = new GameTest();
        var (ads, network) = Service();
        var placement = AdPlacement.All[row];
        var answers = new List<bool>();

        if (placement.Format == AdFormat.Rewarded) Assert.True(ads.ShowRewarded(placement, answers.Add));
        else ads.ShowInterstitial(placement, () => answers.Add(true));
        g.Seconds(PopupAdPolicy.ShowDelay + 0.1);                    // a popup interstitial comes after its lead
        var show = Assert.Single(network.Shows);
        Assert.Equal(placement.Format, show.Format);
        Assert.Empty(answers);                                      // the ad is still up
        show.Reported(new AdReport(AdEvent.ClosedEarned));
        g.Seconds(PopupAdPolicy.CompletionDelay + 0.1);
        Assert.Equal([true], answers);
        Assert.False(ads.InterstitialOnItsWay);

        string shown = placement.Format == AdFormat.Rewarded ? "show_rewarded_ads" : "show_interstitial_ads";
        var reports = AnalyticsLog.Events(shown);
        var route = placement.Policy == AdPolicyKind.Popup ? AnalyticsRoute.Managed : AnalyticsRoute.Direct;
        Assert.Equal(placement.Name, Assert.Single(reports, e => e.Route == route)["placement"]);
        if (placement.AlsoCountedAs is { } counted)
            Assert.Equal(counted, Assert.Single(reports, e => e.Route == AnalyticsRoute.Direct)["placement"]);
        else
            Assert.All(reports, e => Assert.Equal(route, e.Route));
    }

    [Fact]
    public void The_two_policies_differ_in_the_cover_the_lead_the_counters_and_a_video_that_cannot_show()
    {
        using var g = new GameTest();
        var (ads, network) = Service();
        var panel = Arrowsong.UI.LoadPanel.Create();

        // an interstitial: the popup way waits behind the cover, the counted way shows at once and is counted
        ads.ShowInterstitial(AdPlacement.LoseLeave);
        Assert.True(LoadingAdsCanvas.Instance!.IsShown);
        Assert.Empty(network.Shows);
        g.Seconds(PopupAdPolicy.ShowDelay + 0.1);
        network.Shows[0].Reported(new AdReport(AdEvent.Closed));
        g.Seconds(PopupAdPolicy.CompletionDelay + 0.1);
        Assert.False(LoadingAdsCanvas.Instance.IsShown);
        Assert.Equal(0, CountedAdPolicy.InterPass);

        ads.ShowInterstitial(AdPlacement.PauseRestart);
        Assert.Equal(2, network.Shows.Count);
        Assert.False(LoadingAdsCanvas.Instance.IsShown);
        network.Shows[1].Reported(new AdReport(AdEvent.Closed));
        Assert.Equal(1, CountedAdPolicy.InterPass);
        Assert.True(panel.panel!.ActiveSelf);                       // the loading panel covers the return

        // one interstitial at a time: while the popup way's is on its way the counted way's goes on without one
        ads.ShowInterstitial(AdPlacement.PauseHome);
        bool counted = false;
        ads.ShowInterstitial(AdPlacement.PauseRestart, () => counted = true);
        Assert.True(counted);
        g.Seconds(PopupAdPolicy.ShowDelay + 0.1);
        Assert.Equal(3, network.Shows.Count);
        network.Shows[2].Reported(new AdReport(AdEvent.Closed));
        g.Seconds(PopupAdPolicy.CompletionDelay + 0.1);

        // no video ready: the popup way shows the notice and answers nothing, the counted way answers "not earned"
        network.Ready = false;
        var popupAnswers = new List<bool>();
        var countedAnswers = new List<bool>();
        Assert.False(ads.ShowRewarded(AdPlacement.Revive, popupAnswers.Add));
        Assert.True(AdsNotAvailable.Instance!.IsShown);
        Assert.False(ads.ShowRewarded(AdPlacement.FeaturedSongWatch, countedAnswers.Add));
        Assert.Empty(popupAnswers);
        Assert.Equal([false], countedAnswers);
        Assert.Equal(1, CountedAdPolicy.RewardPass);                // the counted request reached the network
        Assert.Equal(3, network.Shows.Count);

        // the build's no-ads switch silences the counted interstitial only
        g.Settings.isNoAds = true;
        network.Ready = true;
        int before = AnalyticsLog.Entries.Count;
        ads.ShowInterstitial(AdPlacement.PauseRestart);
        Assert.Equal(before, AnalyticsLog.Entries.Count);
        ads.ShowInterstitial(AdPlacement.SongStart);
        g.Seconds(PopupAdPolicy.ShowDelay + 0.1);
        Assert.Equal(4, network.Shows.Count);
    }
}
