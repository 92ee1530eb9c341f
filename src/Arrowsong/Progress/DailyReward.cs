using Arrowsong.Core;
using Arrowsong.Engine.Logging;

namespace Arrowsong.Progress;

/// <summary>
/// The rules of the daily login reward, apart from its popup: one claim per calendar day of the device's local
/// clock, the next day of a calendar that starts again after its last day.
/// </summary>
internal static class DailyReward
{
    /// <summary>
    /// The first day (at 00:00 local) on which the next reward may be claimed. The stored date is a local midnight;
    /// it is read as the nearest midnight, so a device that moved to another time zone (less than 12 hours apart)
    /// keeps the calendar day it was given. A stored day later than tomorrow can only come from a clock that was
    /// ahead when the last reward was claimed: it is stored again as tomorrow, so putting the clock right never
    /// locks the player out for longer than a day.
    /// </summary>
    public static DateTime NextClaimDay()
    {
        var day = DataManager.DailyRewardTime.AddHours(12).Date;
        var tomorrow = GameClock.Today.AddDays(1);
        if (day <= tomorrow) return day;
        Log.Warning($"DailyReward: the next reward was due on {day:yyyy-MM-dd}, more than a day ahead (the clock was set back); it is due tomorrow, {tomorrow:yyyy-MM-dd}.");
        Store(DataManager.DailyRewardIndex, tomorrow);
        return tomorrow;
    }

    /// <summary>A reward is waiting today.</summary>
    public static bool IsDue() => NextClaimDay() <= GameClock.Today;

    /// <summary>The index of the next day to claim in a calendar of <paramref name="days"/> days; a stored index outside it starts the calendar again.</summary>
    public static int NextIndex(int days)
    {
        int index = DataManager.DailyRewardIndex;
        if (index >= 0 && index < days) return index;
        Log.Warning($"DailyReward: the stored day index {index} is outside the calendar of {days} days; day 1 is next.");
        return 0;
    }

    /// <summary>Records the claim of day <paramref name="index"/>: the next day of the calendar, claimable tomorrow.</summary>
    public static void RecordClaim(int index, int days)
    {
        int next = index + 1 >= days ? 0 : index + 1;
        Store(next, GameClock.Today.AddDays(1));
    }

    private static void Store(int index, DateTime day)
    {
        DataManager.DailyRewardIndex = index;
        DataManager.DailyRewardTime = day;
        var global = GlobalData.Instance;
        if (global != null) global.nextReward = DataManager.DailyRewardTime;
    }
}
