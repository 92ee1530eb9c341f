using Arrowsong.Core;
using Arrowsong.Engine.Logging;

namespace Arrowsong.Monetisation.AppOpen;

/// <summary>
/// Owns the app-open ads: the one full-screen ad shown while the game starts up and when the player comes back to
/// it. No ad network is wired in yet, so ads stay switched off and every show request is answered at once as if an
/// ad had come and gone, which lets the loading screens that wait for one move on.
/// </summary>
public sealed class AppOpenAdManager : Arrowsong.Core.Framework.Singleton<AppOpenAdManager>, IService
{
    /// <summary>Master switch; off until an ad network is wired in.</summary>
    public bool enableAds;

    /// <summary>Set by the other ad stack while its full-screen ad is up: the next resume shows no app-open ad.</summary>
    public bool ResumeFromAds;

    /// <summary><see cref="Initialize"/> has run with ads enabled.</summary>
    public bool initialized;

    /// <summary>Periodic loading is allowed (until an app-open ad has been shown).</summary>
    public bool canRepeatLoad;

    /// <summary>An app-open ad was shown during the first scene's loading.</summary>
    public bool didShowAoALoadingTime;

    public void Initialize()
    {
        Log.Info("Initialize " + GetType().FullName);
        if (!enableAds || initialized) return;
        canRepeatLoad = true;
        initialized = true;
    }

    /// <summary>
    /// Shows a loaded app-open ad; <paramref name="appOpenAdClosed"/> runs when it is dismissed. With ads switched off
    /// the callback runs at once and the answer is true; without a loaded ad the answer is false.
    /// </summary>
    public bool ShowAppOpenAd(Action? appOpenAdClosed)
    {
        if (!enableAds)
        {
            appOpenAdClosed?.Invoke();
            return true;
        }
        if (!initialized) return false;
        // no network adapter is wired in, so there is never an ad to show
        return false;
    }

    /// <summary>Whether an ad could be shown at all in this run (ads on and set up).</summary>
    public bool CanEverShow => enableAds && initialized;
}
