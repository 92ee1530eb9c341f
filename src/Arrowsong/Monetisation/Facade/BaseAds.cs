/*
 * Holds what an ads adapter must remember between a request and its answer, and passes ad outcomes
 * on to the log and AnalyticsManager. A deriving adapter such as CustomAdmob stores the caller's
 * callbacks here, counts its failures against maxRetryCount and calls the hooks from its own ad
 * events.
 */
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Monetisation.Services;

namespace Arrowsong.Monetisation.Facade;

/// <summary>The shared part of the facade's adapters: the pending callbacks, identifiers, retry counts and analytics hooks.</summary>
public abstract class BaseAds : Component
{
    public bool initialized;
    public Action<bool, BannerPosition, BannerType>? DisplayResult;
    /// <summary>
    /// A request fills one of these two, depending on whether the caller wants the advertiser's
    /// name; the other stays null.
    /// </summary>
    public Action? OnInterstitialClosed;
    public Action<string>? OnInterstitialClosedWithAdvertiser;
    public Action<bool>? OnCompleteMethod;
    public Action<bool, string>? OnCompleteMethodWithAdvertiser;
    public string bannerId = "", interstitialId = "", rewardedVideoId = "";
    public BannerPosition bannerPosition;
    public BannerType bannerType;
    /// <summary>
    /// Failures since the last successful load, which sets it back to 0; it also decides the pause
    /// before the next retry.
    /// </summary>
    public int currentRetryInterstitial;
    public int currentRetryRewardedVideo;
    public bool autoDisableLoadingInter;
    /// <summary>
    /// The delayed show of a requested interstitial: non-null while the ad is still to come, and
    /// disposing it cancels the show.
    /// </summary>
    public IDisposable? obInter;

    public int maxRetryCount => 10;

    /// <summary>Shows the ads-not-available notice; the text is for the log only.</summary>
    public void ShowMessage(string msg)
    {
        Log.Info(GameObject.Name + " " + msg);
        AdsNotAvailable.Instance?.Show();
    }

    public void OnInterstitialAvailable()
    {
        Log.Info(GameObject.Name + "OnInterstitialAvailable()");
        AnalyticsManager.LogEventInterstitialAvailable();
    }

    public void OnInterstitialFailedToShow(string err)
    {
        Log.Info(GameObject.Name + "LogEventInterstitialFailToShow() - " + err);
        AnalyticsManager.LogEventInterstitialFailToShow(err);
    }

    public void OnRewardVideoAvailable()
    {
        Log.Info(GameObject.Name + "OnRewardVideoAvailable()");
        AnalyticsManager.LogEventRewardVideoAvailable();
    }

    public void OnRewardVideoFailedToShow(string err)
    {
        Log.Info(GameObject.Name + "LogEventRewardVideoFailToShow() - " + err);
        AnalyticsManager.LogEventRewardVideoFailToShow(err);
    }

    public void OnRewardVideoCompleted()
    {
        Log.Info(GameObject.Name + "LogEventRewardAdComplete()");
        AnalyticsManager.LogEventRewardAdComplete();
    }
}
