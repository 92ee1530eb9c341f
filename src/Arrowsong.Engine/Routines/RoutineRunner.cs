/*
 * Keeps started routines in one list and advances them in two passes: Run for ordinary waits,
 * RunEndOfFrame for those flagged to wait for the frame's end. Stopping only marks a routine done;
 * Sweep removes it after a pass, so indices hold while routine bodies start or stop others.
 */
using System.Collections;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Engine.Routines;

/// <summary>Steps every running routine once per frame, after the updates.</summary>
internal sealed class RoutineRunner
{
    private readonly GameEngine _engine;
    private readonly List<Routine> _routines = new();

    public RoutineRunner(GameEngine engine) => _engine = engine;

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        if (!owner.IsAlive() || !owner.GameObject.ActiveInHierarchy)
        {
            Logging.Log.Warning($"Routine couldn't be started because the object '{owner.GameObject.Name}' is inactive.");
            r.Stop();
            return r;
        }
        r.lastStepFrame = _engine.Time.FrameCount;
        // The first step runs at once, inside Start; a body that finishes in it is never listed.
        if (r.Step(_engine)) _routines.Add(r);
        return r;
    }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner == owner) _routines[i].Stop();
    }

    public void Run()
    {
        int frame = _engine.Time.FrameCount;
        // Routines started during this pass land past n and are not visited by it.
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (!r.CanStep) { r.Stop(); continue; }
            // A routine waiting for the frame's end stores no wait object, so only its flag holds
            // it back here.
            if (r.waitsForEndOfFrame || r.lastStepFrame == frame || r.IsWaiting(_engine)) continue;
            r.lastStepFrame = frame;
            r.Step(_engine);
        }
        Sweep();
    }

    public void RunEndOfFrame()
    {
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (!r.waitsForEndOfFrame) continue;
            // Cleared before stepping, since the step may set it again.
            r.waitsForEndOfFrame = false;
            if (!r.CanStep) { r.Stop(); continue; }
            r.Step(_engine);
        }
        Sweep();
    }

    private void Sweep()
    {
        for (int i = _routines.Count - 1; i >= 0; i--)
            if (_routines[i].IsDone) _routines.RemoveAt(i);
    }
}
