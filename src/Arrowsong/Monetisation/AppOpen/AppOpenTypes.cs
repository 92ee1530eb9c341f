namespace Arrowsong.Monetisation.AppOpen;

/// <summary>One platform's app-open identifiers: the app and three ad units, tier 1 preferred.</summary>
public sealed class AppOpenAdvertiserSettings
{
    public SupportedPlatforms platform;
    public string appId;
    public string ID_TIER_1;
    public string ID_TIER_2;
    public string ID_TIER_3;

    public AppOpenAdvertiserSettings(SupportedPlatforms platform, string appId, string ID_TIER_1, string ID_TIER_2, string ID_TIER_3)
    {
        this.platform = platform;
        this.appId = appId;
        this.ID_TIER_1 = ID_TIER_1;
        this.ID_TIER_2 = ID_TIER_2;
        this.ID_TIER_3 = ID_TIER_3;
    }
}

/// <summary>The app-open adapter in use with its settings.</summary>
public sealed class AppOpenAdvertiser
{
    public ICustomAppOpenAds advertiserScript;
    public AppOpenAdvertiserSettings appOpenAdvertiserSettings;

    public AppOpenAdvertiser(ICustomAppOpenAds advertiserScript, AppOpenAdvertiserSettings appOpenAdvertiserSetting)
    {
        this.advertiserScript = advertiserScript;
        appOpenAdvertiserSettings = appOpenAdvertiserSetting;
    }
}

/// <summary>What <see cref="AppOpenAdManager"/> asks of an app-open adapter.</summary>
public interface ICustomAppOpenAds
{
    void InitializeAds(AppOpenAdvertiserSettings appOpenAdvertiserSettings, bool enableTestAd);
    bool IsAppOpenAdAvailable();
    void LoadAppOpenAd();

    /// <summary>Shows the loaded ad; true when it is being shown. <paramref name="AppOpenAdClosed"/> runs once it is dismissed.</summary>
    bool ShowAppOpenAd(Action? AppOpenAdClosed);
}
