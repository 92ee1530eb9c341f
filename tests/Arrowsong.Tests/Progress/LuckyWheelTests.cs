/*
 * Tests the lucky wheel popup from the tap on the button to the payout into DataManager.Diamond.
 * Each popup test builds a RewardFixture, sets its fake clock with SetLocal, opens the popup
 * through Open, then runs game frames until the turn ends. The prize chosen at the tap is read
 * back from PlayerPrefs under PendingPrizeKey, which is how the tests know the amount before it is
 * paid. PlayerPrefs, DataManager, AdService and GameClock are reached through static members, so
 * the fixture must exist before a test touches them. HeldAds takes the place of the ad network
 * where the timing or number of replies matters.
 */
using System.Numerics;
using Arrowsong.Engine.Storage;
using Arrowsong.Engine.Tweens;
using Arrowsong.Engine.UI;
using Arrowsong.Monetisation;
using Arrowsong.Progress;

namespace Arrowsong.Tests.Progress;

public sealed class LuckyWheelTests
{
    /// <summary>
    /// The fixture's clock starts at 10:00 UTC in the UTC zone by default, so moving to noon runs
    /// it forwards.
    /// </summary>
    private static readonly DateTime Noon = new(2025, 6, 1, 12, 0, 0);
    /// <summary>
    /// Game seconds to run so that a turn is over: after this long the tests expect the prize paid
    /// and canPlay true again.
    /// </summary>
    private const double LongestTurn = 4.1;

    /// <summary>
    /// One frame runs before the popup is returned, so its label already reflects the clock and the
    /// stored WheelTime.
    /// </summary>
    private static LuckyWheelPopup Open(RewardFixture f)
    {
        var popup = f.Manager.ShowPopup<LuckyWheelPopup>()!;
        f.Game.Frames(1);
        return popup;
    }

    private static string Label(LuckyWheelPopup p) => p.freeLabel!.Text;

    /// <summary>An ad network that keeps the reply so the test decides when, and how often, it comes.</summary>
    private sealed class HeldAds : IAdAdapter
    {
        /// <summary>
        /// One entry per Show call, in request order. An entry stays callable after use, which lets
        /// a test send the same reply twice or answer an old request late. The string argument is
        /// ignored.
        /// </summary>
        public readonly List<Action<bool, string>> Replies = new();
        public Action<AdFormat>? OnLoaded { get; set; }
        public void Start(AdUnits units) { }
        public void LoadAppOpen(AdUnits units) { }
        /// <summary>
        /// Only the rewarded format counts as loaded.
        /// </summary>
        public bool IsLoaded(AdFormat format) => format == AdFormat.Rewarded;
        public bool Show(AdFormat format, Action<AdReport> reported)
        {
            Replies.Add((earned, _) => reported(new AdReport(earned ? AdEvent.ClosedEarned : AdEvent.Closed)));
            return true;
        }
        public void ShowBanner(Action<bool>? shown) { }
        public void HideBanner() { }
    }

    private static HeldAds HoldAds()
    {
        var held = new HeldAds();
        // The factory is set before Initialize so that the service works with this adapter, and
        // the same instance is returned to the test to drive the replies.
        AdService.CreateAdapter = _ => held;
        var ads = AdService.Instance!;
        ads.AdsEnabled = true;
        ads.Initialize();
        return held;
    }

    [Fact]
    public void A_free_spin_pays_once_restarts_the_two_hour_wait_at_the_tap_and_the_badge_comes_back_by_itself()
    {
        using var f = new RewardFixture();
        f.SetLocal(Noon);
        Assert.True(LuckyWheelPopup.CanClaim());
        var popup = Open(f);
        Assert.Equal("Free", Label(popup));
        Assert.True(f.Game.Log.Contains("can claim"));

        popup.primaryButton!.Click();
        Assert.False(popup.canPlay);
        // The prize is already drawn and stored at the tap, before the wheel stops. This is what
        // lets a closed or interrupted spin still be paid.
        int prize = PlayerPrefs.GetInt(LuckyWheelPopup.PendingPrizeKey);
        Assert.Contains(prize, RewardLayouts.WheelCoins);
        Assert.Equal(Noon.AddHours(2), DataManager.WheelTime);      // settled at the tap
        Assert.False(LuckyWheelPopup.CanClaim());
        popup.primaryButton.Click();                                // taps while it turns do nothing
        popup.PlayWithAds();
        f.Game.Frames(1);
        Assert.Equal("02:00:00", Label(popup));

        f.Game.Seconds(LongestTurn);
        Assert.True(popup.canPlay);
        // The balance equals the prize exactly, so the two extra taps during the turn added
        // nothing. The pending key must go with the payout, or the prize could be paid again
        // later.
        Assert.Equal(prize, DataManager.Diamond);
        Assert.False(PlayerPrefs.HasKey(LuckyWheelPopup.PendingPrizeKey));
        popup.primaryButton.Click();                                // not free yet
        Assert.True(popup.canPlay);

        // Checks both sides of the limit: one second before the two hours are up the wheel is
        // locked, and at exactly two hours it is free. Only a frame is needed to refresh the
        // label, with no reopening.
        f.SetLocal(Noon.AddHours(2).AddSeconds(-1));
        f.Game.Frames(1);
        Assert.Equal("00:00:01", Label(popup));
        Assert.False(LuckyWheelPopup.CanClaim());
        f.SetLocal(Noon.AddHours(2));
        f.Game.Frames(1);
        Assert.Equal("Free", Label(popup));
        Assert.True(LuckyWheelPopup.CanClaim());
        Assert.Equal(prize, DataManager.Diamond);
    }

    /// <summary>
    /// Hours are not wrapped into days and may take three digits: 100 * 3600 + 61 is 360061
    /// seconds, shown as 100:01:01.
    /// </summary>
    [Theory]
    [InlineData(26 * 3600, "26:00:00")]
    [InlineData(7199, "01:59:59")]
    [InlineData(59, "00:00:59")]
    [InlineData(100 * 3600 + 61, "100:01:01")]
    public void The_wait_shows_total_hours(long seconds, string shown) => Assert.Equal(shown, LuckyWheelPopup.FormatWait(seconds));

    [Fact]
    public void A_clock_set_back_never_makes_the_wait_longer_than_two_hours()
    {
        using var f = new RewardFixture();
        f.SetLocal(Noon);
        // A stored time 26 hours ahead stands for a clock that was set back after a spin. CanClaim
        // does more than answer here: it also pulls WheelTime in to two hours from now and logs
        // it.
        DataManager.WheelTime = Noon.AddHours(26);
        Assert.False(LuckyWheelPopup.CanClaim());
        Assert.True(f.Game.Log.Contains("more than two hours ahead"));
        Assert.Equal(Noon.AddHours(2), DataManager.WheelTime);
        var popup = Open(f);
        Assert.Equal("02:00:00", Label(popup));

        f.SetLocal(Noon.AddDays(2));                                // a clock far ahead: free
        f.Game.Frames(1);
        Assert.Equal("Free", Label(popup));
    }

    [Fact]
    public void One_ad_request_gives_one_spin_only_when_earned_and_leaves_the_free_spin_timer_alone()
    {
        using var f = new RewardFixture();
        f.SetLocal(Noon);
        // The free spin is an hour away, so a spin in this test can only come from an ad. The same
        // value is compared at the end to show that ad spins do not move it.
        DataManager.WheelTime = Noon.AddHours(1);
        var held = HoldAds();
        var popup = Open(f);

        popup.PlayWithAds();
        popup.PlayWithAds();                                        // one request while the first is out
        Assert.Single(held.Replies);
        // A reply without a reward gives the button back and stores no prize.
        held.Replies[0](false, "test");
        Assert.True(popup.canPlay);
        Assert.False(PlayerPrefs.HasKey(LuckyWheelPopup.PendingPrizeKey));

        popup.PlayWithAds();
        Assert.Equal(2, held.Replies.Count);
        // Three earned replies arrive but only the first starts a spin. The repeat belongs to
        // request 1, and request 0 was already answered with false, so both are logged as second
        // replies, which gives the count of 2.
        held.Replies[1](true, "test");
        held.Replies[1](true, "test");                              // the network reports twice
        held.Replies[0](true, "test");                              // and a stale reply arrives
        Assert.False(popup.canPlay);
        Assert.Equal(2, f.Game.Log.Count("second reply to one ad request"));
        f.Game.Seconds(LongestTurn);
        int prize = DataManager.Diamond;
        Assert.Contains(prize, RewardLayouts.WheelCoins);
        // A further full turn is run to catch a payout that a duplicate reply might have queued
        // behind the first.
        f.Game.Seconds(LongestTurn);
        Assert.Equal(prize, DataManager.Diamond);
        Assert.Equal(Noon.AddHours(1), DataManager.WheelTime);
    }

    [Fact]
    public void Closing_mid_spin_pays_the_prize_at_once_and_only_once()
    {
        using var f = new RewardFixture();
        f.SetLocal(Noon);
        var popup = Open(f);
        popup.Play();
        int prize = PlayerPrefs.GetInt(LuckyWheelPopup.PendingPrizeKey);
        f.Game.Seconds(0.5);
        // Hide pays without waiting for the turn. Running the rest of the turn and opening a new
        // popup afterwards must both leave the balance alone.
        popup.Hide();
        Assert.Equal(prize, DataManager.Diamond);
        f.Game.Seconds(LongestTurn);
        Assert.True(popup.IsDestroyed);
        Open(f);
        Assert.Equal(prize, DataManager.Diamond);
    }

    [Fact]
    public void Quitting_mid_spin_keeps_the_prize_for_the_next_start()
    {
        // Both fixtures share this folder, so what the first saves the second can load. The random
        // name keeps runs apart.
        string data = Path.Combine(Path.GetTempPath(), "arrowsong-tests", Guid.NewGuid().ToString("N"));
        int prize;
        using (var f = new RewardFixture(dataPath: data))
        {
            f.SetLocal(Noon);
            var popup = Open(f);
            popup.Play();
            prize = PlayerPrefs.GetInt(LuckyWheelPopup.PendingPrizeKey);
            f.Game.Seconds(0.5);
            // Written out while the spin is still turning, so the saved data holds the pending
            // prize and the used free spin.
            PlayerPrefs.Save();
        }
        try
        {
            using var again = new RewardFixture(dataPath: data);
            again.SetLocal(Noon.AddMinutes(1));
            // The second call and the popup opened after it must find nothing left to pay.
            LuckyWheelPopup.PayPendingPrize();
            LuckyWheelPopup.PayPendingPrize();
            Open(again);
            Assert.Equal(prize, DataManager.Diamond);
            Assert.False(LuckyWheelPopup.CanClaim());                    // the free spin was used at the tap
        }
        finally
        {
            // The fixture declared inside the try block is disposed before this runs. A folder
            // that still cannot be deleted does not fail the test.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_wheel_without_segments_or_curves_refuses_to_spin()
    {
        using var f = new RewardFixture();
        f.SetLocal(Noon);
        var popup = Open(f);
        // With no segments both ways of spinning are refused, and the free spin is not used up.
        // The later case has a segment but no easing curve, which makes the third logged refusal.
        popup.data = [];
        popup.Play();
        popup.PlayWithAds();
        Assert.True(popup.canPlay);
        Assert.True(LuckyWheelPopup.CanClaim());
        popup.data = [new(10, 0f)];
        popup.ease = [];
        popup.Play();
        Assert.Equal(3, f.Game.Log.Count("it cannot spin"));
        Assert.True(popup.canPlay);
    }

    // the pointer sits straight above the wheel's centre: the paid prize must be the label nearest it, and the
    // wedge drawn around the pointer must be that label's segment
    [Fact]
    public void Over_500_seeded_spins_the_prize_paid_is_the_segment_under_the_pointer()
    {
        using var f = new RewardFixture();
        f.SetLocal(Noon);
        var popup = Open(f);
        // A fixed seed gives the same spins on every run. The last assertion, that each segment
        // came up, depends on this sequence too.
        popup.random = new Random(20250601);
        var wheel = popup.wheel!;
        int n = popup.data.Length;
        float share = 360f / n;
        var seen = new HashSet<int>();
        for (int spin = 0; spin < 500; spin++)
        {
            int before = DataManager.Diamond;
            popup.PlayWithAds();                                    // ads are off: the reward comes at once
            // Finishes the turn at once instead of running frames. The result of 1 shows that
            // exactly one tween was on the wheel, and the payout has happened when the call
            // returns.
            Assert.Equal(1, Tweener.Complete(wheel));
            int paid = DataManager.Diamond - before;

            Label? top = null;
            float best = float.MinValue;
            for (int i = 0; i < wheel.ChildCount; i++)
            {
                var child = wheel.GetChild(i);
                if (!child.GameObject.Name.StartsWith("Prize", StringComparison.Ordinal)) continue;
                // The Y part of the unit vector from the centre is the cosine of the label's angle
                // from straight up, so the largest value is the label nearest the pointer.
                float up = Vector2.Normalize(child.Position - wheel.Position).Y;
                if (up > best) (best, top) = (up, child.GameObject.GetComponent<Label>());
            }
            Assert.Equal(top!.Text, paid.ToString());
            // The nearest label must lie within half a segment of the pointer. With 8 segments,
            // for example, the share is 45 degrees and the limit is cos 22.5, about 0.924.
            Assert.True(best > MathF.Cos(share * 0.5f * MathF.PI / 180f) - 1e-4f);

            int index = popup.LastPrizeIndex;
            // Relies on the wedge of segment i being child 2 * i of the wheel, so a change in
            // child order breaks this lookup.
            var wedge = wheel.GetChild(2 * index).GameObject.GetComponent<Image>()!;
            // the wedge sweeps clockwise from its picture's top: the pointer is within its sweep
            float sweepStart = Mod(wedge.Transform.Rotation, 360f);
            Assert.InRange(Mod(sweepStart, 360f), 0f, share + 1e-3f);
            seen.Add(index);
        }
        Assert.Equal(n, seen.Count);
    }

    /// <summary>
    /// The % operator keeps the sign of x, so a second step is needed for negative angles: -30
    /// gives -30, then 330.
    /// </summary>
    private static float Mod(float x, float m) => ((x % m) + m) % m;
}
