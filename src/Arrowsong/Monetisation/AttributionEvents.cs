namespace Arrowsong.Monetisation;

/// <summary>Event names of an attribution service; nothing sends them (no such service is part of this game).</summary>
public static class AttributionEvents
{
    public const string af_inters_api_called = "af_inters_api_called";
    public const string af_inters_ad_eligible = "af_inters_ad_eligible";
    public const string af_inters_displayed = "af_inters_displayed";
    public const string af_rewarded_ad_eligible = "af_rewarded_ad_eligible";
    public const string af_rewarded_api_called = "af_rewarded_api_called";
    public const string af_rewarded_ad_displayed = "af_rewarded_ad_displayed";
    public const string af_rewarded_ad_completed = "af_rewarded_ad_completed";
}

