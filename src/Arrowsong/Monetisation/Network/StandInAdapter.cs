using System.Globalization;
using System.Reactive.Concurrency;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Reactive;

namespace Arrowsong.Monetisation.Network;

/// <summary>
/// The ad service's adapter onto the stand-in network: keeps one interstitial and one rewarded video loaded (a
/// failed load is retried after 5 s, then twice as long each time up to a minute, at most ten times in a row, and
/// once more whenever the app regains its focus), puts the bottom banner up at start-up, loads app-open ads from
/// up to three units in order of preference (a failed tier falls through to the next at once), and reports each
/// shown ad's end once.
/// </summary>
public sealed class StandInAdapter : Component, IAdAdapter
{
    /// <summary>The first retry of a failed load waits this long (real time); each further one twice as long, up to <see cref="MaxRetrySeconds"/>.</summary>
    public const float FirstRetrySeconds = 5f;

    public const float MaxRetrySeconds = 60f;

    /// <summary>Failed loads of one kind retried in a row before the adapter waits for the focus to come back.</summary>
    public const int MaxRetries = 10;

    private StandInAdNetwork? _network;
    private AdUnits _units = AdUnits.Default;
    private readonly Slot _interstitial = new(AdFormat.Interstitial, "interstitial");
    private readonly Slot _rewarded = new(AdFormat.Rewarded, "rewarded video");

    private BannerView? _banner;
    private Action<bool>? _bannerResult;

    private FullScreenAd? _appOpen;
    private bool _appOpenLoading, _appOpenUp;
    private int _tier = 1;

    public Action<AdFormat>? OnLoaded { get; set; }

    public override string ToString() => StandInAdNetwork.NetworkName;

    /// <summary>Pause before retry number <paramref name="attempt"/> (1 and up): 5 s, 10 s, 20 s, 40 s, then 60 s.</summary>
    public static float RetryDelay(int attempt) =>
        Math.Min(MaxRetrySeconds, FirstRetrySeconds * MathF.Pow(2, Math.Max(0, attempt - 1)));

    internal void Use(StandInAdNetwork network) => _network = network;

    public void Start(AdUnits units)
    {
        _units = units;
        if (_network == null)
        {
            Log.Warning("Ads: there is no ad network in this run; every request is answered without an ad.");
            return;
        }
        Log.Info($"Ads: starting the network with the interstitial unit '{units.Interstitial}', the rewarded unit '{units.Rewarded}' and the banner unit '{units.Banner}'.");
        _network.Initialize(status =>
        {
            if (!this.IsAlive()) return;
            foreach (var (name, state) in status) Log.Info("Ads: " + name + " " + state + ".");
            if (_units.Banner.Length > 0) ShowBanner(null);
            Load(_rewarded);
            Load(_interstitial);
        });
    }

    public bool IsLoaded(AdFormat format) => format switch
    {
        AdFormat.AppOpen => _appOpen is { IsLoaded: true } && !_appOpenUp,
        _ => SlotOf(format).Ad is { IsLoaded: true },
    };

    public bool Show(AdFormat format, Action<AdReport> reported)
    {
        if (format == AdFormat.AppOpen) return ShowAppOpen(reported);
        var slot = SlotOf(format);
        if (slot.Ad is not { IsLoaded: true } ad) return false;
        slot.Reported = reported;
        slot.Earned = false;
        ad.Show();
        return true;
    }

    // ---- interstitials and rewarded videos

    private Slot SlotOf(AdFormat format) => format == AdFormat.Rewarded ? _rewarded : _interstitial;

    private string UnitOf(Slot slot) => slot.Format == AdFormat.Rewarded ? _units.Rewarded : _units.Interstitial;

    private void Load(Slot slot)
    {
        string unit = UnitOf(slot);
        if (_network == null || unit.Length == 0) return;
        slot.Retry?.Dispose();
        slot.Retry = null;
        slot.Ad?.Destroy();
        var ad = slot.Format == AdFormat.Rewarded ? _network.CreateRewarded(unit) : _network.CreateInterstitial(unit);
        slot.Ad = ad;
        ad.Loaded += () =>
        {
            slot.Retries = 0;
            OnLoaded?.Invoke(slot.Format);
        };
        ad.FailedToLoad += error => LoadFailed(slot, error);
        ad.EarnedReward += amount =>
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Ads: the rewarded video was watched to the end (reward {amount})."));
            slot.Earned = true;
        };
        ad.Closed += () =>
        {
            bool earned = slot.Earned;
            slot.Earned = false;
            // the next ad starts loading before the caller hears of the close
            Load(slot);
            Report(slot, new AdReport(earned ? AdEvent.ClosedEarned : AdEvent.Closed));
        };
        ad.FailedToShow += error =>
        {
            Load(slot);
            Report(slot, new AdReport(AdEvent.FailedToShow, error.Message));
        };
        ad.Load();
    }

    private void LoadFailed(Slot slot, AdError error)
    {
        Log.Info($"Ads: the {slot.Name} did not load ({error.Message}; {error.ResponseInfo}).");
        if (slot.Retries >= MaxRetries) return;
        slot.Retries++;
        float wait = RetryDelay(slot.Retries);
        Log.Info($"Ads: the {slot.Name} is loaded again in {wait:0} s (retry {slot.Retries}).");
        slot.Retry?.Dispose();
        slot.Retry = After(wait, () => Load(slot));
    }

    private static void Report(Slot slot, AdReport report)
    {
        var reported = slot.Reported;
        slot.Reported = null;
        reported?.Invoke(report);
    }

    // after ten failed loads in a row, one more try each time the player comes back
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus || _network == null) return;
        foreach (var slot in (ReadOnlySpan<Slot>)[_interstitial, _rewarded])
            if (slot.Retries >= MaxRetries && slot.Ad is not { IsLoaded: true } && slot.Ad?.State != AdState.Loading) Load(slot);
    }

    // ---- the banner

    public void ShowBanner(Action<bool>? shown)
    {
        _bannerResult = shown;
        if (_banner is { IsDestroyed: false, IsLoaded: true } loaded)
        {
            loaded.Show();
            ReportBanner(true);
            return;
        }
        if (_network == null || _units.Banner.Length == 0)
        {
            ReportBanner(false);
            return;
        }
        _banner?.Destroy();
        var view = _network.CreateBanner(_units.Banner, BannerType.SmartBanner, BannerPosition.BOTTOM);
        _banner = view;
        view.Loaded += () => ReportBanner(true);
        view.FailedToLoad += error =>
        {
            Log.Info($"Ads: the banner did not load ({error.Message}; {error.ResponseInfo}).");
            view.Destroy();
            if (_banner == view) _banner = null;
            ReportBanner(false);
        };
        view.Load();
    }

    public void HideBanner()
    {
        if (_banner == null) return;
        if (_banner.IsLoaded)
        {
            _banner.Hide();
            return;
        }
        ReportBanner(false);
        _banner.Destroy();
        _banner = null;
    }

    private void ReportBanner(bool shown)
    {
        var result = _bannerResult;
        _bannerResult = null;
        result?.Invoke(shown);
    }

    // ---- app-open ads

    public void LoadAppOpen(AdUnits units)
    {
        _units = units;
        // one chain of tiers at a time; an ad on screen is not replaced under the player
        if (_network == null || _appOpenLoading || _appOpenUp) return;
        _appOpenLoading = true;
        LoadTier();
    }

    private void LoadTier()
    {
        string unit = _units.AppOpenTier(_tier);
        int tier = _tier;
        Log.Info($"Ads: loading an app-open ad from tier {tier} ('{unit}').");
        _network!.LoadAppOpen(unit, (loaded, error) =>
        {
            if (!this.IsAlive())
            {
                loaded?.Destroy();
                return;
            }
            if (loaded == null)
            {
                Log.Info($"Ads: the app-open ad of tier {tier} ('{unit}') did not load: {error?.Message}");
                _tier++;
                if (_tier > 3)
                {
                    _tier = 1;
                    _appOpenLoading = false;
                    return;
                }
                LoadTier();
                return;
            }
            Log.Info("Ads: an app-open ad has loaded.");
            if (_appOpen != null && !ReferenceEquals(_appOpen, loaded) && !_appOpenUp) _appOpen.Destroy();
            _appOpen = loaded;
            _tier = 1;
            _appOpenLoading = false;
        });
    }

    private bool ShowAppOpen(Action<AdReport> reported)
    {
        if (_appOpen is not { IsLoaded: true } shown || _appOpenUp) return false;
        bool over = false;
        shown.ImpressionRecorded += () => reported(new AdReport(AdEvent.Impression));
        shown.Paid += (currency, value) => Log.Info($"Ads: the app-open ad paid {value} micro-units of {currency}.");
        shown.Closed += () => End(new AdReport(AdEvent.Closed));
        shown.FailedToShow += error => End(new AdReport(AdEvent.FailedToShow, error.Message));
        _appOpenUp = true;
        shown.Show();
        return true;

        // a new one loads after each dismissal or failed presentation
        void End(AdReport report)
        {
            if (over) return;
            over = true;
            shown.Destroy();
            if (_appOpen == shown) _appOpen = null;
            _appOpenUp = false;
            reported(report);
            LoadAppOpen(_units);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var slot in (ReadOnlySpan<Slot>)[_interstitial, _rewarded])
        {
            slot.Retry?.Dispose();
            slot.Ad?.Destroy();
        }
        _banner?.Destroy();
        _appOpen?.Destroy();
    }

    private IDisposable After(float seconds, Action action) =>
        Schedulers.MainThread.Schedule(TimeSpan.FromSeconds(seconds), () => { if (this.IsAlive()) action(); });

    // one kind of full-screen ad: the one loaded, its retries, and the show waiting for its end
    private sealed class Slot(AdFormat format, string name)
    {
        public readonly AdFormat Format = format;
        public readonly string Name = name;
        public FullScreenAd? Ad;
        public int Retries;
        public IDisposable? Retry;
        public Action<AdReport>? Reported;
        public bool Earned;
    }
}
