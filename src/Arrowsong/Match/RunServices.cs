using Arrowsong.Content.Level;
using Arrowsong.Monetisation;
using Arrowsong.UI;

namespace Arrowsong.Match;

/// <summary>
/// Where the match finds the run's managers that live outside it: the level loader, the ad service and the loading
/// panel. The scene builder says where each one is. Each is looked up when it is used, not
/// when the match is built: the run may set one up after the match began (the ads come up a moment after the game
/// does), and a lookup can make the manager, which a match that never uses it should not do. Left unset, the match
/// does without it.
/// </summary>
public sealed class RunServices
{
    /// <summary>No managers at all (a test rig's match, a stage looked at on its own).</summary>
    public static readonly RunServices None = new();

    public Func<LevelManager?> Levels { get; init; } = static () => null;
    public Func<AdService?> Ads { get; init; } = static () => null;
    public Func<LoadPanel?> LoadingPanel { get; init; } = static () => null;
}
