/*
 * Keeps an interstitial, a rewarded video and an app-open ad loaded ahead of need, and a banner
 * once one is asked for. Init starts the first loads; each load method replaces the current ad and
 * attaches handlers that load again after a close or failed show, or go through Retry after a
 * failed load. A show method parks the caller's callbacks in fields, and the close and failure
 * handlers hand them to Answer. Interstitials and rewarded videos hold game time from opening to
 * closing through AdTimeHold. Without a network nothing loads, so the readiness checks stay false
 * and requests that carry callbacks are answered at once.
 */
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Reactive;
using Arrowsong.Monetisation.Network;
using System.Reactive.Concurrency;

namespace Arrowsong.Monetisation;

/// <summary>
/// The second ad stack's adapter, on the stand-in network: one interstitial, one rewarded video, an app-open ad and,
/// once asked for, a bottom banner. Every show request is answered exactly once: an interstitial's <c>finished</c> runs when it closes
/// or at once when none can show; a rewarded <c>finished</c> runs once, only when the reward was earned, and
/// <c>watchFailed</c> otherwise. Replaced ads are destroyed and failed loads retried after a growing pause.
/// </summary>
public sealed class AdmobAds : IGameAds
{
    public const float FirstRetrySeconds = 5f;
    public const float MaxRetrySeconds = 60f;

    /// <summary>
    /// Set when the network reports the reward and read only at closing, so the outcome is settled
    /// when the video closes.
    /// </summary>
    private bool _hasRewarded;
    private readonly Action<string, double>? _rewardedCallback;
    private readonly Action? _openedCallback;
    private readonly Action? _closedCallback;
    /// <summary>
    /// Callbacks of the request in progress. A non-null field marks that request as unanswered and
    /// makes the callback-taking show methods turn a second one away.
    /// </summary>
    private Action? _finishCallback, _failedCallback, _interClosed;
    private double _rewardedAmount;
    private string _rewardedType = "";
    private BannerView? _bannerView;
    private FullScreenAd? _interstitial, _rewarded, _openAd;
    public bool isShowingAd;
    /// <summary>
    /// Set when an interstitial or rewarded video is shown. Closing does not clear it: the next
    /// app-open request that finds a loaded ad uses it up and shows nothing.
    /// </summary>
    public bool isShowingAnotherAd;
    private readonly string _openAdUnitId, _bannerAdUnitId, _interstitiaAdUnitId, _rewardedAdUnitId;
    private readonly StandInAdNetwork? _network;
    /// <summary>
    /// Failed loads in a row for each kind of ad; a successful load sets its count back to 0, so
    /// the next failure waits the shortest pause again.
    /// </summary>
    private int _interFailures, _rewardFailures, _openFailures;
    private IDisposable? _interRetry, _rewardRetry, _openRetry;

    /// <summary>
    /// The empty handler lets the event be raised without a null check.
    /// </summary>
    public event Action OnRewarded = delegate { };
    public event Action OnRewardClose = delegate { };

    public AdmobAds(string open_android_adUnitId, string banner_android_adUnitId, string interstitial_android_adUnitId,
        string rewarded_android_adUnitId, Action<string, double>? rewarded_callback, Action? openedCallback, Action? closedCallback,
        StandInAdNetwork? network)
    {
        _openAdUnitId = open_android_adUnitId;
        _bannerAdUnitId = banner_android_adUnitId;
        _interstitiaAdUnitId = interstitial_android_adUnitId;
        _rewardedAdUnitId = rewarded_android_adUnitId;
        _rewardedCallback = rewarded_callback;
        _openedCallback = openedCallback;
        _closedCallback = closedCallback;
        _network = network;
    }

    public double RewardedAmount => _rewardedAmount;
    public string RewardedType => _rewardedType;

    public void Init()
    {
        if (_network == null)
        {
            Log.Warning("AdmobAds: there is no ad network in this run; requests are answered without ads.");
            return;
        }
        _network.Initialize(null);
        LoadRewardedVideo();
        LoadInterstitial();
        // no banner of its own until one is asked for: the facade keeps the bottom banner, and two stacked strips
        // covered the menu's key hint
        LoadOpenAd();
    }

    public void Update() { }

    public void ShowMediationDebugger() { }

    public void ShowBanner()
    {
        // A hidden banner that still exists is shown again; only a missing or destroyed one costs
        // a new load.
        if (_bannerView is { IsDestroyed: false }) _bannerView.Show();
        else LoadBannerAd();
    }

    public void HideBanner() => _bannerView?.Hide();

    public bool IsRewardedReady() => _rewarded is { IsLoaded: true };

    public bool IsInterstitialReady() => _interstitial is { IsLoaded: true };

    public bool IsOpenAdsReady() => _openAd is { IsLoaded: true };

    public void LoadInterstitial()
    {
        if (_network == null) return;
        // A retry still waiting is cancelled, otherwise it would fire later and destroy the ad
        // created here.
        _interRetry?.Dispose();
        _interstitial?.Destroy();
        var ad = _network.CreateInterstitial(_interstitiaAdUnitId);
        _interstitial = ad;
        ad.Loaded += () => _interFailures = 0;
        ad.FailedToLoad += _ => _interRetry = Retry(ref _interFailures, LoadInterstitial);
        // The hold begins before the opened hook runs; InterstitialClosed ends it, so the two must
        // stay paired.
        ad.Opening += () => { AdTimeHold.Begin(); _openedCallback?.Invoke(); };
        ad.Closed += InterstitialClosed;
        ad.FailedToShow += error =>
        {
            Log.Info("AdmobAds: the interstitial failed to show: " + error.Message);
            // The replacement is requested before the caller is answered, so a callback that asks
            // for another ad meets the new one and not the failed one.
            LoadInterstitial();
            Answer(ref _interClosed);
        };
        ad.Load();
    }

    public void LoadRewardedVideo()
    {
        if (_network == null) return;
        _rewardRetry?.Dispose();
        _rewarded?.Destroy();
        var ad = _network.CreateRewarded(_rewardedAdUnitId);
        _rewarded = ad;
        ad.Loaded += () => _rewardFailures = 0;
        ad.FailedToLoad += _ => _rewardRetry = Retry(ref _rewardFailures, LoadRewardedVideo);
        ad.Opening += () => { AdTimeHold.Begin(); _openedCallback?.Invoke(); };
        ad.EarnedReward += amount =>
        {
            _hasRewarded = true;
            // Runs as soon as the reward is earned, before the video closes, with the amount the
            // network reports and the type stored by the last typed request.
            _rewardedCallback?.Invoke(_rewardedType, amount);
        };
        ad.Closed += RewardedClosed;
        ad.FailedToShow += error =>
        {
            Log.Info("AdmobAds: the rewarded video failed to show: " + error.Message);
            LoadRewardedVideo();
            // Dropped before the failure is answered: only one of the pair may run, and both must
            // be null for the next request to be accepted.
            _finishCallback = null;
            Answer(ref _failedCallback);
        };
        ad.Load();
    }

    public void ShowRewardedVideo(string type, double amount)
    {
        if (!IsRewardedReady()) return;
        _rewardedType = type;
        _rewardedAmount = amount;
        _hasRewarded = false;
        // This form has no callbacks to answer; its caller learns the result from the rewarded
        // hook and the events.
        _finishCallback = _failedCallback = null;
        isShowingAnotherAd = true;
        _rewarded!.Show();
    }

    public void ShowRewardedVideo(Action? finished, Action? watchFailed)
    {
        if (!IsRewardedReady() || _finishCallback != null || _failedCallback != null)
        {
            watchFailed?.Invoke();
            return;
        }
        _hasRewarded = false;
        _finishCallback = finished;
        _failedCallback = watchFailed;
        isShowingAnotherAd = true;
        _rewarded!.Show();
    }

    public void ShowInterstitial(Action? finished)
    {
        if (!IsInterstitialReady() || _interClosed != null)
        {
            finished?.Invoke();
            return;
        }
        // held apart from the hooks: the callback is used once and never fires for a later ad
        _interClosed = finished ?? (static () => { });
        isShowingAnotherAd = true;
        _interstitial!.Show();
    }

    public void ShowOpenAdIfAvailable()
    {
        if (_openAd is not { IsLoaded: true } || isShowingAd) return;
        if (isShowingAnotherAd)
        {
            isShowingAnotherAd = false;
            return;
        }
        // The handlers below work on this local, because the field is nulled and later holds a
        // different ad.
        var ad = _openAd;
        ad.Opening += () => isShowingAd = true;
        ad.Closed += () =>
        {
            Log.Info("Closed app open ad");
            _openAd = null;
            ad.Destroy();
            isShowingAd = false;
            LoadOpenAd();
        };
        ad.FailedToShow += _ =>
        {
            _openAd = null;
            ad.Destroy();
            isShowingAd = false;
            LoadOpenAd();
        };
        ad.Show();
    }

    private void InterstitialClosed()
    {
        // Game time is released first, so the reload, the closed hook and the caller's callback
        // run after this ad's hold has ended.
        AdTimeHold.End();
        LoadInterstitial();
        _closedCallback?.Invoke();
        Answer(ref _interClosed);
    }

    private void RewardedClosed()
    {
        AdTimeHold.End();
        // Copied and cleared before any hook runs, since a hook may start another show that resets
        // the field.
        bool earned = _hasRewarded;
        _hasRewarded = false;
        LoadRewardedVideo();
        _closedCallback?.Invoke();
        OnRewardClose();
        if (earned)
        {
            OnRewarded();
            // The outcome not taken is discarded, so it cannot be run by a later video.
            _failedCallback = null;
            Answer(ref _finishCallback);
        }
        else
        {
            _finishCallback = null;
            Answer(ref _failedCallback);
        }
    }

    private void LoadBannerAd()
    {
        if (_network == null) return;
        _bannerView?.Destroy();
        var view = _network.CreateBanner(_bannerAdUnitId, BannerType.SmartBanner, BannerPosition.BOTTOM);
        _bannerView = view;
        view.FailedToLoad += _ => _bannerRetry = Retry(ref _bannerFailures, LoadBannerAd);
        view.Load();
    }

    private int _bannerFailures;
    private IDisposable? _bannerRetry;

    private void LoadOpenAd()
    {
        if (_network == null) return;
        _openRetry?.Dispose();
        _openAd?.Destroy();
        _openAd = null;
        // The ad arrives through this callback; until then the field stays null and IsOpenAdsReady
        // is false.
        _network.LoadAppOpen(_openAdUnitId, (ad, error) =>
        {
            if (ad == null)
            {
                Log.Info($"Failed to load the ad. (reason: {error?.Message})");
                _openRetry = Retry(ref _openFailures, LoadOpenAd);
                return;
            }
            _openFailures = 0;
            _openAd = ad;
        });
    }

    // the callback is taken before it runs, so it runs once even if it asks for another ad
    private static void Answer(ref Action? callback)
    {
        var run = callback;
        callback = null;
        run?.Invoke();
    }

    /// <summary>
    /// Counts the failure and schedules the load on the main thread; the returned handle lets the
    /// next load cancel it.
    /// </summary>
    private static IDisposable Retry(ref int failures, Action load)
    {
        failures++;
        // The count is already raised, so the first failure gives 5 * 2^0 = 5 seconds, then 10, 20
        // and 40; the fifth would give 80 and is capped at 60.
        float wait = Math.Min(MaxRetrySeconds, FirstRetrySeconds * MathF.Pow(2, failures - 1));
        return Schedulers.MainThread.Schedule(TimeSpan.FromSeconds(wait), load);
    }
}
