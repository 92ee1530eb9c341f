using System.Collections.Concurrent;
using Arrowsong.Core;
using Arrowsong.Engine;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Monetisation.Services;

/// <summary>
/// Holds the outside services' follow-ups back while a match is on and runs them, in order, once it is over: the
/// start-up steps that fall due and what the remote configuration does with its answers (log lines, a new table of
/// values, messages) allocate, and a played frame allocates nothing. A start-up step that falls due during a match
/// is simply run when the player is back in the menu. With no gate in the run (tests of one service), the work runs
/// at once.
/// </summary>
public sealed class MatchQuiet : Component
{
    private static readonly ConcurrentQueue<Action> Waiting = new();
    private static MatchQuiet? _gate;

    static MatchQuiet() => RunStatics.Register(() =>
    {
        Waiting.Clear();
        _gate = null;
    });

    /// <summary>A match scene is on show: its frames are the played ones.</summary>
    public static bool IsMatchOn => GameEngine.Current?.Scenes.ActiveScene.Name == nameof(SceneName.Gameplay);

    /// <summary>How many follow-ups wait for the match to end.</summary>
    public static int WaitingCount => Waiting.Count;

    /// <summary>Makes the run's gate (once); it lives across scene loads.</summary>
    public static MatchQuiet Install()
    {
        if (_gate.IsAlive()) return _gate!;
        var go = new GameObject("Match Quiet");
        DontDestroyOnLoad(go);
        return _gate = go.AddComponent<MatchQuiet>();
    }

    /// <summary>Main thread: runs <paramref name="work"/> now, or after the match when one is on. Queuing it
    /// allocates nothing: the work is made by the caller before it gets here (an answer's continuation makes it on a
    /// pool thread).</summary>
    public static void Run(Action work)
    {
        if (!_gate.IsAlive() || (!IsMatchOn && Waiting.IsEmpty))
        {
            work();
            return;
        }
        Waiting.Enqueue(work);
    }

    protected override void Update()
    {
        if (Waiting.IsEmpty || IsMatchOn) return;
        while (Waiting.TryDequeue(out var work))
        {
            try { work(); }
            catch (Exception e) { Engine.Logging.Log.Exception(e); }
        }
    }

    protected override void OnDestroy()
    {
        if (_gate == this) _gate = null;
    }
}
