using Arrowsong.Engine.Logging;

namespace Arrowsong.Monetisation.Network;

/// <summary>
/// A banner of the stand-in network: a strip at the top or bottom of the screen, drawn by the <see cref="BannerHost"/>
/// once it is loaded and shown.
/// </summary>
public sealed class BannerView
{
    private readonly StandInAdNetwork _network;
    private IDisposable? _pendingLoad;

    internal BannerView(StandInAdNetwork network, string unitId, BannerType size, BannerPosition position)
    {
        _network = network;
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public string UnitId { get; }
    public BannerType Size { get; }
    public BannerPosition Position { get; }
    public bool IsLoading => _pendingLoad != null;
    public bool IsLoaded { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>Asked to be on screen (it shows once loaded).</summary>
    public bool IsVisible { get; private set; } = true;

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;

    public void Load()
    {
        if (IsDestroyed || IsLoading) return;
        _pendingLoad = _network.ScheduleBannerLoad(this);
    }

    public void Show()
    {
        IsVisible = true;
        _network.Banners.Refresh();
    }

    public void Hide()
    {
        IsVisible = false;
        _network.Banners.Refresh();
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        _pendingLoad?.Dispose();
        _pendingLoad = null;
        IsDestroyed = true;
        IsLoaded = false;
        Loaded = null;
        FailedToLoad = null;
        _network.Banners.Remove(this);
    }

    internal void CompleteLoad(AdError? error)
    {
        _pendingLoad = null;
        if (IsDestroyed) return;
        if (error != null)
        {
            FailedToLoad?.Invoke(error);
            return;
        }
        IsLoaded = true;
        _network.Banners.Add(this);
        Loaded?.Invoke();
        if (IsDestroyed) Log.Info("Stand-in network: a banner was destroyed as it loaded.");
    }
}
