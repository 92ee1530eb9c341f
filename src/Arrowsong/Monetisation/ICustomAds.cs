namespace Arrowsong.Monetisation;

/// <summary>What the ad facade <see cref="Advertisements"/> asks of an ad network adapter.</summary>
public interface ICustomAds
{
    /// <summary>Starts the network and the first loads.</summary>
    void InitializeAds(List<AdvertiserSettings> platformSettings, bool enableTestAds, bool enableDebugger);

    bool IsRewardVideoAvailable();

    /// <summary>Shows a rewarded video; true when an ad is being shown.</summary>
    bool ShowRewardVideo(Action<bool> CompleteMethod, string Placement);

    /// <summary>Shows a rewarded video (the callback also gets the network's name); true when an ad is being shown.</summary>
    bool ShowRewardVideo(Action<bool, string> CompleteMethod, string Placement);

    bool IsInterstitialAvailable();

    /// <summary>Shows an interstitial; true when an ad is being shown.</summary>
    bool ShowInterstitial(Action? InterstitialClosed, string Placement, bool autoDisableLoading);

    /// <summary>Shows an interstitial (the callback gets the network's name); true when an ad is being shown.</summary>
    bool ShowInterstitial(Action<string>? InterstitialClosed, string Placement, bool autoDisableLoading);

    bool IsBannerAvailable();

    /// <summary>Shows a banner; <paramref name="DisplayResult"/> says whether one is on screen.</summary>
    void ShowBanner(BannerPosition position, BannerType bannerType, Action<bool, BannerPosition, BannerType> DisplayResult);

    void HideBanner();
}
