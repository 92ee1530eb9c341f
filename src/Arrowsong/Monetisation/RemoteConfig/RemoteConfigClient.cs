using System.Globalization;
using Arrowsong.Core;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Reactive;
using System.Reactive.Concurrency;
using Arrowsong.Monetisation.Services;

namespace Arrowsong.Monetisation.RemoteConfig;

/// <summary>
/// The remote configuration: installs the defaults, fetches the remote values, and puts them to use (the
/// interstitial caps are read where they apply; the app-open units are handed to the ad service). Fetch results
/// reach the main thread before they are acted on.
/// </summary>
public sealed class RemoteConfigClient
{
    private Action? _fetchSucceeded;

    /// <summary>A remote fetch has succeeded.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Installs the defaults, puts them to use and fetches the remote values; a successful fetch raises <see cref="GameMessages.RemoteConfigMessage"/>.</summary>
    public void Start()
    {
        SetupDefaultConfigs();
        ApplyValues();
        FetchData(() =>
        {
            Log.Info("Remote configuration: the fetch succeeded.");
            IsReady = true;
            ApplyValues();
            GameUtils.RaiseMessage(new GameMessages.RemoteConfigMessage { action = RemoteConfigAction.Initialized });
            RemoteConfigService.Activate();
        });
    }

    /// <summary>The current value of <paramref name="key"/> (remote, default or static).</summary>
    public static ConfigValue GetValue(string key) => RemoteConfigService.GetValue(key);

    // the interstitial caps are read where they apply; the app-open tiers are set here
    private static void ApplyValues()
    {
        InterstitialCaps.Enabled = true;
        if (AdService.IsExist) AdService.Instance?.ApplyAppOpenUnits(
            GetValue(Keys.ConfigAppOpenUnitTier1).StringValue,
            GetValue(Keys.ConfigAppOpenUnitTier2).StringValue,
            GetValue(Keys.ConfigAppOpenUnitTier3).StringValue);
    }

    public static IReadOnlyDictionary<string, object> DefaultValues() => new Dictionary<string, object>
    {
        [Keys.ConfigAdCappingTime] = 0L,
        [Keys.ConfigIntersStartLevel] = 2L,
        [Keys.ConfigAppOpenUnitTier1] = AdUnits.DefaultAppOpen,
        [Keys.ConfigAppOpenUnitTier2] = AdUnits.DefaultAppOpen,
        [Keys.ConfigAppOpenUnitTier3] = AdUnits.DefaultAppOpen,
        [Keys.ConfigPopupRateUsLevel] = "5,10,20,30,50,75,100,150,200,250,300,350,400",
        [Keys.ConfigPositionShowInter] = 0L,
    };

    public static void SetupDefaultConfigs() => SetupDefaultConfigs(DefaultValues());

    internal static void SetupDefaultConfigs(IReadOnlyDictionary<string, object>? defaults)
    {
        if (defaults == null) return;
        try { RemoteConfigService.SetDefaultsAsync(defaults); }
        catch (Exception e) { Log.Warning("Remote configuration: the defaults could not be installed: " + e.Message); }
    }

    /// <summary>Starts a fetch; <paramref name="fetchSuccessCallback"/> runs after it succeeds.</summary>
    public void FetchData(Action? fetchSuccessCallback)
    {
        _fetchSucceeded = fetchSuccessCallback;
        Task fetch;
        try { fetch = RemoteConfigService.FetchAsync(TimeSpan.Zero); }
        catch (Exception e)
        {
            Log.Warning("Remote configuration: the fetch could not start: " + e.Message);
            return;
        }
        // the fetch ends on a pool thread; the log, the store and the message router are the main thread's
        fetch.ContinueWith(t =>
        {
            var outcome = t.IsCanceled ? FetchOutcome.Canceled : t.IsFaulted ? FetchOutcome.Faulted : FetchOutcome.Completed;
            _ = t.Exception; // observed: the outcome says it
            // a fetch that ends during a match is acted on after it (MatchQuiet): acting allocates
            Action completeOnMain = () => FetchComplete(outcome);
            Schedulers.MainThread.Schedule(() => MatchQuiet.Run(completeOnMain));
        }, TaskScheduler.Default);
    }

    /// <summary>Acts on a finished fetch, on the main thread: every status the service can report is handled.</summary>
    internal void FetchComplete(FetchOutcome outcome)
    {
        Log.Info(outcome switch
        {
            FetchOutcome.Canceled => "Fetch canceled.",
            FetchOutcome.Faulted => "Fetch encountered an error.",
            _ => "Fetch completed successfully!",
        });
        switch (RemoteConfigService.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                RemoteConfigService.Activate();
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", RemoteConfigService.FetchTime));
                var callback = _fetchSucceeded;
                _fetchSucceeded = null;
                callback?.Invoke();
                break;
            case LastFetchStatus.Failure:
                switch (RemoteConfigService.LastFetchFailureReason)
                {
                    case FetchFailureReason.Throttled:
                        Log.Info("Fetch throttled until " + RemoteConfigService.ThrottledEndTime.ToString("O", CultureInfo.InvariantCulture));
                        break;
                    // a configuration that is there but unusable is for someone to mend; none at all (offline) is not
                    case FetchFailureReason.Error when RemoteConfigService.LastFetchFoundBadConfiguration:
                        Log.Warning($"Remote configuration: {RemoteConfigService.LastFetchFailureMessage}; the defaults stay in force.");
                        break;
                    case FetchFailureReason.Error:
                        Log.Info($"Remote configuration: {RemoteConfigService.LastFetchFailureMessage}; the defaults stay in force.");
                        break;
                    default:
                        Log.Info("Fetch failed; the defaults stay in force.");
                        break;
                }
                break;
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
            default:
                Log.Warning($"Remote configuration: the fetch ended with status {RemoteConfigService.LastFetchStatus}; the defaults stay in force.");
                break;
        }
    }
}
