using System.Collections;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Scenes;

namespace Arrowsong.Engine.Routines;

/// <summary>Something a routine can wait on.</summary>
public abstract class YieldInstruction
{
}

/// <summary>Waits a number of seconds on the game clock (stops while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits a number of real seconds (runs on while the game clock is stopped).</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the end of the current frame, after late updates.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}

/// <summary>Waits while <see cref="KeepWaiting"/> is true, checked once per frame.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

public sealed class WaitUntil(Func<bool> condition) : CustomYieldInstruction
{
    public override bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : CustomYieldInstruction
{
    public override bool KeepWaiting => condition();
}

/// <summary>
/// A routine: an iterator stepped once per frame by the engine, owned by a component. It stops when its owner is
/// destroyed or deactivated. Yield null for the next frame, a wait instruction, another iterator (run nested),
/// another routine or a scene load to wait for it.
/// </summary>
public sealed class Routine : YieldInstruction
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _waitingOn;
    private double _resumeAt;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }
    internal int lastStepFrame = -1;
    internal bool waitsForEndOfFrame;

    public void Stop() => IsDone = true;

    internal bool CanStep => !IsDone && Owner.IsAlive() && Owner.GameObject.ActiveInHierarchy;

    internal bool IsWaiting(GameEngine engine)
    {
        switch (_waitingOn)
        {
            case null: return false;
            case WaitForSeconds: return engine.Time.TimeAsDouble < _resumeAt;
            case WaitForSecondsRealtime: return engine.Time.RealTime < _resumeAt;
            case CustomYieldInstruction c: return c.KeepWaiting;
            case Routine r: return !r.IsDone;
            case SceneLoadOperation op: return !op.IsDone;
            case Task t: return !t.IsCompleted;
            default: return false;
        }
    }

    /// <summary>Runs the routine until its next wait. Returns false once it has finished.</summary>
    internal bool Step(GameEngine engine)
    {
        _waitingOn = null;
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Exception in a routine of {Owner}: {e}");
                IsDone = true;
                return false;
            }
            if (IsDone) return false;
            if (!moved) { _stack.Pop(); continue; }
            var current = top.Current;
            switch (current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    _resumeAt = engine.Time.TimeAsDouble + w.Seconds;
                    break;
                case WaitForSecondsRealtime w:
                    _resumeAt = engine.Time.RealTime + w.Seconds;
                    break;
                case WaitForEndOfFrame:
                    waitsForEndOfFrame = true;
                    break;
            }
            _waitingOn = current is WaitForEndOfFrame ? null : current;
            return true;
        }
        IsDone = true;
        return false;
    }
}
