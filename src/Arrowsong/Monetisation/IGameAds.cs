namespace Arrowsong.Monetisation;

/// <summary>What <see cref="AdsManager"/> asks of its ad network adapter.</summary>
public interface IGameAds
{
    /// <summary>Starts the network and loads the first ads.</summary>
    void Init();

    /// <summary>Runs once a frame.</summary>
    void Update();

    void ShowMediationDebugger();
    void ShowBanner();
    void HideBanner();
    bool IsRewardedReady();
    void LoadRewardedVideo();
    void ShowRewardedVideo(string type, double amount);
    void ShowRewardedVideo(Action? finished, Action? watchFailed);
    bool IsInterstitialReady();
    void LoadInterstitial();
    void ShowInterstitial(Action? finished);
    void ShowOpenAdIfAvailable();
    bool IsOpenAdsReady();
}
