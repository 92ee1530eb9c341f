using Arrowsong.Engine.Logging;

namespace Arrowsong.Monetisation.Network;

public enum AdKind
{
    Interstitial,
    Rewarded,
    AppOpen,
}

public enum AdState
{
    Idle,
    Loading,
    Loaded,
    Failed,
    Showing,
    Shown,
    Destroyed,
}

/// <summary>
/// One full-screen ad of the stand-in network: loaded once, shown once, then spent. Its events are raised on the
/// main thread. Destroying it drops every handler and cancels a load still under way.
/// </summary>
public sealed class FullScreenAd
{
    private readonly StandInAdNetwork _network;
    private IDisposable? _pendingLoad;

    internal FullScreenAd(StandInAdNetwork network, AdKind kind, string unitId)
    {
        _network = network;
        Kind = kind;
        UnitId = unitId;
    }

    public AdKind Kind { get; }
    public string UnitId { get; }
    public AdState State { get; private set; } = AdState.Idle;
    public bool IsLoaded => State == AdState.Loaded;
    public bool IsDestroyed => State == AdState.Destroyed;

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;
    public event Action? Opening;
    public event Action? ImpressionRecorded;

    /// <summary>Currency code and value in micro units.</summary>
    public event Action<string, long>? Paid;

    /// <summary>Rewarded videos only: the reward amount, raised when the video was watched to the end.</summary>
    public event Action<double>? EarnedReward;

    public event Action? Closed;
    public event Action<AdError>? FailedToShow;

    public void Load()
    {
        if (State != AdState.Idle)
        {
            Log.Warning($"Stand-in network: a {Kind} ad can be loaded once; it is {State}.");
            return;
        }
        State = AdState.Loading;
        _pendingLoad = _network.ScheduleLoad(this);
    }

    /// <summary>Puts the ad on screen (above everything); a failure is reported through <see cref="FailedToShow"/>.</summary>
    public void Show() => _network.Present(this);

    public void Destroy()
    {
        if (State == AdState.Destroyed) return;
        _pendingLoad?.Dispose();
        _pendingLoad = null;
        _network.Withdraw(this);
        State = AdState.Destroyed;
        Loaded = null;
        FailedToLoad = null;
        Opening = null;
        ImpressionRecorded = null;
        Paid = null;
        EarnedReward = null;
        Closed = null;
        FailedToShow = null;
    }

    public override string ToString() => $"{Kind} ad '{UnitId}' ({State})";

    internal void CompleteLoad(AdError? error)
    {
        _pendingLoad = null;
        if (State != AdState.Loading) return;
        if (error == null)
        {
            State = AdState.Loaded;
            Loaded?.Invoke();
        }
        else
        {
            State = AdState.Failed;
            FailedToLoad?.Invoke(error);
        }
    }

    internal void RaiseOpened()
    {
        State = AdState.Showing;
        Opening?.Invoke();
        ImpressionRecorded?.Invoke();
        Paid?.Invoke("USD", 1000);
    }

    internal void RaiseEarned(double amount)
    {
        if (State == AdState.Showing) EarnedReward?.Invoke(amount);
    }

    internal void RaiseClosed()
    {
        if (State != AdState.Showing) return;
        State = AdState.Shown;
        Closed?.Invoke();
    }

    internal void RaiseFailedToShow(AdError error)
    {
        if (State == AdState.Destroyed) return;
        // a loaded ad that failed to show is spent, as the real networks treat it
        if (State == AdState.Loaded) State = AdState.Shown;
        FailedToShow?.Invoke(error);
    }
}
