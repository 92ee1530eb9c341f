namespace Arrowsong.Monetisation.Network;

/// <summary>
/// The stand-in network's behaviour: how long a load takes, how often it fills, how often a show fails, and how long
/// each kind of ad stays up before it may be closed. All times are seconds of real time.
/// </summary>
public sealed record StandInNetworkSettings
{
    public AdsMode Mode { get; init; } = AdsMode.Fill;

    /// <summary>Seconds from a load request to its answer.</summary>
    public double LoadSeconds { get; init; } = 1.0;

    /// <summary>Share of loads that fill, 0 to 1.</summary>
    public double FillRate { get; init; } = 1.0;

    /// <summary>Share of shows of a loaded ad that fail, 0 to 1.</summary>
    public double ShowFailRate { get; init; }

    /// <summary>An interstitial can be closed after this long.</summary>
    public double InterstitialSeconds { get; init; } = 3.0;

    /// <summary>A rewarded video earns its reward after this long; closing it earlier forfeits the reward.</summary>
    public double RewardedSeconds { get; init; } = 5.0;

    /// <summary>An app-open ad can be closed after this long.</summary>
    public double AppOpenSeconds { get; init; } = 2.0;

    /// <summary>Seed of the fill and failure draws, so a flaky run can be repeated.</summary>
    public int Seed { get; init; } = 20240611;

    public static StandInNetworkSettings For(AdsMode mode) => mode switch
    {
        AdsMode.None => new StandInNetworkSettings { Mode = mode, FillRate = 0.0 },
        AdsMode.Flaky => new StandInNetworkSettings { Mode = mode, FillRate = 0.5, ShowFailRate = 0.25 },
        _ => new StandInNetworkSettings { Mode = mode },
    };
}
