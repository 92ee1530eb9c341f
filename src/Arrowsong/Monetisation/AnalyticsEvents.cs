/*
 * Holds the names AnalyticsManager passes to AnalyticsService, where several identifiers differ
 * from the text that is recorded.
 */
namespace Arrowsong.Monetisation;

/// <summary>Analytics event names, sent exactly as written (names are case-sensitive).</summary>
public static class AnalyticsEvents
{
    public const string level_engage = "level_engage";
    public const string level_engage_passed = "level_engage_passed";
    /// <summary>
    /// Sent with "ImpdauPassed", a PlayerPrefs count that advances even when the event itself is
    /// dropped.
    /// </summary>
    public const string impdau_inter_passed = "impdau_inter_passed";
    public const string impdau_reward_passed = "impdau_reward_passed";
    /// <summary>
    /// The level parameter is "Level" when sent alone but "level" when sent with "current_gold".
    /// </summary>
    public const string level_start = "level_start";
    public const string level_passed = "level_passed";
    public const string level_failed = "level_failed";

    /// <summary>A match restarted from the pause popup.</summary>
    public const string level_restart = "level_restart";
    public const string show_interstitial_ads = "show_interstitial_ads";
    public const string interstitial_ads_available = "ad_inter_load";
    public const string interstitial_ads_fail_show = "ad_inter_fail";
    public const string ad_click_interstitial = "ad_click_interstitial";
    public const string show_rewarded_ads = "show_rewarded_ads";
    public const string rewarded_ads_available = "ads_reward_offer";
    public const string rewarded_ads_fail_show = "ads_reward_fail";
    public const string ad_click_reward = "ad_click_reward";
    public const string ad_click_banner = "ad_click_banner";
    /// <summary>
    /// Names a user property, not an event; its value is the number of days played, as text.
    /// </summary>
    public const string daysPlaying = "days_playing";
    /// <summary>
    /// Sent for an app-open ad's impression, not for a click.
    /// </summary>
    public const string ad_click_AOA = "ad_OnAdDidRecordImpression_aoa";
}
