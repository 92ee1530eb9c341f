using System.Reactive.Concurrency;
using Arrowsong.Core;
using Arrowsong.Core.Framework;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Reactive;
using Arrowsong.Monetisation.RemoteConfig;
using Arrowsong.Monetisation.Services;

namespace Arrowsong.Monetisation;

/// <summary>
/// The analytics and remote-configuration service's front: checks that the service can run, opens the managed
/// analytics route (events sent before then are dropped), and starts the remote configuration
/// (<see cref="RemoteConfigClient"/>). The service's completions arrive on pool threads and are handed to the main
/// thread first, after the match when one is on (<see cref="MatchQuiet"/>).
/// </summary>
public sealed class AnalyticsService : Singleton<AnalyticsService>, IService
{
    public bool enableRemoteConfig = true;

    /// <summary>The service passed its dependency check: managed events are recorded.</summary>
    public bool isLoaded;

    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    public RemoteConfigClient? remoteConfig;

    static AnalyticsService() => RunStatics.Register(() => DependencyCheck = DefaultDependencyCheck);

    /// <summary>The service's dependency check (tests replace it); it may complete on any thread.</summary>
    public static Func<Task<DependencyStatus>> DependencyCheck { get; set; } = DefaultDependencyCheck;

    public bool IsRemoteConfigReady => remoteConfig?.IsReady == true;

    public void Initialize()
    {
        Log.Info("Initialize " + GetType().FullName);
        remoteConfig ??= new RemoteConfigClient();
        Task<DependencyStatus> check;
        try { check = DependencyCheck(); }
        catch (Exception e)
        {
            Log.Error("Analytics: the service's dependencies could not be resolved: " + e.Message);
            return;
        }
        check.ContinueWith(t =>
        {
            var status = t.ResultOr(DependencyStatus.UnavailableOther);
            // made here, on the pool thread: held back through a match, it costs the played frames nothing
            Action checkedOnMain = () => { if (this.IsAlive()) DependenciesChecked(status); };
            Schedulers.MainThread.Schedule(() => MatchQuiet.Run(checkedOnMain));
        }, TaskScheduler.Default);
    }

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
        if (param.Length > 0) Log.Info("Analytics: the service is not ready; \"" + eventName + "\" is dropped.");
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
            Log.Error("Analytics: the service's dependencies could not be resolved: " + status);
            return;
        }
        isLoaded = true;
        if (enableRemoteConfig) remoteConfig!.Start();
        AnalyticsManager.SetUserPropertyDayPlaying();
        Log.Info("Analytics: dependency status " + status + ".");
    }

    private static Task<DependencyStatus> DefaultDependencyCheck() => Task.Run(() => DependencyStatus.Available);
}
