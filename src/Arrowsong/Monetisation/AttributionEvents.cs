namespace Arrowsong.Monetisation;

/// <summary>Event names of an attribution service; nothing sends them (the service is not part of this game).</summary>
public static class AppsFlyerStringEvent
{
    public const string af_inters_api_called = "af_inters_api_called";
    public const string af_inters_ad_eligible = "af_inters_ad_eligible";
    public const string af_inters_displayed = "af_inters_displayed";
    public const string af_rewarded_ad_eligible = "af_rewarded_ad_eligible";
    public const string af_rewarded_api_called = "af_rewarded_api_called";
    public const string af_rewarded_ad_displayed = "af_rewarded_ad_displayed";
    public const string af_rewarded_ad_completed = "af_rewarded_ad_completed";
}

/// <summary>Event tokens of a second attribution service; every token is empty and nothing sends them.</summary>
public static class AdjustEventKeys
{
    public const string first_open_app = "";
    public const string open_app = "";
    public const string complete_level_1 = "";
    public const string complete_level_2 = "";
    public const string complete_level_3 = "";
    public const string complete_level_4 = "";
    public const string complete_level_5 = "";
    public const string ad_inters_ad_eligible = "";
    public const string ad_inters_api_called = "";
    public const string ad_inters_displayed = "";
    public const string ad_rewarded_ad_eligible = "";
    public const string ad_rewarded_api_called = "";
    public const string ad_rewarded_displayed = "";
}
