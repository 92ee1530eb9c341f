namespace Arrowsong.Monetisation;

/// <summary>The kinds of ad the game shows.</summary>
public enum AdFormat
{
    /// <summary>A full-screen ad between two screens; the caller goes on once it is over.</summary>
    Interstitial,

    /// <summary>A full-screen video; the caller learns whether it was watched to the end.</summary>
    Rewarded,

    /// <summary>A full-screen ad while the game starts up or comes back from the background.</summary>
    AppOpen,
}

/// <summary>Which of the two placement behaviours a placement follows.</summary>
public enum AdPolicyKind
{
    /// <summary>The popups' way (<see cref="PopupAdPolicy"/>): a loading cover, the reply after the ad, the managed analytics route.</summary>
    Popup,

    /// <summary>The counted way (<see cref="CountedAdPolicy"/>): pass counters, the direct analytics route, the no-ads build switch.</summary>
    Counted,
}

/// <summary>
/// One place in the game that asks for an ad: the text analytics reports it under, the kind of ad, and the policy
/// that decides how it is shown. Every placement of the game is one of the rows below; callers pass a row to
/// <see cref="AdService.ShowInterstitial"/> or <see cref="AdService.ShowRewarded"/>.
/// </summary>
/// <param name="Name">The placement text the analytics events carry (as the dashboard knows it).</param>
/// <param name="AlsoCountedAs">Also reported on the counted policy's direct route under this text (the ad itself is asked for once).</param>
public sealed record AdPlacement(string Name, AdFormat Format, AdPolicyKind Policy, string? AlsoCountedAs = null)
{
    /// <summary>The song list's Play, before a bought song starts (not on the very first play).</summary>
    public static readonly AdPlacement SongStart = new("loading song", AdFormat.Interstitial, AdPolicyKind.Popup);

    /// <summary>The song list's Try: a song not bought is played after a watched video.</summary>
    public static readonly AdPlacement SongTry = new("Try song", AdFormat.Rewarded, AdPolicyKind.Popup);

    /// <summary>The win popup's plain claim, on the way back to the menu.</summary>
    public static readonly AdPlacement WinClaim = new("clos popup win", AdFormat.Interstitial, AdPolicyKind.Popup, AlsoCountedAs: "");

    /// <summary>The win popup's five-times claim.</summary>
    public static readonly AdPlacement WinTimesFive = new("claim x5", AdFormat.Rewarded, AdPolicyKind.Popup);

    /// <summary>The lose popup's revive.</summary>
    public static readonly AdPlacement Revive = new("Revive", AdFormat.Rewarded, AdPolicyKind.Popup);

    /// <summary>The lose popup's give-up, on the way back to the menu.</summary>
    public static readonly AdPlacement LoseLeave = new("clos lost popup", AdFormat.Interstitial, AdPolicyKind.Popup);

    /// <summary>The pause popup's Home, on the way back to the menu.</summary>
    public static readonly AdPlacement PauseHome = new("close popuppause", AdFormat.Interstitial, AdPolicyKind.Popup);

    /// <summary>The pause popup's restart.</summary>
    public static readonly AdPlacement PauseRestart = new("", AdFormat.Interstitial, AdPolicyKind.Counted);

    /// <summary>Closing the daily reward (not the first close).</summary>
    public static readonly AdPlacement DailyRewardClose = new("daily login", AdFormat.Interstitial, AdPolicyKind.Popup);

    /// <summary>The lucky wheel's spin for a video.</summary>
    public static readonly AdPlacement WheelSpin = new("spin", AdFormat.Rewarded, AdPolicyKind.Popup);

    /// <summary>Closing the lucky wheel (not the first close).</summary>
    public static readonly AdPlacement WheelClose = new("hide lucky spin", AdFormat.Interstitial, AdPolicyKind.Popup);

    /// <summary>The featured-song offer's Watch: the song is played after a watched video.</summary>
    public static readonly AdPlacement FeaturedSongWatch = new("Try song", AdFormat.Rewarded, AdPolicyKind.Counted);

    /// <summary>Every placement of the game.</summary>
    public static IReadOnlyList<AdPlacement> All { get; } =
    [
        SongStart, SongTry, WinClaim, WinTimesFive, Revive, LoseLeave, PauseHome, PauseRestart,
        DailyRewardClose, WheelSpin, WheelClose, FeaturedSongWatch,
    ];
}
