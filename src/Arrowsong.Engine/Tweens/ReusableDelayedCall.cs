namespace Arrowsong.Engine.Tweens;

/// <summary>
/// A delayed call that can be scheduled again and again without allocating: it keeps its timers (kept, paused
/// interval tweens made up front) and restarts one that is idle. Calls scheduled while every timer still runs each
/// get a timer of their own, made then, so overlapping calls all happen as they would with separate delayed calls.
/// </summary>
public sealed class ReusableDelayedCall
{
    private readonly float _seconds;
    private readonly Action _callback;
    private readonly bool _realTime;
    private readonly object? _target;
    private readonly List<Tween> _timers;

    /// <param name="seconds">Delay before the call.</param>
    /// <param name="realTime">Counts real time (on while the game clock is stopped) rather than game time.</param>
    /// <param name="target">The timers' target: they stop for good once it is destroyed or killed by target.</param>
    /// <param name="prepared">Timers made now, so that this many overlapping calls allocate nothing.</param>
    public ReusableDelayedCall(float seconds, Action callback, bool realTime = true, object? target = null, int prepared = 1)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _seconds = (float)TweenOptions.CheckSeconds(seconds, "duration");
        _callback = callback;
        _realTime = realTime;
        _target = target;
        _timers = new List<Tween>(Math.Max(1, prepared));
        for (int i = 0; i < prepared; i++) _timers.Add(MakeTimer());
    }

    /// <summary>Timers kept (idle or running).</summary>
    public int Timers => _timers.Count;

    /// <summary>Runs the callback once after the delay, beside any call already waiting.</summary>
    public void Schedule()
    {
        for (int i = 0; i < _timers.Count; i++)
        {
            var timer = _timers[i];
            if (!timer.IsAlive)
            {
                // killed from outside (by its target): a new one takes its place
                timer = _timers[i] = MakeTimer();
            }
            if (timer.IsPlaying) continue;
            timer.Restart();
            return;
        }
        var extra = MakeTimer();
        _timers.Add(extra);
        extra.Restart();
    }

    /// <summary>Stops every waiting call; none of them runs.</summary>
    public void Cancel()
    {
        for (int i = 0; i < _timers.Count; i++)
            if (_timers[i].IsAlive) _timers[i].Rewind();
    }

    private Tween MakeTimer()
    {
        var timer = Tweener.DelayedCall(_seconds, _callback, _realTime).KeepAfterComplete();
        if (_target != null) timer.WithTarget(_target);
        timer.Pause();
        return timer;
    }
}
