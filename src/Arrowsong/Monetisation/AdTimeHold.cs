using Arrowsong.Core;
using Arrowsong.Engine.Timing;

namespace Arrowsong.Monetisation;

/// <summary>
/// Stops game time while a full-screen ad is up and gives back the time scale it found (a paused match stays paused,
/// a running one runs on at its own speed). Holds nest: the scale comes back when the last hold ends.
/// </summary>
public static class AdTimeHold
{
    private static int _holds;
    private static float _saved = 1f;

    static AdTimeHold() => RunStatics.Register(() => { _holds = 0; _saved = 1f; });

    /// <summary>An ad holds game time right now; the game-freeze upkeep leaves the time scale at 0 meanwhile.</summary>
    public static bool IsHeld => _holds > 0;

    public static void Begin()
    {
        if (_holds++ == 0) _saved = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    public static void End()
    {
        if (_holds == 0) return;
        if (--_holds == 0) Time.TimeScale = _saved;
    }
}
