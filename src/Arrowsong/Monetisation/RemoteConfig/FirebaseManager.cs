using System.Reactive.Concurrency;
using Arrowsong.Core;
using Arrowsong.Core.Framework;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Reactive;
using Arrowsong.Monetisation.AppOpen;
using Arrowsong.Monetisation.Services;

namespace Arrowsong.Monetisation.RemoteConfig;

/// <summary>
/// The analytics and remote-configuration wrapper: checks that the service can run, opens the managed analytics
/// route (events sent before then are dropped), installs the configuration defaults, fetches the remote values and
/// applies them. The service's completions arrive on pool threads and are handed to the main thread first, after
/// the match when one is on (<see cref="MatchQuiet"/>).
/// </summary>
public sealed class FirebaseManager : Singleton<FirebaseManager>, IService
{
    public bool enableRemoteConfig = true;
    public bool isLoaded;
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    public FirebaseRemoteConfigManager? firebaseRemoteConfigManager;

    static FirebaseManager() => RunStatics.Register(() => DependencyCheck = DefaultDependencyCheck);

    /// <summary>The service's dependency check (tests replace it); it may complete on any thread.</summary>
    public static Func<Task<DependencyStatus>> DependencyCheck { get; set; } = DefaultDependencyCheck;

    public bool IsRemoteConfigReady { get; private set; }

    public void Initialize()
    {
        Log.Info("Initialize " + GetType().FullName);
        firebaseRemoteConfigManager ??= new FirebaseRemoteConfigManager();
        Task<DependencyStatus> check;
        try { check = DependencyCheck(); }
        catch (Exception e)
        {
            Log.Error("Could not resolve all Firebase dependencies: " + e.Message);
            return;
        }
        check.ContinueWith(t =>
        {
            var status = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
            // made here, on the pool thread: held back through a match, it costs the played frames nothing
            Action checkedOnMain = () => { if (this.IsAlive()) DependenciesChecked(status); };
            Schedulers.MainThread.Schedule(() => MatchQuiet.Run(checkedOnMain));
        }, TaskScheduler.Default);
    }

    public void FetchData(Action? successCallback) => firebaseRemoteConfigManager?.FetchData(successCallback);

    public static ConfigValue GetConfigValue(string key) => FirebaseRemoteConfigManager.GetValues(key);

    public void LogAnalyticsEvent(string eventName, string parameterName, double value)
    {
        if (isLoaded) AnalyticsLog.LogEvent(AnalyticsRoute.Managed, eventName, AnalyticsParameter.Double(parameterName, value));
    }

    public void LogAnalyticsEvent(string eventName, params AnalyticsParameter[] param)
    {
        if (isLoaded)
        {
            AnalyticsLog.LogEvent(AnalyticsRoute.Managed, eventName, param);
            return;
        }
        if (param.Length > 0) Log.Info("LogAnalyticsEvent IsFirebaseReady() = false");
    }

    public void SetUserProperty(string propertyName, string property)
    {
        if (isLoaded) AnalyticsLog.SetUserProperty(AnalyticsRoute.Managed, propertyName, property);
    }

    private void DependenciesChecked(DependencyStatus status)
    {
        dependencyStatus = status;
        if (status != DependencyStatus.Available)
        {
            Log.Error("Could not resolve all Firebase dependencies: " + status);
            return;
        }
        InitializeFirebase();
        AnalyticsManager.SetUserPropertyDayPlaying();
        Log.Info("Firebase dependencyStatus: " + status);
    }

    private void InitializeFirebase()
    {
        isLoaded = true;
        if (!enableRemoteConfig) return;
        FirebaseRemoteConfigManager.SetupDefaultConfigs();
        ApplyValues();
        firebaseRemoteConfigManager!.FetchData(() =>
        {
            Log.Info("Fetch Success");
            IsRemoteConfigReady = true;
            ApplyValues();
            GameUtils.RaiseMessage(new GameMessages.FirebaseMessage { FirebaseMessageAction = FirebaseAction.Initialized });
            RemoteConfigService.Activate();
        });
    }

    /// <summary>Puts the configuration to use: the interstitial caps are read where they apply; the app-open tiers are set here.</summary>
    private static void ApplyValues()
    {
        AdCaps.Enabled = true;
        if (AppOpenAdManager.IsExist) AppOpenAdManager.Instance?.ApplyTiers(
            GetConfigValue(Keys.ConfigAoaIdTier1And).StringValue,
            GetConfigValue(Keys.ConfigAoaIdTier2And).StringValue,
            GetConfigValue(Keys.ConfigAoaIdTier3And).StringValue);
    }

    private static Task<DependencyStatus> DefaultDependencyCheck() => Task.Run(() => DependencyStatus.Available);
}
