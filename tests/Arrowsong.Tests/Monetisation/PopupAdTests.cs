using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Objects;
using Arrowsong.Match;
using Arrowsong.Match.Popups;
using Arrowsong.Monetisation;
using Arrowsong.Monetisation.Network;
using Arrowsong.Monetisation.Services;
using Arrowsong.Progress;
using Arrowsong.Tests.Match;
using static Arrowsong.Tests.Rhythm.ChartText;

namespace Arrowsong.Tests.Monetisation;

/// <summary>
/// The popups that ask for a rewarded ad, on the stand-in network in each mode: the request is answered, the reward
/// comes only when the video was watched to the end, and the popup never waits for an answer that cannot come.
/// </summary>
public sealed class PopupAdTests
{
    /// <summary>
    /// Autoplay wins this chart. A plain claim of that win pays 30 diamonds and the watched video
    /// pays 150.
    /// </summary>
    private static readonly string FiveTaps = Chart(Section(true, "[2000, 0, 0]", "[2500, 0, 0]", "[3000, 0, 0]", "[3500, 0, 0]", "[4000, 0, 0]"));

    // misses every half second from 2 s: health runs out after ten of them
    private static readonly string Misses = Chart(Section(true, Enumerable.Range(0, 16).Select(i => $"[{2000 + i * 500}, 0, 0]").ToArray()));

    public enum Viewer
    {
        WatchesToTheEnd,
        SkipsEarly,
    }

    /// <summary>
    /// The last value says whether the reward is expected. In the None row no ad comes up, so Watch
    /// returns before it looks at the viewer.
    /// </summary>
    public static TheoryData<AdsMode, Viewer, bool> Cases => new()
    {
        { AdsMode.Fill, Viewer.WatchesToTheEnd, true },
        { AdsMode.Fill, Viewer.SkipsEarly, false },
        { AdsMode.None, Viewer.WatchesToTheEnd, false },
    };

    /// <summary>
    /// The network goes in before the service is created and initialized; the wait then runs past
    /// the load time, so an ad that fills is ready for the popup's request.
    /// </summary>
    private static StandInAdNetwork Install(MatchRig rig, StandInNetworkSettings settings)
    {
        AnalyticsReady.Wrapper();
        var network = StandInAdNetwork.Install(settings);
        var ads = new GameObject("Ads").AddComponent<AdService>();
        ads.AdsEnabled = true;
        ads.Initialize();
        rig.G.Seconds(settings.LoadSeconds + 0.5);
        return network;
    }

    // Plays whatever ad comes up as the viewer would; false when none came within two seconds.
    private static bool Watch(MatchRig rig, StandInAdNetwork network, Viewer viewer)
    {
        // False is a normal answer, not a failure: the None and failing-show cases rely on it.
        if (!rig.G.Engine.RunUntil(() => network.Overlay.Current != null, rig.FramesIn(2))) return false;
        // The patient viewer waits up to 10 s for the ad to become closable, while the other waits
        // only just past the grace time, after which a skip is accepted.
        if (viewer == Viewer.WatchesToTheEnd) Assert.True(rig.G.Engine.RunUntil(() => network.Overlay.CanClose, rig.FramesIn(10)));
        else rig.G.Seconds(AdOverlay.SkipGraceSeconds + 0.1);
        Assert.True(network.Overlay.TryClose(skip: viewer == Viewer.SkipsEarly));
        // Leaves time for the ad's report to reach the popup before the caller checks the reward.
        rig.G.Seconds(0.5);
        return true;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Win_times_five_pays_only_a_watched_video_and_otherwise_leaves_the_claim_open(AdsMode mode, Viewer viewer, bool paid)
    {
        using var rig = new MatchRig(FiveTaps, DifficultType.Normal, autoPlay: true, musicSeconds: 6f).Start();
        var network = Install(rig, StandInNetworkSettings.For(mode));
        rig.Until(() => rig.Game.IsWon, "the song was never won");
        var win = rig.Popup<WinPopup>()!;
        int before = DataManager.Diamond;

        win.ClaimX5(win.Transform);
        // The notice must appear at once in None mode and not in Fill mode. If no notice object
        // exists, the null compares as not shown.
        Assert.Equal(mode == AdsMode.None, AdsNotAvailable.Instance?.IsShown == true);
        bool shown = Watch(rig, network, viewer);

        Assert.Equal(mode == AdsMode.Fill, shown);
        // 150 is five times the plain 30. Unpaid, the balance must be untouched, and canClaim
        // stays true so the popup can still be used.
        Assert.Equal(before + (paid ? 150 : 0), DataManager.Diamond);
        Assert.Equal(!paid, win.canClaim);
        if (paid) return;
        win.BackToMenu();                                            // the plain claim still works
        Assert.Equal(before + 30, DataManager.Diamond);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Revive_plays_on_only_after_a_watched_video_and_otherwise_keeps_the_lose_popup(AdsMode mode, Viewer viewer, bool revived)
    {
        // Without autoplay every tap is missed. The tenth is at 2000 + 9 × 500 = 6500 ms, well
        // before the 10 s of music end.
        using var rig = new MatchRig(Misses, musicSeconds: 10f).Start();
        var network = Install(rig, StandInNetworkSettings.For(mode));
        rig.Until(() => rig.Game.isDead, "the player never lost");
        // Gives the lose popup half a second to open before it is looked up.
        rig.Frames(30);
        var lose = rig.Popup<LosePopup>()!;

        lose.Revive();
        Watch(rig, network, viewer);

        // The popup and the player's state must agree: revived means popup gone and player alive,
        // otherwise popup kept and player still dead.
        Assert.Equal(revived, rig.Popup<LosePopup>() == null);
        Assert.Equal(revived, !rig.Game.isDead);
    }

    [Fact]
    public void With_flaky_ads_each_request_is_answered_once_and_pays_only_what_was_watched()
    {
        using var rig = new MatchRig(FiveTaps, DifficultType.Normal, autoPlay: true, musicSeconds: 6f).Start();
        // A show failure rate of 1.0 takes the chance out of the flaky mode's shows, so the test
        // ends the same way each time.
        var network = Install(rig, StandInNetworkSettings.For(AdsMode.Flaky) with { ShowFailRate = 1.0 });
        rig.Until(() => rig.Game.IsWon, "the song was never won");
        var win = rig.Popup<WinPopup>()!;
        int before = DataManager.Diamond;
        win.ClaimX5(win.Transform);                                  // loaded or not, the show fails
        Assert.False(Watch(rig, network, Viewer.WatchesToTheEnd));
        Assert.Equal(before, DataManager.Diamond);
        Assert.True(win.canClaim);
    }

    [Theory]
    [InlineData(AdsMode.None)]
    [InlineData(AdsMode.Flaky)] // every show fails
    public void The_featured_offers_watch_button_comes_back_when_no_video_was_watched(AdsMode mode)
    {
        // The rig is not started, because the offer needs only its song and its engine.
        using var rig = new MatchRig(FiveTaps);
        var settings = StandInNetworkSettings.For(mode);
        // Filling each request and failing each show makes this case differ from None: an ad is
        // there, but showing it fails.
        if (mode == AdsMode.Flaky) settings = settings with { FillRate = 1.0, ShowFailRate = 1.0 };
        var network = Install(rig, settings);
        var offer = RewardLayouts.FeaturedSong(null);
        offer.Init(rig.Song, "Rig Mod");
        offer.Show();

        offer.Watch();
        Watch(rig, network, Viewer.WatchesToTheEnd); // nothing comes up, or its show fails
        rig.G.Seconds(2);

        // The button must be usable again after both kinds of failure, or the player could not try
        // once more.
        Assert.True(offer.btnWatch!.Interactable, "Watch stayed off after no video was watched");
        // The log line of the song starting must be absent, as no video was watched.
        Assert.Equal(0, rig.G.Log.Count("Đây là: Play Bài hát"));
    }
}
