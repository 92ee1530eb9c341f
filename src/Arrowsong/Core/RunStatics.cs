namespace Arrowsong.Core;

/// <summary>
/// Static state that belongs to one run of the game (singleton caches, the service registry, the timer). A new
/// run (a new engine, as in tests or a second start in one process) clears it all before the first scene loads.
/// </summary>
public static class RunStatics
{
    private static readonly List<Action> Resets = new();

    public static void Register(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] all;
        lock (Resets) all = Resets.ToArray();
        foreach (var reset in all) reset();
    }
}
