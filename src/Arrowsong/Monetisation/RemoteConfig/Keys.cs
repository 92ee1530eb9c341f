/*
 * Configuration keys here tie installed defaults to properties of the fetched JSON; lookup is
 * case-sensitive, so a remote name that differs leaves the default in force.
 */
namespace Arrowsong.Monetisation.RemoteConfig;

/// <summary>The remote-configuration keys (the texts are what the configuration console knows them by).</summary>
public static class Keys
{
    public const string ConfigAdCappingTime = "ad_capping_time";
    public const string ConfigIntersStartLevel = "inters_start_level";
    /// <summary>
    /// The default is a comma-separated list, so read it through StringValue; LongValue cannot
    /// parse it and gives 0.
    /// </summary>
    public const string ConfigPopupRateUsLevel = "popup_rate_us_level";
    public const string ConfigAppOpenUnitTier1 = "aoa_id_tier_1_AND";
    public const string ConfigAppOpenUnitTier2 = "aoa_id_tier_2_AND";
    public const string ConfigAppOpenUnitTier3 = "aoa_id_tier_3_AND";
    public const string ConfigPositionShowInter = "position_show_inter";
    public const string EventUpdateRemoteConfig = "UpdateRemoteConfigs";
}
