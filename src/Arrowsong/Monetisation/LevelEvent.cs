using Arrowsong.Core;
using Arrowsong.Engine.Storage;
using static Arrowsong.Monetisation.AnalyticsParameter;

namespace Arrowsong.Monetisation;

/// <summary>
/// The direct analytics route: level and ad-placement events sent straight to the analytics service, ready or not.
/// Until the outside service is wired in, they go to the local <see cref="AnalyticsLog"/> (route "direct").
/// </summary>
public static class LevelEvent
{
    public const string LevelEngagePassedKey = "level_engage_passed_key";
    private const string ThresholdEvent = "Interstitial_threshold";
    private const int ThresholdCount = 5;

    static LevelEvent() => RunStatics.Register(() => Threshold = 0);

    /// <summary>Direct interstitial requests since the last "Interstitial_threshold" of this process.</summary>
    public static int Threshold { get; private set; }

    /// <summary>Won engagements counted so far.</summary>
    public static int LevelEngagePassed
    {
        get => PlayerPrefs.GetInt(LevelEngagePassedKey, 0);
        set => PlayerPrefs.SetInt(LevelEngagePassedKey, value);
    }

    /// <summary>"level_engage" for a song, then "level_passed" (and the engagement count) or "level_failed".</summary>
    public static void level_engage(string levelName, bool isWin)
    {
        Send(AnalyticsEvents.level_engage, Text("Level", levelName), Text("Result", isWin ? "Win" : "Lose"));
        if (isWin)
        {
            level_passed(levelName);
            level_engage_passed();
        }
        else
        {
            level_failed(levelName);
        }
    }

    /// <summary>Counts a won engagement; every third sends "level_engage_passed" with the count.</summary>
    public static void level_engage_passed()
    {
        int passed = LevelEngagePassed + 1;
        LevelEngagePassed = passed;
        if (passed % 3 == 0) Send(AnalyticsEvents.level_engage_passed, Integer("EngageWithLevel", passed));
    }

    /// <summary>"level_restart" when the player restarts a match from the pause popup (neither a win nor a loss).</summary>
    public static void level_restart(string levelName) => Send(AnalyticsEvents.level_restart, Text("level", levelName));

    /// <summary>"level_start" when a song is chosen to be played.</summary>
    public static void level_start(string levelName) => Send(AnalyticsEvents.level_start, Text("level", levelName));

    /// <summary>Counts toward the interstitial threshold, then "show_interstitial_ads" for the placement ("has_ads": an interstitial is ready).</summary>
    public static void show_interstitial_ads(string placement, bool hasAds)
    {
        Interstitial_threshold(ThresholdCount);
        ShowEvent(AnalyticsEvents.show_interstitial_ads, hasAds, placement);
    }

    /// <summary>"show_rewarded_ads" for the placement ("has_ads": a rewarded video is ready).</summary>
    public static void show_rewarded_ads(string placement, bool hasAds) =>
        ShowEvent(AnalyticsEvents.show_rewarded_ads, hasAds, placement);

    /// <summary>Advances the threshold counter; at <paramref name="count"/> it restarts and sends "Interstitial_threshold".</summary>
    public static void Interstitial_threshold(int count)
    {
        Threshold++;
        if (Threshold < count) return;
        Threshold = 0;
        Send(ThresholdEvent);
    }

    internal static void level_passed(string levelName) => Send(AnalyticsEvents.level_passed, Text("level", levelName));

    internal static void level_failed(string levelName) => Send(AnalyticsEvents.level_failed, Text("level", levelName));

    private static void ShowEvent(string name, bool hasAds, string placement) =>
        Send(name,
            Text("has_ads", AnalyticsManager.YesNo(hasAds)),
            Text("internet_available", AnalyticsManager.YesNo(AnalyticsManager.IsOnline)),
            Text("placement", placement ?? ""));

    internal static void Send(string name, params AnalyticsParameter[] parameters) =>
        AnalyticsLog.LogEvent(AnalyticsRoute.Direct, name, parameters);
}
