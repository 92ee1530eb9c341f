using System.Globalization;
using Arrowsong.Engine.Platform;
using Arrowsong.Engine.Storage;
using static Arrowsong.Monetisation.AnalyticsParameter;

namespace Arrowsong.Monetisation;

/// <summary>
/// The managed analytics route: the popup ads' and the app's events, handed to the analytics service's front
/// (<see cref="AnalyticsService"/>), which records them in the local <see cref="AnalyticsLog"/> (route "managed")
/// once the service is ready and drops them before.
/// </summary>
public static class AnalyticsManager
{
    public const string ImpdauInterPassedKey = "impdau_inter_passed";
    public const string ImpdauRewardPassedKey = "impdau_reward_passed";
    public const string DaysPlayedKey = "days_played";
    public const string LatestDayKey = "latest_day";

    /// <summary>
    /// The date (yyyyMMdd) of the last counted day. The day of the year alone would take a return on the same date a
    /// year later for the same day; this key tells them apart and "latest_day" is still written for older builds.
    /// </summary>
    public const string LatestDateKey = "latest_date";

    /// <summary>"show_interstitial_ads" after a popup interstitial request that reached an ad network.</summary>
    public static void LogEventShowInterstitial(int hasAds, string placement) =>
        ShowEvent(AnalyticsEvents.show_interstitial_ads, hasAds, placement);

    public static void LogEventShowInterstitial() => LogEventShowInterstitial(1, "");

    public static void LogEventImpdauInterPassed() => CountedEvent(ImpdauInterPassedKey, AnalyticsEvents.impdau_inter_passed);

    /// <summary>"show_rewarded_ads" after a rewarded request that reached an ad network.</summary>
    public static void LogEventShowReward(int hasAds, string placement) =>
        ShowEvent(AnalyticsEvents.show_rewarded_ads, hasAds, placement);

    public static void LogEventShowReward() => LogEventShowReward(1, "");

    public static void LogEventImpdauRewardPassed() => CountedEvent(ImpdauRewardPassedKey, AnalyticsEvents.impdau_reward_passed);

    public static void LogEventInterstitialAvailable() => Send(AnalyticsEvents.interstitial_ads_available);

    public static void LogEventInterstitialFailToShow(string errormsg) =>
        Send(AnalyticsEvents.interstitial_ads_fail_show, Text("errormsg", errormsg));

    public static void LogEventRewardVideoAvailable() => Send(AnalyticsEvents.rewarded_ads_available);

    public static void LogEventRewardVideoFailToShow(string errormsg) =>
        Send(AnalyticsEvents.rewarded_ads_fail_show, Text("errormsg", errormsg));

    /// <summary>"ad_OnAdDidRecordImpression_aoa": an app-open ad was seen.</summary>
    public static void LogEventAppOpenImpression() => Send(AnalyticsEvents.ad_click_AOA);

    public static void LogEventClickInterAds() => Send(AnalyticsEvents.ad_click_interstitial);

    public static void LogEventClickRewardedVideoAds() => Send(AnalyticsEvents.ad_click_reward);

    public static void LogEventClickBannerAds() => Send(AnalyticsEvents.ad_click_banner);

    public static void LogEventLevelEngage(int level, int result) =>
        Send(AnalyticsEvents.level_engage, Integer("Level", level), Text("Result", result != 0 ? "Win" : "Lose"));

    public static void LogEventLevelEngagePassed(int engageWithLevel) =>
        Send(AnalyticsEvents.level_engage_passed, Integer("EngageWithLevel", engageWithLevel));

    public static void LogEventLevelStart(int level) => Send(AnalyticsEvents.level_start, Integer("Level", level));

    public static void LogEventLevelStart(int level, int current_gold) =>
        Send(AnalyticsEvents.level_start, Integer("level", level), Integer("current_gold", current_gold));

    public static void LogEventLevelPassed(int level)
    {
        Send(AnalyticsEvents.level_passed, Integer("Level", level));
        SetUserProperty("level_reach", level.ToString(CultureInfo.InvariantCulture));
    }

    public static void LogEventLevelPassed(int level, int time_played)
    {
        Send(AnalyticsEvents.level_passed, Integer("level", level), Integer("time_played", time_played));
        SetUserProperty("level_reach", level.ToString(CultureInfo.InvariantCulture));
    }

    public static void LogEventLevelFailed(int level) => Send(AnalyticsEvents.level_failed, Integer("Level", level));

    public static void LogEventLevelFailed(int level, int fail_count) =>
        Send(AnalyticsEvents.level_failed, Integer("level", level), Integer("fail_count", fail_count));

    /// <summary>Counts a new day of play (once per calendar day) and sets the user property "days_playing" to the count.</summary>
    public static void SetUserPropertyDayPlaying() => SetUserPropertyDayPlaying(Core.GameClock.LocalNow);

    internal static void SetUserPropertyDayPlaying(DateTime today)
    {
        int daysPlayed = PlayerPrefs.GetInt(DaysPlayedKey, 0);
        int latestDay = PlayerPrefs.GetInt(LatestDayKey, -1);
        int todayDate = today.Year * 10000 + today.Month * 100 + today.Day;
        bool known = PlayerPrefs.HasKey(LatestDateKey);
        bool sameDay = known ? PlayerPrefs.GetInt(LatestDateKey) == todayDate : latestDay == today.DayOfYear;
        if (sameDay) return;
        daysPlayed++;
        PlayerPrefs.SetInt(DaysPlayedKey, daysPlayed);
        PlayerPrefs.SetInt(LatestDayKey, today.DayOfYear);
        PlayerPrefs.SetInt(LatestDateKey, todayDate);
        SetUserProperty(AnalyticsEvents.daysPlaying, daysPlayed.ToString(CultureInfo.InvariantCulture));
    }

    private static void ShowEvent(string name, int hasAds, string placement) =>
        Send(name,
            Text("has_ads", hasAds != 0 ? "Yes" : "No"),
            Text("internet_available", IsOnline ? "Yes" : "No"),
            Text("placement", placement ?? ""));

    // the counter advances whether or not the event gets through
    private static void CountedEvent(string key, string name)
    {
        int count = PlayerPrefs.GetInt(key, 0) + 1;
        PlayerPrefs.SetInt(key, count);
        Send(name, Integer("ImpdauPassed", count));
    }

    internal static bool IsOnline => Application.InternetReachability != NetworkReachability.NotReachable;

    /// <summary>"Yes" or "No": the one encoding of a flag on both routes.</summary>
    internal static string YesNo(bool value) => value ? "Yes" : "No";

    // through the service's front, which drops what comes before the service is ready
    private static void Send(string name, params AnalyticsParameter[] parameters)
    {
        if (!AnalyticsService.IsExist) return;
        AnalyticsService.Instance?.LogAnalyticsEvent(name, parameters);
    }

    private static void SetUserProperty(string name, string value)
    {
        if (!AnalyticsService.IsExist) return;
        AnalyticsService.Instance?.SetUserProperty(name, value);
    }
}
