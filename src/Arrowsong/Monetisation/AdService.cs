using System.Reactive.Concurrency;
using Arrowsong.Core;
using Arrowsong.Core.Framework;
using Arrowsong.Engine;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Reactive;
using Arrowsong.Engine.Timing;
using Arrowsong.Monetisation.Network;

namespace Arrowsong.Monetisation;

/// <summary>
/// The game's one ad service: interstitials, rewarded videos, the banner and app-open ads, all from one network
/// adapter. Callers name a placement of <see cref="AdPlacement"/>; its policy (<see cref="PopupAdPolicy"/> or
/// <see cref="CountedAdPolicy"/>) decides how the ad is asked for and reported. The service holds game time while
/// its full-screen ad is up, shows one interstitial at a time, and shows an app-open ad during the splash, during
/// the menu's start-up screen and on a return from the background (never in the middle of a match, nor on the
/// return from one of its own ads). With <see cref="AdsEnabled"/> off every request is answered at once without an ad.
/// </summary>
public sealed class AdService : Singleton<AdService>, IService
{
    public const string MatchScene = nameof(SceneName.Gameplay);

    /// <summary>Shortest gap between two loading-time attempts to show an app-open ad, in seconds of game time.</summary>
    public const float AppOpenAttemptGap = 0.2f;

    /// <summary>Seconds of game time between the extra app-open loads after start-up.</summary>
    public const float AppOpenReloadSeconds = 3f;

    /// <summary>Extra app-open loads after start-up, until one has been shown.</summary>
    public const int AppOpenReloads = 3;

    /// <summary>First pause before a failed banner is asked for again (real time); it doubles up to a minute.</summary>
    public const float BannerRetrySeconds = 5f;

    /// <summary>A return of the focus this soon after one of the service's full-screen ads ended is the return from it (real time).</summary>
    public const double OwnAdReturnSeconds = 1.0;

    /// <summary>Master switch: false means every request completes at once without an ad.</summary>
    public bool AdsEnabled;

    /// <summary>Load from the network's test units instead of the game's own.</summary>
    public bool UseTestUnits;

    private IAdAdapter? _adapter;
    private bool _adapterMade;
    private AdUnits _units = AdUnits.Default;

    // full-screen ads of the service on screen, and when the last one ended (real time)
    private int _ownAdsUp;
    private double _ownAdEnded = double.NegativeInfinity;

    private bool _appOpenUp;
    private bool _repeatLoads;
    private int _appOpenReloadsDone;
    private float _reloadTimer;
    private float _lastAttempt = float.NegativeInfinity;

    private IDisposable? _bannerRetry;
    private int _bannerFailures;
    private bool _bannersHidden;

    static AdService() => RunStatics.Register(() => CreateAdapter = null);

    public AdService()
    {
        Popup = new PopupAdPolicy(this);
        Counted = new CountedAdPolicy(this);
    }

    /// <summary>Makes the network adapter of a service; null makes the built-in one for the run's ad network.</summary>
    public static Func<AdService, IAdAdapter?>? CreateAdapter { get; set; }

    /// <summary>The popups' placements.</summary>
    public PopupAdPolicy Popup { get; }

    /// <summary>The counted placements.</summary>
    public CountedAdPolicy Counted { get; }

    /// <summary>The network adapter; null until the service has started, or when the run has no ad network.</summary>
    public IAdAdapter? Adapter => _adapter;

    /// <summary>Ads are on and there is a network to ask.</summary>
    public bool HasNetwork => AdsEnabled && _adapter != null;

    /// <summary><see cref="Initialize"/> has run with ads on: interstitials, rewarded videos and the banner load.</summary>
    public bool IsStarted { get; private set; }

    /// <summary><see cref="StartAppOpen"/> has run with ads on.</summary>
    public bool AppOpenStarted { get; private set; }

    /// <summary>An app-open ad could be shown at all in this run (ads on, app-open ads started, a network).</summary>
    public bool CanEverShowAppOpen => AdsEnabled && AppOpenStarted && _adapter != null;

    /// <summary>The start's app-open ad has been shown (by the splash or the menu's start-up screen).</summary>
    public bool AppOpenShownThisStart { get; set; }

    /// <summary>An interstitial has been asked for and not yet answered, by either policy.</summary>
    public bool InterstitialOnItsWay => Popup.InterstitialOnItsWay || Counted.InterstitialOnItsWay;

    /// <summary>The units ads are loaded from.</summary>
    public AdUnits Units => UseTestUnits ? AdUnits.Test : _units;

    public bool IsBannerOnScreen { get; private set; }

    /// <summary>An ad of the kind is loaded and may be shown now.</summary>
    public bool IsReady(AdFormat format) => _adapter?.IsLoaded(format) ?? false;

    /// <summary>Starts the network once: interstitials, rewarded videos and the bottom banner load from now on.</summary>
    public void Initialize()
    {
        Log.Info("Initialize " + GetType().FullName);
        if (!AdsEnabled || IsStarted) return;
        IsStarted = true;
        MakeAdapter()?.Start(Units);
    }

    /// <summary>Starts the app-open ads once: the first load, and a few more shortly after until one is shown.</summary>
    public void StartAppOpen()
    {
        Log.Info("Ads: app-open ads start.");
        if (!AdsEnabled || AppOpenStarted) return;
        AppOpenStarted = true;
        MakeAdapter()?.LoadAppOpen(Units);
        _repeatLoads = true;
    }

    /// <summary>
    /// Asks for an interstitial for <paramref name="placement"/>. <paramref name="closed"/> runs once, when the ad
    /// is over or at once when none can show.
    /// </summary>
    public void ShowInterstitial(AdPlacement placement, Action? closed = null)
    {
        ArgumentNullException.ThrowIfNull(placement);
        CheckFormat(placement, AdFormat.Interstitial);
        if (placement.Policy == AdPolicyKind.Counted) Counted.ShowInterstitial(placement, closed);
        else Popup.ShowInterstitial(placement, closed);
        if (placement.AlsoCountedAs is { } counted) Counted.Report(counted);
    }

    /// <summary>
    /// Asks for a rewarded video for <paramref name="placement"/>; true when one is being shown.
    /// <paramref name="answered"/> learns whether the reward was earned; whether it hears anything when no video
    /// could be shown is the placement's policy's say (<see cref="PopupAdPolicy.ShowRewarded"/>, <see cref="CountedAdPolicy.ShowRewarded"/>).
    /// </summary>
    public bool ShowRewarded(AdPlacement placement, Action<bool> answered)
    {
        ArgumentNullException.ThrowIfNull(placement);
        ArgumentNullException.ThrowIfNull(answered);
        CheckFormat(placement, AdFormat.Rewarded);
        return placement.Policy == AdPolicyKind.Counted ? Counted.ShowRewarded(placement, answered) : Popup.ShowRewarded(placement, answered);
    }

    /// <summary>
    /// Shows a loaded app-open ad; <paramref name="closed"/> runs when it is dismissed or could not be presented.
    /// With ads off the callback runs at once and the answer is true, so loading-time attempts stop.
    /// </summary>
    public bool ShowAppOpen(Action? closed)
    {
        if (!AdsEnabled)
        {
            closed?.Invoke();
            return true;
        }
        if (!AppOpenStarted || _adapter == null || _appOpenUp) return false;
        bool over = false;
        _appOpenUp = true;
        bool shown = _adapter.Show(AdFormat.AppOpen, report =>
        {
            if (report.Event == AdEvent.Impression)
            {
                AnalyticsManager.LogEventAppOpenImpression();
                return;
            }
            if (over) return;
            over = true;
            _appOpenUp = false;
            if (report.Event == AdEvent.Closed) GameUtils.RaiseMessage(new GameMessages.AppOpenAdMessage { AppOpenAdState = AppOpenAdState.CLOSED });
            else Log.Info("Ads: the app-open ad could not be presented: " + report.Error);
            closed?.Invoke();
        });
        if (!shown)
        {
            _appOpenUp = false;
            return false;
        }
        Log.Info("Ads: an app-open ad is shown.");
        _repeatLoads = false;
        return true;
    }

    /// <summary>The splash's attempt at the start's app-open ad, at most once per <see cref="AppOpenAttemptGap"/>, until one was shown.</summary>
    public void TryAppOpenDuringLoading()
    {
        if (AppOpenShownThisStart) return;
        float now = Time.Elapsed;
        if (now - _lastAttempt < AppOpenAttemptGap) return;
        _lastAttempt = now;
        AppOpenShownThisStart = ShowAppOpen(null);
    }

    /// <summary>Tier units from the remote configuration; an empty one keeps its unit. They apply from the next load.</summary>
    public void ApplyAppOpenUnits(string tier1, string tier2, string tier3)
    {
        _units = _units with
        {
            AppOpenTier1 = tier1.Length > 0 ? tier1 : _units.AppOpenTier1,
            AppOpenTier2 = tier2.Length > 0 ? tier2 : _units.AppOpenTier2,
            AppOpenTier3 = tier3.Length > 0 ? tier3 : _units.AppOpenTier3,
        };
    }

    /// <summary>Puts the bottom banner up; a failed one is asked for again after a growing pause until <see cref="HideBanner"/>.</summary>
    public void ShowBanner()
    {
        if (!AdsEnabled) return;
        _bannersHidden = false;
        LoadBanner();
    }

    public void HideBanner()
    {
        _bannersHidden = true;
        _bannerRetry?.Dispose();
        _bannerRetry = null;
        _adapter?.HideBanner();
        IsBannerOnScreen = false;
    }

    /// <summary>
    /// Shows the loaded full-screen ad of the kind with game time held until it ends; false when none is loaded.
    /// Every report reaches <paramref name="reported"/>.
    /// </summary>
    internal bool Present(AdFormat format, Action<AdReport> reported)
    {
        var adapter = _adapter;
        if (adapter == null || !adapter.IsLoaded(format)) return false;
        bool over = false;
        _ownAdsUp++;
        AdTimeHold.Begin();
        bool shown = adapter.Show(format, report =>
        {
            if (report.IsEnd && !over) End();
            reported(report);
        });
        if (!shown && !over) End();
        if (shown && format == AdFormat.Interstitial) InterstitialCaps.Shown();
        return shown;

        void End()
        {
            over = true;
            _ownAdsUp--;
            _ownAdEnded = Time.RealElapsedAsDouble;
            AdTimeHold.End();
        }
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time, while the service lives.</summary>
    internal IDisposable After(float seconds, Action action) =>
        Schedulers.MainThread.Schedule(TimeSpan.FromSeconds(seconds), () => { if (this.IsAlive()) action(); });

    protected override void Update()
    {
        if (!AdsEnabled || !_repeatLoads || _appOpenReloadsDone >= AppOpenReloads) return;
        if (_reloadTimer >= AppOpenReloadSeconds)
        {
            Log.Info("Ads: loading an app-open ad again.");
            _adapter?.LoadAppOpen(Units);
            _reloadTimer = 0;
            _appOpenReloadsDone++;
        }
        else
        {
            _reloadTimer += Time.DeltaTime;
        }
    }

    /// <summary>A return from the background: an app-open ad, unless this is the return from an ad or a match is on.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused || !AdsEnabled) return;
        if (_ownAdsUp > 0 || Time.RealElapsedAsDouble - _ownAdEnded < OwnAdReturnSeconds) return;
        if (StandInAdNetwork.Current?.IsReturningFromAd == true) return;
        if (GameEngine.Current?.Scenes.ActiveScene.Name == MatchScene)
        {
            Log.Info("Ads: no app-open ad in the middle of a match.");
            return;
        }
        ShowAppOpen(null);
    }

    protected override void OnDestroy() => _bannerRetry?.Dispose();

    private IAdAdapter? MakeAdapter()
    {
        if (_adapterMade) return _adapter;
        _adapterMade = true;
        _adapter = CreateAdapter != null ? CreateAdapter(this) : BuiltInAdapter();
        if (_adapter == null)
        {
            Log.Warning("Ads: no ad network adapter is built in; requests continue without ads.");
            return null;
        }
        _adapter.OnLoaded = Loaded;
        return _adapter;
    }

    private IAdAdapter? BuiltInAdapter()
    {
        if (StandInAdNetwork.Current is not { } network) return null;
        var adapter = GameObject.GetComponent<StandInAdapter>() ?? GameObject.AddComponent<StandInAdapter>();
        adapter.Use(network);
        return adapter;
    }

    private static void Loaded(AdFormat format)
    {
        switch (format)
        {
            case AdFormat.Interstitial:
                Log.Info("Ads: an interstitial has loaded.");
                AnalyticsManager.LogEventInterstitialAvailable();
                break;
            case AdFormat.Rewarded:
                Log.Info("Ads: a rewarded video has loaded.");
                AnalyticsManager.LogEventRewardVideoAvailable();
                break;
        }
    }

    private void LoadBanner()
    {
        if (_adapter == null)
        {
            IsBannerOnScreen = false;
            Log.Warning("Ads: no banner can show: there is no ad network.");
            return;
        }
        _adapter.ShowBanner(BannerShown);
    }

    private void BannerShown(bool shown)
    {
        if (shown)
        {
            _bannerFailures = 0;
            IsBannerOnScreen = true;
            Log.Info("Ads: the banner is on screen.");
            return;
        }
        if (_bannersHidden) return;
        // offline every load fails at once: asking again straight away would spin, so the pause grows
        _bannerFailures++;
        float wait = Math.Min(60f, BannerRetrySeconds * MathF.Pow(2, _bannerFailures - 1));
        Log.Info($"Ads: the banner did not load; it is asked for again in {wait:0} s.");
        _bannerRetry?.Dispose();
        _bannerRetry = After(wait, () =>
        {
            _bannerRetry = null;
            if (!_bannersHidden) LoadBanner();
        });
    }

    private static void CheckFormat(AdPlacement placement, AdFormat asked)
    {
        if (placement.Format != asked)
            Log.Error($"Ads: the placement \"{placement.Name}\" is a {placement.Format} placement but was asked for a {asked}.");
    }
}
