/*
 * Checks that the daily reward pays once per local calendar day, whatever happens to the clock or
 * the time zone, and that the popup's seven slots show the right state. The tests set the local
 * time through RewardFixture, open the popup through its manager, click its primaryButton and read
 * the outcome from DataManager. A claim pays the day's diamonds, moves the stored index on and
 * stores the next midnight as the day from which CanClaim is true again. The default table pays
 * 20, 30 and 40 for the first three days and 100 for the seventh.
 */
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Storage;
using Arrowsong.Engine.Tweens;
using Arrowsong.Progress;

namespace Arrowsong.Tests.Progress;

public sealed class DailyRewardTests
{
    private static readonly DateTime June1 = new(2025, 6, 1, 10, 0, 0);

    private static DailyRewardPopup Open(RewardFixture f) => f.Manager.ShowPopup<DailyRewardPopup>()!;

    // taps the claimable day (if any) and returns the diamonds it paid
    private static int ClaimToday(RewardFixture f)
    {
        int before = DataManager.Diamond;
        var popup = Open(f);
        // When no day is claimable primaryButton can be null, so the method then returns 0 instead
        // of failing. The second click stands for a double tap, which must not pay twice.
        popup.primaryButton?.Click();
        popup.primaryButton?.Click();
        for (int i = 0; i < popup.slots.Count; i++) popup.slots[i].Claim(); // taps on every day pay nothing more
        popup.Hide();
        // Hiding takes a moment; after 0.4 s the popup is destroyed, so the next Open starts with
        // a new one.
        f.Game.Seconds(0.4);
        return DataManager.Diamond - before;
    }

    [Fact]
    public void One_claim_per_calendar_day_each_the_next_day_of_the_calendar_and_the_badge_turns_on_at_midnight()
    {
        using var f = new RewardFixture();
        f.SetLocal(June1);
        Assert.True(DailyRewardPopup.CanClaim());                     // fresh install: day 1 at once

        var popup = Open(f);
        Assert.Same(popup.slots[0].btnClick, popup.primaryButton);
        Assert.Equal("Day 1", popup.slots[0].txtDay!.Text);
        popup.primaryButton!.Click();
        popup.primaryButton?.Click();
        Assert.Equal(20, DataManager.Diamond);
        Assert.Equal(1, DataManager.DailyRewardIndex);
        Assert.False(DailyRewardPopup.CanClaim());
        Assert.True(popup.slots[0].goFade!.ActiveSelf);
        popup.Hide();
        f.Game.Seconds(0.4);

        // This is 23:59:59 on June 1, one second too early. The claim opens at exactly 00:00:00 on
        // June 2, so the boundary itself counts as the new day.
        f.SetLocal(June1.Date.AddDays(1).AddSeconds(-1));
        Assert.False(DailyRewardPopup.CanClaim());
        Assert.Equal(0, ClaimToday(f));
        f.SetLocal(June1.Date.AddDays(1));
        Assert.True(DailyRewardPopup.CanClaim());

        popup = Open(f);
        Assert.True(popup.slots[0].goFade!.ActiveSelf);     // claimed
        Assert.True(popup.slots[1].IsClaimable);
        Assert.False(popup.slots[2].IsClaimable);             // waiting
        Assert.False(popup.slots[2].goFade!.ActiveSelf);
        popup.Hide();
        f.Game.Seconds(0.4);
        Assert.Equal(30, ClaimToday(f));
        Assert.Equal(50, DataManager.Diamond);
    }

    [Fact]
    public void Skipped_days_and_a_clock_moved_a_month_forward_give_one_claim_and_putting_it_right_waits_a_day_at_most()
    {
        using var f = new RewardFixture();
        f.SetLocal(June1);
        Assert.Equal(20, ClaimToday(f));

        f.SetLocal(June1.AddDays(30));
        Assert.Equal(30, ClaimToday(f));                            // day 2 of the calendar, not thirty days' worth
        Assert.Equal(0, ClaimToday(f));

        // The claim on July 1 stored July 2. At 11:00 on June 1 that is pulled back to June 2, the
        // first midnight after the corrected time, so the wait is 13 hours and not a month.
        f.SetLocal(June1.AddHours(1));                              // the clock put right: the stored day is a month ahead
        Assert.False(DailyRewardPopup.CanClaim());
        Assert.True(f.Game.Log.Contains("more than a day ahead"));
        Assert.Equal(new DateTime(2025, 6, 2), DataManager.DailyRewardTime);
        f.SetLocal(June1.AddDays(1));
        // The index was not touched by the correction: two days had been claimed, so this is day 3
        // and pays 40.
        Assert.Equal(40, ClaimToday(f));
    }

    [Fact]
    public void A_clock_set_back_before_the_stored_day_waits_until_it_comes_again()
    {
        using var f = new RewardFixture();
        f.SetLocal(June1);
        Assert.Equal(20, ClaimToday(f));
        // The local time is now 22:00 on May 31, so the date is earlier than that of the claim
        // already made.
        f.SetLocal(June1.AddHours(-12));                            // the evening before
        Assert.False(DailyRewardPopup.CanClaim());
        Assert.Equal(0, ClaimToday(f));
        f.SetLocal(June1.Date.AddDays(1));
        Assert.Equal(30, ClaimToday(f));
    }

    // claimed at 17:00 on June 1 in UTC+7 (10:00 UTC); the next claim is due on June 2 in whatever zone the device is in
    [Theory]
    [InlineData("Minus5")]
    [InlineData("Plus9")]
    public void A_time_zone_change_keeps_the_calendar_day(string zoneName)
    {
        var zone = zoneName == "Minus5" ? RewardFixture.Minus5 : RewardFixture.Plus9;
        using var f = new RewardFixture(new DateTimeOffset(2025, 6, 1, 10, 0, 0, TimeSpan.Zero), RewardFixture.Plus7);
        Assert.Equal(20, ClaimToday(f));

        // The stored June 2 is a calendar date, not an instant. Midnight in UTC+7 is 17:00 UTC on
        // June 1, which is noon on June 1 in UTC-5 and 02:00 on June 2 in UTC+9. Comparing
        // instants would therefore open the claim too early in the first zone and too late in the
        // second.
        f.Clock.SetLocalTimeZone(zone);
        Assert.False(DailyRewardPopup.CanClaim());
        f.SetLocal(new DateTime(2025, 6, 2).AddSeconds(-1));
        Assert.False(DailyRewardPopup.CanClaim());
        f.SetLocal(new DateTime(2025, 6, 2));
        Assert.True(DailyRewardPopup.CanClaim());
        Assert.Equal(30, ClaimToday(f));
    }

    // the nearest-midnight reading must not round a claim made after noon onto the day after next
    [Theory]
    [InlineData(12, 0, 1)]
    [InlineData(15, 30, 0)]
    [InlineData(23, 59, 59)]
    public void A_claim_made_in_the_afternoon_or_evening_stores_exactly_the_next_midnight_and_warns_of_nothing(int hour, int minute, int second)
    {
        using var f = new RewardFixture();
        f.SetLocal(June1.Date.Add(new TimeSpan(hour, minute, second)));
        Assert.Equal(20, ClaimToday(f));

        var next = June1.Date.AddDays(1);
        Assert.Equal(next, DataManager.DailyRewardTime);
        Assert.Equal(next, DailyReward.NextClaimDay());
        // A warning here would mean that an ordinary stored day had been taken for one too far
        // ahead and corrected.
        Assert.DoesNotContain(f.Game.Log.Entries, e => e.Level >= LogLevel.Warning);

        f.SetLocal(next.AddSeconds(-1));
        Assert.False(DailyRewardPopup.CanClaim());
        f.SetLocal(next);
        Assert.True(DailyRewardPopup.CanClaim());
        Assert.DoesNotContain(f.Game.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void After_the_seventh_day_the_same_slot_objects_show_a_fresh_calendar()
    {
        using var f = new RewardFixture();
        f.SetLocal(June1);
        // The index counts from zero, so 6 is the seventh day and slots 0 to 5 are shown as
        // claimed. Claiming it wraps the index to 0.
        PlayerPrefs.SetInt(DataManager.DailyRewardKey, 6);
        var popup = Open(f);
        Assert.All(popup.slots.GetRange(0, 6), s => Assert.True(s.goFade!.ActiveSelf));
        popup.primaryButton!.Click();
        Assert.Equal(100, DataManager.Diamond);
        Assert.Equal(0, DataManager.DailyRewardIndex);

        f.SetLocal(June1.AddDays(1));
        // The popup was not hidden after the claim, so showing it again has to reset the fades and
        // buttons of slots that still carry yesterday's state.
        Assert.Same(popup, Open(f));                                // the live copy, laid out again
        Assert.All(popup.slots, s => Assert.False(s.goFade!.ActiveSelf));
        Assert.True(popup.slots[0].IsClaimable);
        Assert.True(popup.slots[0].btnClick!.Interactable);
        Assert.False(popup.slots[6].btnClick!.Interactable);
    }

    [Fact]
    public void A_short_reward_table_pays_its_last_entry_an_empty_one_hides_the_days_and_a_stray_index_starts_at_day_one()
    {
        using var f = new RewardFixture();
        f.SetLocal(June1);
        var popup = f.Manager.GetPopup<DailyRewardPopup>()!;
        // Three entries serve seven days. Index 5 is the sixth day, past the end of the table, so
        // it pays the last entry, 25.
        popup.dailyCoins = [new(5), new(15), new(25)];
        PlayerPrefs.SetInt(DataManager.DailyRewardKey, 5);
        f.Manager.ShowPopup<DailyRewardPopup>();
        Assert.True(f.Game.Log.Contains("the later days pay the last entry"));
        Assert.Equal(25, popup.slots[6].valueCoin);
        popup.primaryButton!.Click();
        Assert.Equal(25, DataManager.Diamond);

        popup.dailyCoins = [];
        f.Manager.ShowPopup<DailyRewardPopup>();
        Assert.True(f.Game.Log.Contains("there is no reward table"));
        Assert.All(popup.slots, s => Assert.False(s.GameObject.ActiveSelf));
        Assert.Null(popup.primaryButton);

        // The claim above used up June 1, so the date must move on before any day can be
        // claimable. Index 9 lies outside 0 to 6 and falls back to the first slot.
        f.SetLocal(June1.AddDays(1));
        PlayerPrefs.SetInt(DataManager.DailyRewardKey, 9);
        popup.dailyCoins = [new(5)];
        f.Manager.ShowPopup<DailyRewardPopup>();
        Assert.True(f.Game.Log.Contains("outside the calendar of 7 days"));
        Assert.Same(popup.slots[0].btnClick, popup.primaryButton);
    }

    [Fact]
    public void The_pulse_of_the_claimable_day_ends_when_the_popup_hides_and_only_later_closes_ask_for_an_ad()
    {
        using var f = new RewardFixture();
        f.SetLocal(June1);
        var popup = Open(f);
        f.Game.Seconds(0.5);
        Assert.Equal(1, Tweener.CountOf(SlotItem.PulseId));
        popup.Hide();
        // No frame runs after Hide, so it must stop the pulse itself and also put back the full
        // alpha that the pulse was changing.
        Assert.Equal(0, Tweener.CountOf(SlotItem.PulseId));
        Assert.Equal(1f, popup.slots[0].image!.Color.A);
        Assert.True(DataManager.FirstClickDaily);
        f.Game.Seconds(0.4);
        Assert.True(popup.IsDestroyed);
    }
}
