using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Engine.Tweens;

/// <summary>
/// A change over time on one clock (game time, which stops at time scale 0, or real time). Its timeline is its
/// delay, then <see cref="Loops"/> loops of <see cref="Duration"/> seconds each. A new tween plays from the next
/// tween update; when it completes it is removed (unless kept) and can no longer be controlled.
/// Options are set with the fluent methods of <see cref="TweenOptions"/>; control with the methods here.
/// </summary>
public abstract partial class Tween
{
    /// <summary>Loop count that never ends.</summary>
    public const int Endless = -1;

    // Position used for "before the start" inside a sequence: distinct from 0, which is the start itself.
    internal const double BeforeStart = -1.0;

    internal object? id;
    internal object? target;
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal float overshoot = Easing.DefaultOvershoot;
    internal Func<float, float>? customEase;
    internal EaseCurve? curveEase;
    internal bool realTime;
    internal bool keepAfterComplete;
    internal Action? onStart, onUpdate, onLoopComplete, onComplete, onKill;
    internal Sequence? parent;
    internal TweenRunner? runner;

    /// <summary>Length of one loop in seconds; may be infinite for a sequence holding an endless loop.</summary>
    protected double duration;

    private double _time;      // position on this tween's timeline, delay included (seconds)
    private long _loopsDone;   // loops whose end has been reached
    private bool _started;     // start values captured (once, the first time the tween leaves its delay)
    private bool _startFired;  // the start callback ran since the last rewind
    private bool _playing = true;
    private bool _complete;
    private bool _killed;
    private int _epoch;        // bumped by every control call, so a callback that moves the tween stops the update that ran it

    protected Tween(Ease ease) => this.ease = ease;

    public object? Id => id;
    public object? Target => target;

    /// <summary>Seconds of one loop.</summary>
    public float Duration => (float)duration;
    public float Delay => delay;

    /// <summary>Loop count; <see cref="Endless"/> for an endless loop.</summary>
    public int Loops => loops;
    public LoopType LoopType => loopType;
    public Ease Ease => ease;

    /// <summary>True when it runs on real time (ignores the time scale).</summary>
    public bool IsRealTime => realTime;

    /// <summary>Seconds played since the end of the delay, across loops.</summary>
    public float Elapsed => (float)Math.Max(0, _time - delay);

    /// <summary>Loops completed so far.</summary>
    public int CompletedLoops => (int)Math.Min(int.MaxValue, _loopsDone);

    /// <summary>Playing: not paused, not complete and not killed (the owning sequence decides for a nested tween).</summary>
    public bool IsPlaying => _playing && !_complete && !_killed;
    public bool IsComplete => _complete;

    /// <summary>False once killed (also after it completed and was removed).</summary>
    public bool IsAlive => !_killed;

    /// <summary>True while the tween belongs to a sequence, which then controls it.</summary>
    public bool IsNested => parent != null;

    /// <summary>The whole timeline in seconds: delay plus every loop (infinite for endless loops).</summary>
    public double Span => delay + (loops < 0 ? double.PositiveInfinity : duration * loops);

    internal Tween Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    internal bool HasStarted => _started;
    internal int Epoch => _epoch;
    internal double TimelinePosition => _time;
    internal bool IsRemovable => _killed || parent != null;

    // ---- control ----

    /// <summary>Plays a paused tween on; a complete or killed tween stays as it is.</summary>
    public void Play()
    {
        if (RefuseNested(nameof(Play))) return;
        if (!_killed && !_complete) _playing = true;
    }

    /// <summary>Holds the tween where it is until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (RefuseNested(nameof(Pause))) return;
        _playing = false;
    }

    /// <summary>Goes back to the start values and plays again (from before the delay when <paramref name="includeDelay"/>).</summary>
    public void Restart(bool includeDelay = true)
    {
        if (RefuseNested(nameof(Restart)) || _killed) return;
        _epoch++;
        MoveTo(includeDelay ? 0 : delay, fire: false);
        _complete = false;
        _startFired = false;
        _playing = true;
    }

    /// <summary>
    /// Plays again from the values the subject has now (taken afresh, as at a first start) to the same end values:
    /// a kept tween then serves a fade that may be cut short and turned back, without a new tween each time.
    /// </summary>
    public void RestartFromCurrent()
    {
        if (RefuseNested(nameof(RestartFromCurrent)) || _killed) return;
        _started = false;
        Restart();
    }

    /// <summary>Goes back to the start values and pauses (before the delay when <paramref name="includeDelay"/>).</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (RefuseNested(nameof(Rewind)) || _killed) return;
        _epoch++;
        MoveTo(includeDelay ? 0 : delay, fire: false);
        _complete = false;
        _startFired = false;
        _playing = false;
    }

    /// <summary>
    /// Jumps to the end values and runs the remaining loop and completion callbacks; then the tween is removed
    /// unless kept. An endless loop jumps to the end of a forward loop.
    /// </summary>
    public void Complete()
    {
        if (RefuseNested(nameof(Complete)) || _killed || _complete) return;
        _epoch++;
        JumpToEnd(fire: true);
        if (_complete && !keepAfterComplete) Kill();
    }

    /// <summary>
    /// Stops the tween for good where it stands. With <paramref name="complete"/> it first jumps to the end and runs
    /// its completion; without, no completion callback runs. The kill callback runs either way.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (RefuseNested(nameof(Kill)) || _killed) return;
        if (complete && !_complete)
        {
            _epoch++;
            JumpToEnd(fire: true);
            if (_killed) return;
        }
        _killed = true;
        _playing = false;
        _epoch++;
        Invoke(onKill, "kill");
    }

    /// <summary>
    /// Moves to <paramref name="seconds"/> after the delay, as if it had played there in one step: moving forward
    /// runs the callbacks passed on the way, moving back runs none. Plays on afterwards only when asked.
    /// </summary>
    public void Seek(float seconds, bool play = false)
    {
        if (RefuseNested(nameof(Seek)) || _killed) return;
        if (!float.IsFinite(seconds) || seconds < 0) seconds = 0;
        _epoch++;
        double to = Math.Min(delay + seconds, Span);
        bool forward = to >= _time;
        if (!forward) _complete = false;
        MoveTo(to, fire: forward);
        if (_killed) return;
        _playing = play;
        if (_complete && !keepAfterComplete) Kill();
    }

    // ---- what a kind of tween provides ----

    /// <summary>Reads whatever the tween starts from; runs once, when it first leaves its delay.</summary>
    protected virtual void CaptureStart() { }

    /// <summary>
    /// Shows the tween at <paramref name="position"/> seconds into a loop (already mirrored for a backward yo-yo
    /// loop); <paramref name="progress"/> is that position as a fraction of the loop. <paramref name="fire"/> says
    /// whether callbacks of nested tweens may run.
    /// </summary>
    protected abstract void Render(double position, float progress, bool fire);

    /// <summary>Shows the start values when the timeline goes back before the start (a rewind, an outer sequence).</summary>
    protected virtual void RenderBeforeStart() => Render(0, 0f, false);

    /// <summary>A sequence puts its tweens back before their start when it begins a new restart loop.</summary>
    protected virtual void OnLoopRestart() { }

    /// <summary>Shows the end of an endless tween (used by <see cref="Complete"/>).</summary>
    protected virtual void RenderEndless(bool fire) => Render(duration, 1f, fire);

    /// <summary>True when the object the tween writes to (or its target) has been destroyed.</summary>
    internal virtual bool LostTarget() => target is EngineObject eo && eo.destroyed;

    protected float EaseProgress(float t)
    {
        if (customEase != null) return customEase(t);
        if (curveEase != null) return curveEase.Evaluate(t);
        return Easing.Evaluate(ease, t, overshoot);
    }


    /// <summary>Options that change the timeline cannot be set once a sequence has laid the tween out.</summary>
    internal void EnsureTimingEditable(string option)
    {
        if (parent != null)
            throw new InvalidOperationException($"{option} cannot be changed on a tween that is part of a sequence; set it before adding the tween.");
    }

    /// <summary>Attaches this tween to a sequence, which from now on plays it.</summary>
    internal void AttachTo(Sequence sequence)
    {
        if (_killed) throw new InvalidOperationException("A killed tween cannot be added to a sequence.");
        if (parent != null) throw new InvalidOperationException("The tween already belongs to a sequence.");
        if (_started || _time > 0) throw new InvalidOperationException("A tween that has already started cannot be added to a sequence.");
        for (Tween? s = sequence; s != null; s = s.parent)
            if (s == this) throw new InvalidOperationException("A sequence cannot contain itself.");
        parent = sequence;
        _playing = true;
    }

    protected void Invoke(Action? callback, string what)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Log.Error($"Exception in the {what} callback of {Describe()}: {e}"); }
    }

    internal string Describe() => id != null ? $"tween '{id}'" : target != null ? $"a tween on {target}" : $"a {GetType().Name}";

    private bool RefuseNested(string operation)
    {
        if (parent == null) return false;
        Log.Warning($"{operation} was ignored: {Describe()} is part of a sequence; control the sequence instead.");
        return true;
    }

    public override string ToString() => $"{Describe()} ({Elapsed:0.###}/{Span:0.###} s)";
}
