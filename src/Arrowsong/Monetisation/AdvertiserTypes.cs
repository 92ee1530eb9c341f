namespace Arrowsong.Monetisation;

public enum SupportedAdvertisers
{
    None = 0,
    Admob = 1,
    AppLovin = 2,
}

public enum SupportedPlatforms
{
    Android = 0,
    IOS = 1,
    Windows = 2,
}

public enum BannerPosition
{
    TOP = 0,
    BOTTOM = 1,
}

public enum BannerType
{
    Banner = 0,
    SmartBanner = 1,
    Adaptive = 2,
}

/// <summary>One platform's identifiers of an ad network: the app and its banner, interstitial and rewarded units.</summary>
public sealed class AdvertiserSettings
{
    public SupportedPlatforms platform;
    public string appId;
    public string idBanner;
    public string idInterstitial;
    public string idRewarded;

    public AdvertiserSettings(SupportedPlatforms platform, string appId, string idBanner, string idInterstitial, string idRewarded)
    {
        this.platform = platform;
        this.appId = appId;
        this.idBanner = idBanner;
        this.idInterstitial = idInterstitial;
        this.idRewarded = idRewarded;
    }
}

/// <summary>A configured ad network: its adapter, which network it is, and its identifiers per platform.</summary>
public sealed class Advertiser
{
    public ICustomAds? advertiserScript;
    public SupportedAdvertisers advertiser;
    public List<AdvertiserSettings> advertiserSettings;

    public Advertiser(ICustomAds? _advertiserScript, SupportedAdvertisers _advertiser, List<AdvertiserSettings> _advertiserSettings)
    {
        advertiserScript = _advertiserScript;
        advertiser = _advertiser;
        advertiserSettings = _advertiserSettings;
    }
}
