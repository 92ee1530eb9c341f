using System.Reactive.Concurrency;
using Arrowsong.Core;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Platform;
using Arrowsong.Engine.Reactive;

namespace Arrowsong.Monetisation.Network;

/// <summary>
/// The ad network the ad service's adapter talks to, standing in for an outside SDK so that every ad can be seen and tested: loads
/// answer after <see cref="StandInNetworkSettings.LoadSeconds"/> of real time, fill as the mode says (never while
/// the device is offline), and a shown ad is a full-screen overlay above everything that covers the app, so the app
/// loses its focus while the ad is up and regains it when the ad closes. Main thread only.
/// </summary>
public sealed class StandInAdNetwork
{
    public const string NetworkName = "Stand-in network";

    private readonly Random _random;
    private AdOverlay? _overlay;
    private BannerHost? _banners;

    static StandInAdNetwork() => RunStatics.Register(() => Current = null);

    private StandInAdNetwork(StandInNetworkSettings settings)
    {
        Settings = settings;
        _random = new Random(settings.Seed);
    }

    /// <summary>The run's network; null when ads are off.</summary>
    public static StandInAdNetwork? Current { get; private set; }

    public StandInNetworkSettings Settings { get; }
    public bool Initialized { get; private set; }

    /// <summary>Loads answered so far, filled or not (for tests and the log).</summary>
    public int LoadsAnswered { get; private set; }

    /// <summary>The overlay that shows the full-screen ads (made on first use, kept for the run).</summary>
    public AdOverlay Overlay => _overlay.IsAlive() ? _overlay! : _overlay = AdOverlay.Create(this);

    /// <summary>The strips the banners are drawn on.</summary>
    public BannerHost Banners => _banners.IsAlive() ? _banners! : _banners = BannerHost.Create();

    /// <summary>A full-screen ad is on screen or waiting to be.</summary>
    public bool IsShowingAd => _overlay.IsAlive() && _overlay!.IsBusy;

    /// <summary>
    /// The focus regain under way is the app coming back from one of this network's ads, not from the background:
    /// true during the frame after an ad closed.
    /// </summary>
    public bool IsReturningFromAd => _overlay.IsAlive() && _overlay!.IsReturning;

    public static StandInAdNetwork Install(StandInNetworkSettings settings)
    {
        Current = new StandInAdNetwork(settings);
        Log.Info($"{NetworkName}: mode {AdsModes.Name(settings.Mode)}, fill {settings.FillRate:P0}, failed shows {settings.ShowFailRate:P0}.");
        return Current;
    }

    public static void Uninstall() => Current = null;

    /// <summary>Starts the network; <paramref name="completion"/> gets each mediation adapter's state on the next tick.</summary>
    public void Initialize(Action<IReadOnlyDictionary<string, string>>? completion)
    {
        Schedulers.MainThread.Schedule(() =>
        {
            Initialized = true;
            completion?.Invoke(new Dictionary<string, string> { [NetworkName] = "Ready" });
        });
    }

    public FullScreenAd CreateInterstitial(string unitId) => new(this, AdKind.Interstitial, unitId);

    public FullScreenAd CreateRewarded(string unitId) => new(this, AdKind.Rewarded, unitId);

    public BannerView CreateBanner(string unitId, BannerType size, BannerPosition position) => new(this, unitId, size, position);

    /// <summary>Loads an app-open ad; <paramref name="completion"/> gets the ad, or null and the error.</summary>
    public void LoadAppOpen(string unitId, Action<FullScreenAd?, AdError?> completion)
    {
        var ad = new FullScreenAd(this, AdKind.AppOpen, unitId);
        ad.Loaded += () => completion(ad, null);
        ad.FailedToLoad += error => { ad.Destroy(); completion(null, error); };
        ad.Load();
    }

    internal IDisposable ScheduleLoad(FullScreenAd ad) =>
        Schedulers.MainThread.Schedule(TimeSpan.FromSeconds(Settings.LoadSeconds), () => ad.CompleteLoad(DrawLoad(ad.UnitId)));

    internal IDisposable ScheduleBannerLoad(BannerView banner) =>
        Schedulers.MainThread.Schedule(TimeSpan.FromSeconds(Settings.LoadSeconds), () => banner.CompleteLoad(DrawLoad(banner.UnitId)));

    internal void Present(FullScreenAd ad)
    {
        if (!ad.IsLoaded)
        {
            var notReady = new AdError($"The {ad.Kind} ad is not ready to show ({ad.State}).");
            Schedulers.MainThread.Schedule(() => ad.RaiseFailedToShow(notReady));
            return;
        }
        if (_random.NextDouble() < Settings.ShowFailRate)
        {
            var failed = new AdError($"{NetworkName} could not show the {ad.Kind} ad (mode {AdsModes.Name(Settings.Mode)}).");
            ad.RaiseFailedToShow(failed);
            return;
        }
        Overlay.Enqueue(ad);
    }

    internal void Withdraw(FullScreenAd ad)
    {
        if (_overlay.IsAlive()) _overlay!.Withdraw(ad);
    }

    private AdError? DrawLoad(string unitId)
    {
        LoadsAnswered++;
        if (Application.InternetReachability == NetworkReachability.NotReachable)
            return new AdError("No network connection.", "offline");
        if (_random.NextDouble() < Settings.FillRate) return null;
        return new AdError("No fill.", $"unit '{unitId}', mode {AdsModes.Name(Settings.Mode)}");
    }
}
