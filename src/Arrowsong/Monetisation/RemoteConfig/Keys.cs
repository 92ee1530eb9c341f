/*
 * Names shared by the defaults table and the fetched JSON. Lookups are case-sensitive, so a name
 * that differs from the JSON property, even in "AND", leaves that setting on its default.
 */
namespace Arrowsong.Monetisation.RemoteConfig;

/// <summary>The remote-configuration keys.</summary>
public static class Keys
{
    public const string ConfigAdCappingTime = "ad_capping_time";
    public const string ConfigIntersStartLevel = "inters_start_level";
    public const string ConfigPopupRateUsLevel = "popup_rate_us_level";
    public const string ConfigAoaIdTier1And = "aoa_id_tier_1_AND";
    public const string ConfigAoaIdTier2And = "aoa_id_tier_2_AND";
    public const string ConfigAoaIdTier3And = "aoa_id_tier_3_AND";
    public const string ConfigPositionShowInter = "position_show_inter";
    public const string EventUpdateRemoteConfig = "UpdateRemoteConfigs";
}
