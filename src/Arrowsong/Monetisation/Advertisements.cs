using System.Collections;
using Arrowsong.Core;
using Arrowsong.Core.Framework;
using Arrowsong.Engine.Logging;
using System.Reactive.Concurrency;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Reactive;
using Arrowsong.Monetisation.Facade;
using Arrowsong.Monetisation.Network;
using Arrowsong.Monetisation.Services;

namespace Arrowsong.Monetisation;

/// <summary>
/// The ad facade the popups ask for interstitials and rewarded videos. It forwards each request to the configured
/// network's adapter and reports it to analytics. With <see cref="enableAds"/> off every request completes at once:
/// an interstitial's closed callback runs before the call returns and a rewarded request reports the reward as
/// earned. With ads on, every interstitial request is answered exactly once, at once when no ad can show.
/// </summary>
public sealed class Advertisements : Singleton<Advertisements>
{
    private const string NotEnabledName = "Not enable ads";

    /// <summary>Set by the first <see cref="Initialize"/> that runs with ads enabled.</summary>
    public static bool initialized;

    /// <summary>Master switch: false means every request completes at once without an ad.</summary>
    public bool enableAds;

    /// <summary>The adapter uses the network's test units instead of the configured ones.</summary>
    public bool isTestAds;

    public bool enableDebugger;
    public SupportedAdvertisers typeAdvertiser = SupportedAdvertisers.Admob;
    public List<Advertiser> advertisers = new();

    /// <summary>The active network; null until set up.</summary>
    public Advertiser? advertiser;

    public bool isBannerOnScreen;
    public bool hideBanners;

    /// <summary>First pause before a failed banner is asked for again (real time); it doubles up to a minute.</summary>
    public const float BannerRetrySeconds = 5f;

    private IDisposable? _bannerRetry;
    private int _bannerFailures;

    static Advertisements() => RunStatics.Register(() => { initialized = false; CreateAdapter = null; });

    /// <summary>Makes the network adapter on the facade; null makes the built-in one for the run's ad network.</summary>
    public static Func<Advertisements, ICustomAds?>? CreateAdapter { get; set; }

    private ICustomAds? Active => advertiser?.advertiserScript;

    /// <summary>Sets the network up once per run (the adapter is made a frame later).</summary>
    public void Initialize()
    {
        Log.Info("Initialize " + GetType().FullName);
        if (!enableAds) return;
        if (initialized) return;
        initialized = true;
        StartCoroutine(InitializeStep());
    }

    /// <summary>
    /// Asks for an interstitial. <paramref name="InterstitialClosed"/> runs when the ad is closed, and at once when
    /// ads are off or there is no network to show one.
    /// </summary>
    public void ShowInterstitial(Action? InterstitialClosed, string Placement, bool autoDisableLoading)
    {
        if (!enableAds)
        {
            InterstitialClosed?.Invoke();
            return;
        }
        var ads = Active;
        if (ads == null)
        {
            // a caller waiting on the closed report would otherwise stay where it is for good
            Log.Warning("Advertisements: no ad network is set up; \"" + Placement + "\" continues without an ad.");
            InterstitialClosed?.Invoke();
            return;
        }
        if (!AdCaps.AllowsInterstitial(AdCaps.Stack.Facade, out string why))
        {
            Log.Info("Advertisements: \"" + Placement + "\" continues without an ad (" + why + ").");
            InterstitialClosed?.Invoke();
            return;
        }
        Log.Info("Interstitial loaded from " + ads);
        var ticket = AdCaps.Begin(AdCaps.Stack.Facade, InterstitialClosed);
        bool shown = ads.ShowInterstitial(ticket.Answer, Placement, autoDisableLoading);
        AnalyticsManager.LogEventShowInterstitial(shown ? 1 : 0, Placement);
        if (!shown)
        {
            ticket.Release();
            return;
        }
        AnalyticsManager.LogEventImpdauInterPassed();
        AdCaps.InterstitialShown();
    }

    /// <summary>Asks for a rewarded video; true when an ad is being shown. <paramref name="CompleteMethod"/> learns whether the reward was earned.</summary>
    public bool ShowRewardedVideo(Action<bool> CompleteMethod, string Placement)
    {
        ArgumentNullException.ThrowIfNull(CompleteMethod);
        return ShowRewardedVideo((earned, _) => CompleteMethod(earned), Placement);
    }

    /// <summary>As the one-argument form; the callback also gets the network's name, or "Not enable ads".</summary>
    public bool ShowRewardedVideo(Action<bool, string> CompleteMethod, string Placement)
    {
        ArgumentNullException.ThrowIfNull(CompleteMethod);
        if (!enableAds)
        {
            CompleteMethod(true, NotEnabledName);
            return false;
        }
        var ads = Active;
        if (ads == null)
        {
            ShowAdsNotAvailable();
            return false;
        }
        Log.Info("Rewarded video loaded from " + ads);
        bool shown = ads.ShowRewardVideo(CompleteMethod, Placement);
        AnalyticsManager.LogEventShowReward(shown ? 1 : 0, Placement);
        if (!shown) return false;
        AnalyticsManager.LogEventImpdauRewardPassed();
        return true;
    }

    public bool IsInterstitialAvailable() => Active?.IsInterstitialAvailable() ?? false;

    public bool IsRewardVideoAvailable() => Active?.IsRewardVideoAvailable() ?? false;

    public ICustomAds? GetInterstitialAdvertiser() => Active;

    public ICustomAds? GetRewardedVideoAdvertiser() => Active;

    public ICustomAds? GetBannerAdvertiser() => Active;

    public void ShowBanner(BannerPosition position, BannerType bannerType)
    {
        if (!enableAds) return;
        hideBanners = false;
        LoadBanner(position, bannerType);
    }

    public void LoadBanner(BannerPosition position, BannerType bannerType)
    {
        var ads = Active;
        if (ads == null)
        {
            isBannerOnScreen = false;
            Log.Error("No Banners Available");
            return;
        }
        Log.Info("Banner loaded from " + ads);
        ads.ShowBanner(position, bannerType, BannerDisplayedResult);
    }

    public void BannerDisplayedResult(bool succesfullyDisplayed, BannerPosition position, BannerType bannerType)
    {
        if (succesfullyDisplayed)
        {
            _bannerFailures = 0;
            isBannerOnScreen = true;
            Log.Info("Banner is on screen");
            return;
        }
        Log.Info("Banner failed to load -> trying another advertiser");
        if (hideBanners)
        {
            Log.Info("Stop Loading Banners");
            return;
        }
        // offline every load fails at once: asking again straight away would spin, so the pause grows
        _bannerFailures++;
        float wait = Math.Min(60f, BannerRetrySeconds * MathF.Pow(2, _bannerFailures - 1));
        _bannerRetry?.Dispose();
        _bannerRetry = Schedulers.MainThread.Schedule(TimeSpan.FromSeconds(wait), () =>
        {
            _bannerRetry = null;
            if (this.IsAlive() && !hideBanners) LoadBanner(position, bannerType);
        });
    }

    public void HideBanner()
    {
        Log.Info("Hide Banners");
        hideBanners = true;
        _bannerRetry?.Dispose();
        _bannerRetry = null;
        Active?.HideBanner();
        isBannerOnScreen = false;
    }

    public bool IsBannerOnScreen() => isBannerOnScreen;

    private IEnumerator InitializeStep()
    {
        ContinueInitialization();
        yield return null;
    }

    private void ContinueInitialization()
    {
        if (typeAdvertiser == SupportedAdvertisers.Admob)
        {
            var script = CreateAdapter != null ? CreateAdapter(this) : BuiltInAdapter();
            if (script == null)
                Log.Warning("Advertisements: no ad network adapter is built in; requests continue without ads.");
            var entry = advertisers.Find(a => a.advertiser == SupportedAdvertisers.Admob);
            if (script != null && entry != null)
                advertiser = new Advertiser(script, SupportedAdvertisers.Admob, entry.advertiserSettings);
        }
        else
        {
            Log.Warning("Vantor - Failed to Set up Mobile Ads - UnKnow type Advertiser");
        }
        advertiser?.advertiserScript?.InitializeAds(advertiser.advertiserSettings, isTestAds, enableDebugger);
    }

    private ICustomAds? BuiltInAdapter() =>
        StandInAdNetwork.Current != null ? GameObject.GetComponent<CustomAdmob>() ?? GameObject.AddComponent<CustomAdmob>() : null;

    protected override void OnDestroy() => _bannerRetry?.Dispose();

    // a short notice in place of a video, so the player knows why nothing happened
    private static void ShowAdsNotAvailable()
    {
        Log.Info("Advertisements: no rewarded video is available.");
        AdsNotAvailable.Instance?.Show();
    }

    /// <summary>The identifiers the run's facade is set up with (values of the stand-in network's account).</summary>
    public static List<Advertiser> DefaultAdvertisers() =>
    [
        new Advertiser(null, SupportedAdvertisers.Admob,
            [new AdvertiserSettings(SupportedPlatforms.Android, "arrowsong-app", "arrowsong-banner", "arrowsong-interstitial", "arrowsong-rewarded")]),
    ];
}
