using System.Globalization;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Reactive;
using System.Reactive.Concurrency;
using Arrowsong.Monetisation.Services;

namespace Arrowsong.Monetisation.RemoteConfig;

/// <summary>Installs the remote-configuration defaults and runs the fetches; fetch results reach the main thread before they are acted on.</summary>
public sealed class FirebaseRemoteConfigManager
{
    /// <summary>The app-open unit the three tiers default to (the stand-in network's account).</summary>
    public const string DefaultAoaUnit = "arrowsong-app-open";

    public Action? mFetchSuccessCallback;

    /// <summary>
    /// Numbers are boxed longs; the service stores them as invariant text, so 2L becomes "2" and
    /// LongValue parses it back to 2.
    /// </summary>
    public static IReadOnlyDictionary<string, object> DefaultValues() => new Dictionary<string, object>
    {
        [Keys.ConfigAdCappingTime] = 0L,
        [Keys.ConfigIntersStartLevel] = 2L,
        [Keys.ConfigAoaIdTier1And] = DefaultAoaUnit,
        [Keys.ConfigAoaIdTier2And] = DefaultAoaUnit,
        [Keys.ConfigAoaIdTier3And] = DefaultAoaUnit,
        [Keys.ConfigPopupRateUsLevel] = "5,10,20,30,50,75,100,150,200,250,300,350,400",
        [Keys.ConfigPositionShowInter] = 0L,
    };

    public static void SetupDefaultConfigs() => SetupDefaultConfigs(DefaultValues());

    /// <summary>
    /// Null leaves the installed defaults as they are; any other table replaces them whole, not key
    /// by key.
    /// </summary>
    internal static void SetupDefaultConfigs(IReadOnlyDictionary<string, object>? defaults)
    {
        if (defaults == null) return;
        try { RemoteConfigService.SetDefaultsAsync(defaults); }
        catch (Exception e) { Log.Warning("Remote configuration: the defaults could not be installed: " + e.Message); }
    }

    /// <summary>
    /// Looks in the active values, then the defaults; a key in neither gives empty text, which
    /// LongValue reads as 0.
    /// </summary>
    public static ConfigValue GetValues(string key) => RemoteConfigService.GetValue(key);

    public void FetchData(Action? fetchSuccessCallback)
    {
        mFetchSuccessCallback = fetchSuccessCallback;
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
                var callback = mFetchSuccessCallback;
                mFetchSuccessCallback = null;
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
