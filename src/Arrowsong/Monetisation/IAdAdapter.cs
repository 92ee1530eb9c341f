namespace Arrowsong.Monetisation;

/// <summary>What happened to a shown ad, as its network reports it.</summary>
public enum AdEvent
{
    /// <summary>The ad was seen (app-open ads report it; it is no end).</summary>
    Impression,

    /// <summary>The ad was closed (a rewarded video before its end).</summary>
    Closed,

    /// <summary>A rewarded video was closed after it was watched to the end.</summary>
    ClosedEarned,

    /// <summary>The ad could not be shown.</summary>
    FailedToShow,
}

/// <summary>One report about a shown ad; <see cref="Error"/> says why a show failed.</summary>
public readonly record struct AdReport(AdEvent Event, string Error = "")
{
    /// <summary>The ad is over: closed or failed.</summary>
    public bool IsEnd => Event != AdEvent.Impression;
}

/// <summary>The ad units the game loads from: one each for interstitials, rewarded videos and the banner, and three app-open units in order of preference.</summary>
public sealed record AdUnits(string Interstitial, string Rewarded, string Banner, string AppOpenTier1, string AppOpenTier2, string AppOpenTier3)
{
    /// <summary>The app-open unit the three tiers default to.</summary>
    public const string DefaultAppOpen = "arrowsong-app-open";

    /// <summary>The game's own units on the ad network.</summary>
    public static readonly AdUnits Default = new("arrowsong-interstitial", "arrowsong-rewarded", "arrowsong-banner", DefaultAppOpen, DefaultAppOpen, DefaultAppOpen);

    /// <summary>The network's test units, for a build with test ads.</summary>
    public static readonly AdUnits Test = new("test-interstitial", "test-rewarded", "test-banner", "test-app-open", "test-app-open", "test-app-open");

    /// <summary>The app-open unit of a tier (1 to 3).</summary>
    public string AppOpenTier(int tier) => tier switch { 2 => AppOpenTier2, 3 => AppOpenTier3, _ => AppOpenTier1 };
}

/// <summary>
/// What <see cref="AdService"/> asks of an ad network: keep one ad of each kind loaded, show one, and report how it
/// ended. One report ends each show; a network that reports more than once reaches the caller more than once.
/// </summary>
public interface IAdAdapter
{
    /// <summary>Raised when an ad of a kind has finished loading (analytics).</summary>
    Action<AdFormat>? OnLoaded { get; set; }

    /// <summary>Starts the network: an interstitial and a rewarded video are kept loaded, and the bottom banner goes up.</summary>
    void Start(AdUnits units);

    /// <summary>Loads an app-open ad from the tiers of <paramref name="units"/>, unless one is loading or on screen.</summary>
    void LoadAppOpen(AdUnits units);

    /// <summary>An ad of the kind is loaded and may be shown.</summary>
    bool IsLoaded(AdFormat format);

    /// <summary>Shows the loaded ad of the kind: false (and no report) when none is loaded; otherwise <paramref name="reported"/> hears how it went.</summary>
    bool Show(AdFormat format, Action<AdReport> reported);

    /// <summary>Puts the banner up; <paramref name="shown"/> learns whether it is on screen.</summary>
    void ShowBanner(Action<bool>? shown);

    void HideBanner();
}
