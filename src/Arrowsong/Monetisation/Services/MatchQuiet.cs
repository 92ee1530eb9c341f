using System.Collections.Concurrent;
using Arrowsong.Core;
using Arrowsong.Engine;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Scenes;
using Arrowsong.Match;

namespace Arrowsong.Monetisation.Services;

/// <summary>
/// Holds the outside services' follow-ups back while a match is played and runs them, in order, once it is won or
/// left: the start-up steps that fall due and what the remote configuration does with its answers (log lines, a new
/// table of values, messages) allocate, and a played frame allocates nothing. The loading and the count-in are not
/// played frames, so a service that comes up then is up for the match's own events. With no gate in the run (tests
/// of one service), the work runs at once.
/// </summary>
public sealed class MatchQuiet : Component
{
    private static readonly ConcurrentQueue<Action> Waiting = new();
    private static MatchQuiet? _gate;

    // the match scene's referee, found once as its scene loads
    private static GameManager? _referee;

    static MatchQuiet() => RunStatics.Register(() =>
    {
        Waiting.Clear();
        _gate = null;
        _referee = null;
    });

    /// <summary>A match is being played: its music has started, and it has not been won or left (a lost one holds
    /// until the player leaves, as its last frames are still measured).</summary>
    public static bool IsMatchOn =>
        _referee.IsAlive() && (_referee!.isPlay || _referee.isDead)
        && GameEngine.Current?.Scenes.ActiveScene.Name == nameof(SceneName.Gameplay);

    /// <summary>How many follow-ups wait for the match to end.</summary>
    public static int WaitingCount => Waiting.Count;

    /// <summary>Makes the run's gate (once); it lives across scene loads.</summary>
    public static MatchQuiet Install()
    {
        if (_gate.IsAlive()) return _gate!;
        var go = new GameObject("Match Quiet");
        DontDestroyOnLoad(go);
        GameEngine.RequireCurrent().Scenes.SceneLoaded += FindReferee;
        return _gate = go.AddComponent<MatchQuiet>();
    }

    private static void FindReferee(Scene scene, LoadSceneMode mode) =>
        _referee = scene.Name == nameof(SceneName.Gameplay) ? FindFirstObjectByType<GameManager>() : null;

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
