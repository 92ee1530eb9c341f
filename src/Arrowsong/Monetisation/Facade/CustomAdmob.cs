/*
 * Keeps one interstitial, one rewarded video and one banner on the ad network and turns their
 * events into answers for callers. InitializeAds picks the units, and InitComplete starts the
 * first loads. Failure handlers only count and raise a flag; Update turns the flag into a delayed
 * retry. A full-screen show stores its callback and sets a trigger flag, and the answer comes from
 * the ad's close, a failed show or the return of focus, depending on the kind of ad.
 * AdTimeHold.Begin before a show is matched by End in the closed and failed-to-show handlers.
 */
using System.Collections;
using System.Reactive.Concurrency;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Reactive;
using Arrowsong.Engine.Routines;
using Arrowsong.Monetisation.AppOpen;
using Arrowsong.Monetisation.Network;
using Arrowsong.Monetisation.Services;

namespace Arrowsong.Monetisation.Facade;

/// <summary>
/// The facade's adapter for the network named <see cref="SupportedAdvertisers.Admob"/>, on the stand-in network:
/// keeps an interstitial and a rewarded video loaded (failed loads are retried with a growing pause), shows a
/// bottom banner at start-up, shows full-screen ads with game time stopped, and answers every request exactly once:
/// at once when no ad can show or a show fails, after the ad otherwise.
/// </summary>
public sealed class CustomAdmob : BaseAds, ICustomAds
{
    public const string AdvertiserName = "Admob";

    /// <summary>The first retry of a failed load waits this long (real time); each further one twice as long, up to <see cref="MaxReloadTime"/>.</summary>
    public const float reloadTime = 5f;
    public const float MaxReloadTime = 60f;

    /// <summary>Real-time pause between an interstitial request and the ad, behind the loading cover.</summary>
    public const float ShowDelay = 0.5f;

    /// <summary>Real-time pause between an interstitial's close and its closed report.</summary>
    public const float CompletionDelay = 1f;

    public FullScreenAd? interstitial;
    public BannerView? banner;
    public FullScreenAd? rewardedVideo;
    public bool bannerLoaded;
    /// <summary>
    /// Inverted: true means that the requested video has not earned its reward yet, and
    /// RewardedVideoWatched turns it false.
    /// </summary>
    public bool triggerCompleteMethod;
    /// <summary>
    /// An answer for a rewarded video is still owed; while it is set, ShowRewarded refuses another
    /// request.
    /// </summary>
    public bool triggerRewardedVideoCallback;
    public bool triggerInterstitialCallback;
    /// <summary>
    /// Raised by the failure handlers and consumed by the next Update, which schedules the retry.
    /// </summary>
    public bool interstitialFailedToLoad;
    public bool rewardedVideoFailedToLoad;

    public readonly string ID_TEST_BANNER = "test-banner";
    public readonly string ID_TEST_INTER = "test-interstitial";
    public readonly string ID_TEST_REWARD = "test-rewarded";

    private StandInAdNetwork? _network;
    /// <summary>
    /// The pending retries; starting a load cancels the one of its kind, so a timer does not
    /// replace an ad that was just requested.
    /// </summary>
    private IDisposable? _interRetry, _rewardRetry;
    /// <summary>
    /// Number of the latest scheduled interstitial completion; an older one sees that it no longer
    /// matches and does nothing.
    /// </summary>
    private int _interCompletion;

    public override string ToString() => AdvertiserName;

    public void InitializeAds(List<AdvertiserSettings> platformSettings, bool enableTestAds, bool enableDebugger)
    {
        // The flag is set only when a network was found, so a call made without one can be
        // repeated later.
        if (initialized) return;
        Log.Info("Admob Start Initialization");
        var settings = platformSettings.Find(s => s.platform == SupportedPlatforms.Android);
        // Without a settings entry for the platform the identifiers become empty, and an empty
        // identifier keeps that kind of ad from being loaded at start-up.
        interstitialId = enableTestAds ? ID_TEST_INTER : settings?.idInterstitial ?? "";
        bannerId = enableTestAds ? ID_TEST_BANNER : settings?.idBanner ?? "";
        rewardedVideoId = enableTestAds ? ID_TEST_REWARD : settings?.idRewarded ?? "";
        Log.Info("Admob Banner ID: " + bannerId);
        Log.Info("Admob Interstitial ID: " + interstitialId);
        Log.Info("Admob Rewarded Video ID: " + rewardedVideoId);
        _network = StandInAdNetwork.Current;
        if (_network == null)
        {
            Log.Warning("Admob: there is no ad network in this run; every request is answered without an ad.");
            return;
        }
        _network.Initialize(InitComplete);
        initialized = true;
    }

    private void InitComplete(IReadOnlyDictionary<string, string> status)
    {
        if (!this.IsAlive()) return;
        Log.Info(this + " Init Complete: ");
        foreach (var (name, state) in status) Log.Info(name + " " + state + " ");
        if (bannerId.Length > 0) ShowBanner(BannerPosition.BOTTOM, BannerType.SmartBanner, null);
        if (rewardedVideoId.Length > 0) LoadRewardedVideo();
        if (interstitialId.Length > 0) LoadInterstitial();
    }

    protected override void Update()
    {
        if (interstitialFailedToLoad)
        {
            interstitialFailedToLoad = false;
            _interRetry?.Dispose();
            // The failure handler has already raised the count, so the first failure passes 1 and
            // waits 5 s. The fifth would give 5 * 16 = 80 s and is capped at 60 s.
            _interRetry = After(RetryDelay(currentRetryInterstitial), LoadInterstitial);
        }
        if (rewardedVideoFailedToLoad)
        {
            rewardedVideoFailedToLoad = false;
            _rewardRetry?.Dispose();
            _rewardRetry = After(RetryDelay(currentRetryRewardedVideo), LoadRewardedVideo);
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus || _network == null) return;
        // At ten failures the handlers stop asking for retries, so regaining focus is what starts
        // loading again. A load already under way is left alone, since LoadInterstitial would
        // destroy it and begin anew.
        if (!IsInterstitialAvailable() && currentRetryInterstitial == maxRetryCount && interstitial?.State != AdState.Loading) LoadInterstitial();
        if (!IsRewardVideoAvailable() && currentRetryRewardedVideo == maxRetryCount && rewardedVideo?.State != AdState.Loading) LoadRewardedVideo();
        // the return from another stack's ad, while this adapter's own is still to come or up, owes nothing yet
        if (obInter != null || _network.IsShowingAd) return;
        // The rewarded answer is given here rather than in OnAdClosed. Clearing the flag first
        // means that a later focus change does not answer again. If the reward was earned,
        // triggerCompleteMethod is false and the caller receives true.
        if (triggerRewardedVideoCallback)
        {
            triggerRewardedVideoCallback = false;
            StartCoroutine(RewardedCompletion(!triggerCompleteMethod));
        }
        // The close of the ad schedules a completion too; the ticket in
        // InterstitialCompletionLater lets only the later of the two act.
        if (triggerInterstitialCallback)
        {
            triggerInterstitialCallback = false;
            InterstitialCompletionLater();
        }
    }

    protected override void OnDestroy()
    {
        obInter?.Dispose();
        _interRetry?.Dispose();
        _rewardRetry?.Dispose();
        interstitial?.Destroy();
        rewardedVideo?.Destroy();
        banner?.Destroy();
    }

    // ---- interstitials

    public bool IsInterstitialAvailable() => interstitial is { IsLoaded: true };

    public void LoadInterstitial()
    {
        // Without a network or an identifier nothing is created, and the interstitial already held
        // is left as it is.
        if (_network == null || interstitialId.Length == 0) return;
        Log.Info("Admob Start Loading Interstitial");
        _interRetry?.Dispose();
        _interRetry = null;
        interstitial?.Destroy();
        var ad = _network.CreateInterstitial(interstitialId);
        interstitial = ad;
        // The handlers are attached before Load, so an outcome reported during that call is not
        // missed.
        ad.Loaded += InterstitialLoaded;
        ad.Closed += InterstitialClosed;
        ad.FailedToLoad += InterstitialFailed;
        ad.FailedToShow += InterstitialFailedToShow;
        ad.Paid += InterstitialPaidEvent;
        ad.Load();
    }

    public bool ShowInterstitial(Action? InterstitialClosed, string Placement, bool autoDisableLoading) =>
        ShowInterstitialCore(InterstitialClosed, null, autoDisableLoading);

    public bool ShowInterstitial(Action<string>? InterstitialClosed, string Placement, bool autoDisableLoading) =>
        ShowInterstitialCore(null, InterstitialClosed, autoDisableLoading);

    /// <summary>
    /// Shared by both overloads, each of which passes one callback and null for the other. False
    /// means that the callback has already run, with an empty name where it takes one; true means
    /// that the answer follows later.
    /// </summary>
    private bool ShowInterstitialCore(Action? closed, Action<string>? closedWith, bool autoDisableLoading)
    {
        if (!IsInterstitialAvailable())
        {
            closed?.Invoke();
            closedWith?.Invoke("");
            return false;
        }
        if (obInter != null || triggerInterstitialCallback)
        {
            // a request that is superseded is answered now rather than never
            Log.Info("Admob: a second interstitial request came before the first was done; the first is answered now.");
            // The pending show is cancelled and the old callbacks are answered before the new ones
            // overwrite them below.
            obInter?.Dispose();
            obInter = null;
            CompleteInterstitial();
        }
        OnInterstitialClosed = closed;
        OnInterstitialClosedWithAdvertiser = closedWith;
        autoDisableLoadingInter = autoDisableLoading;
        triggerInterstitialCallback = true;
        LoadingAdsCanvas.Instance?.ShowLoading();
        obInter = After(ShowDelay, () =>
        {
            // Cleared as the wait ends: OnApplicationFocus takes a non-null value to mean that the
            // ad has yet to appear and would hold the answer back.
            obInter = null;
            if (AppOpenAdManager.Instance is { } aoa) aoa.ResumeFromAds = true;
            AdTimeHold.Begin();
            interstitial?.Show();
        });
        return true;
    }

    private void InterstitialLoaded()
    {
        Log.Info("Admob Interstitial Loaded");
        // The next failure therefore starts again from the 5 s pause.
        currentRetryInterstitial = 0;
        OnInterstitialAvailable();
    }

    private void InterstitialFailed(AdError error)
    {
        Log.Info("Load error string: " + error.Message);
        Log.Info("Response info: " + error.ResponseInfo);
        // After ten counted failures no retry is requested; the count stays at 10, which is the
        // value OnApplicationFocus looks for.
        if (currentRetryInterstitial >= maxRetryCount) return;
        currentRetryInterstitial++;
        Log.Info("Admob RETRY " + currentRetryInterstitial);
        interstitialFailedToLoad = true;
    }

    private void InterstitialClosed()
    {
        Log.Info("Admob Reload Interstitial");
        AdTimeHold.End();
        // Destroys the ad just closed and starts loading its successor, without waiting for the
        // caller to be answered.
        LoadInterstitial();
        InterstitialCompletionLater();
    }

    private void InterstitialFailedToShow(AdError error)
    {
        Log.Info("Load error string: " + error.Message);
        AdTimeHold.End();
        OnInterstitialFailedToShow(error.Message);
        // A failed show is counted like a failed load, so Update replaces the ad after the same
        // growing pause.
        if (currentRetryInterstitial < maxRetryCount)
        {
            currentRetryInterstitial++;
            Log.Info("Admob RETRY " + currentRetryInterstitial);
            interstitialFailedToLoad = true;
        }
        // the caller is answered now, not at some later return of the focus
        triggerInterstitialCallback = false;
        CompleteInterstitial();
    }

    private static void InterstitialPaidEvent(string currency, long micros) { }

    // the wait is on real time: game time may be held at 0 by the freeze flag of the popup that asked
    private void InterstitialCompletionLater()
    {
        // If the close takes ticket 1 and the return of focus takes ticket 2, the first timer
        // finds 2 and does nothing; the answer comes one second after the second event.
        int ticket = ++_interCompletion;
        After(CompletionDelay, () => { if (ticket == _interCompletion) CompleteInterstitial(); });
    }

    private void CompleteInterstitial()
    {
        if (AppOpenAdManager.IsExist && AppOpenAdManager.Instance is { } aoa) aoa.ResumeFromAds = false;
        var closed = OnInterstitialClosed;
        var closedWith = OnInterstitialClosedWithAdvertiser;
        // Both fields are emptied before the calls. A callback that requests another interstitial
        // then keeps the callback it stores, and a repeated completion finds nothing left to call.
        OnInterstitialClosed = null;
        OnInterstitialClosedWithAdvertiser = null;
        // The cover goes before the callbacks run, so one that raises it again is not undone. A
        // repeated completion with nothing owed leaves the cover alone unless automatic hiding was
        // asked for.
        if (autoDisableLoadingInter || closed != null || closedWith != null) LoadingAdsCanvas.Instance?.HideLoading();
        closed?.Invoke();
        closedWith?.Invoke(AdvertiserName);
    }

    // ---- rewarded videos

    public bool IsRewardVideoAvailable() => rewardedVideo is { IsLoaded: true };

    public void LoadRewardedVideo()
    {
        if (_network == null || rewardedVideoId.Length == 0) return;
        Log.Info("Admob Start Loading Rewarded Video");
        _rewardRetry?.Dispose();
        _rewardRetry = null;
        rewardedVideo?.Destroy();
        var ad = _network.CreateRewarded(rewardedVideoId);
        rewardedVideo = ad;
        ad.Loaded += RewardedVideoLoaded;
        ad.EarnedReward += RewardedVideoWatched;
        ad.FailedToLoad += RewardedVideoFailed;
        ad.Closed += OnAdClosed;
        ad.Opening += OnAdOpening;
        ad.FailedToShow += OnAdFailedToShow;
        ad.Load();
    }

    public bool ShowRewardVideo(Action<bool> CompleteMethod, string Placement) => ShowRewarded(CompleteMethod, null);

    public bool ShowRewardVideo(Action<bool, string> CompleteMethod, string Placement) => ShowRewarded(null, CompleteMethod);

    /// <summary>
    /// A refused request shows the notice and returns false without calling either callback, so
    /// callers must act on the result. It is refused when no video is loaded or when the previous
    /// one has not been answered.
    /// </summary>
    private bool ShowRewarded(Action<bool>? complete, Action<bool, string>? completeWith)
    {
        if (!IsRewardVideoAvailable() || triggerRewardedVideoCallback)
        {
            ShowMessage("Ads not ready yet!");
            return false;
        }
        OnCompleteMethod = complete;
        OnCompleteMethodWithAdvertiser = completeWith;
        // Assumes no reward until the network reports one, so a video closed early is answered
        // with false.
        triggerCompleteMethod = true;
        triggerRewardedVideoCallback = true;
        if (AppOpenAdManager.Instance is { } aoa) aoa.ResumeFromAds = true;
        AdTimeHold.Begin();
        rewardedVideo!.Show();
        return true;
    }

    private void RewardedVideoLoaded()
    {
        Log.Info("Admob Rewarded Video Loaded");
        currentRetryRewardedVideo = 0;
        OnRewardVideoAvailable();
    }

    private void RewardedVideoFailed(AdError error)
    {
        Log.Info("Admob Rewarded Video -> Load error string: " + error.Message);
        Log.Info("Admob Rewarded Video -> Response info: " + error.ResponseInfo);
        if (currentRetryRewardedVideo >= maxRetryCount) return;
        currentRetryRewardedVideo++;
        Log.Info("Admob Rewarded Video RETRY " + currentRetryRewardedVideo);
        rewardedVideoFailedToLoad = true;
    }

    private void RewardedVideoWatched(double amount)
    {
        Log.Info($"Admob Rewarded Video Watched: reward {amount}");
        triggerCompleteMethod = false;
    }

    private void OnAdOpening() => Log.Info("Admob Rewarded Video OnAdOpening ");

    private void OnAdClosed()
    {
        Log.Info("Admob Rewarded Video OnAdClosed");
        AdTimeHold.End();
        // Only the reload happens here; triggerRewardedVideoCallback stays set so that the return
        // of focus delivers the answer.
        LoadRewardedVideo();
    }

    private void OnAdFailedToShow(AdError error)
    {
        Log.Error("Admob Rewarded Video OnAdFailedToShow " + error.Message);
        AdTimeHold.End();
        if (AppOpenAdManager.IsExist && AppOpenAdManager.Instance is { } aoa) aoa.ResumeFromAds = false;
        OnRewardVideoFailedToShow(error.Message);
        // the caller learns at once that no reward came
        if (!triggerRewardedVideoCallback) return;
        // Cleared before delivery, so a later return of focus does not answer the same request
        // again.
        triggerRewardedVideoCallback = false;
        DeliverRewarded(false);
        LoadRewardedVideo();
    }

    private IEnumerator RewardedCompletion(bool earned)
    {
        yield return null;
        DeliverRewarded(earned);
        // ResumeFromAds stays set for one more real second after the answer; the wait ignores game
        // time, which may be stopped.
        yield return new WaitForSecondsRealtime(1f);
        if (AppOpenAdManager.IsExist && AppOpenAdManager.Instance is { } aoa) aoa.ResumeFromAds = false;
    }

    private void DeliverRewarded(bool earned)
    {
        var complete = OnCompleteMethod;
        var completeWith = OnCompleteMethodWithAdvertiser;
        // Emptied before the calls, so a request made from inside a callback is not wiped out
        // afterwards.
        OnCompleteMethod = null;
        OnCompleteMethodWithAdvertiser = null;
        if (complete != null)
        {
            complete(earned);
            OnRewardVideoCompleted();
        }
        completeWith?.Invoke(earned, AdvertiserName);
    }

    // ---- banners

    public bool IsBannerAvailable() => true;

    public void ShowBanner(BannerPosition position, BannerType bannerType, Action<bool, BannerPosition, BannerType>? DisplayResult)
    {
        this.DisplayResult = DisplayResult;
        bannerLoaded = false;
        // A loaded banner of the same position and size, such as one put away by HideBanner, is
        // shown again without a new request; any difference leads to a fresh load.
        if (banner != null && !banner.IsDestroyed && banner.IsLoaded && banner.Position == position && banner.Size == bannerType)
        {
            Log.Info("Admob Show banner");
            bannerLoaded = true;
            banner.Show();
            ReportBanner(true);
            return;
        }
        LoadBanner(position, bannerType);
    }

    public void HideBanner()
    {
        Log.Info("Admob Hide banner");
        if (banner == null) return;
        // A loaded banner is only hidden and kept for reuse. One still loading is destroyed, and
        // whoever waits for it is told that it was not shown.
        if (banner.IsLoaded)
        {
            banner.Hide();
            return;
        }
        ReportBanner(false);
        banner.Destroy();
        banner = null;
    }

    private void LoadBanner(BannerPosition position, BannerType type)
    {
        if (_network == null) { ReportBanner(false); return; }
        Log.Info("Admob  Start Loading Banner");
        banner?.Destroy();
        // Remembered because ReportBanner passes them on when the load ends, long after the
        // arguments are gone.
        bannerPosition = position;
        this.bannerType = type;
        var view = _network.CreateBanner(bannerId, type, position);
        banner = view;
        view.Loaded += BannerLoadSucces;
        view.FailedToLoad += BannerLoadFailed;
        view.Load();
    }

    private void BannerLoadSucces()
    {
        Log.Info("Admob Banner Loaded");
        bannerLoaded = true;
        ReportBanner(true);
    }

    private void BannerLoadFailed(AdError error)
    {
        Log.Info("Admob Banner -> Load error string: " + error.Message);
        Log.Info("Admob Banner -> Response info: " + error.ResponseInfo);
        banner?.Destroy();
        // Banners have no retry, so dropping the view leaves the next ShowBanner to start a new
        // load.
        banner = null;
        bannerLoaded = false;
        ReportBanner(false);
    }

    private void ReportBanner(bool shown)
    {
        var result = DisplayResult;
        // Each request is reported once: later load events of the same banner find no callback.
        DisplayResult = null;
        result?.Invoke(shown, bannerPosition, bannerType);
    }

    // ---- helpers

    /// <summary>Pause before retry number <paramref name="attempt"/> (1 and up): 5 s, 10 s, 20 s, 40 s, then 60 s.</summary>
    public static float RetryDelay(int attempt) =>
        Math.Min(MaxReloadTime, reloadTime * MathF.Pow(2, Math.Max(0, attempt - 1)));

    /// <summary>
    /// Runs the action on the main thread unless the component is destroyed first. Disposing the
    /// result cancels it earlier; callers that drop the result rely on the check alone.
    /// </summary>
    private IDisposable After(float seconds, Action action) =>
        Schedulers.MainThread.Schedule(TimeSpan.FromSeconds(seconds), () => { if (this.IsAlive()) action(); });
}
