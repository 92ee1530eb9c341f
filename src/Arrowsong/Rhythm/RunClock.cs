using Arrowsong.Engine.Tweens;

namespace Arrowsong.Rhythm;

/// <summary>Hears a <see cref="RunClock"/>: the seconds since the run started, and whether passing them may have effects.</summary>
public interface IRunClockListener
{
    /// <summary>
    /// The run is at <paramref name="position"/> seconds. <paramref name="fire"/> is true when the run moved forward
    /// to get there (an update, a seek onwards) and false when it was put back (a restart), which must have no effects.
    /// </summary>
    void OnClock(double position, bool fire);
}

/// <summary>
/// A timeline on the game clock that can be run again and again without allocating: a kept tween that never ends
/// and hands its position to its listener at every tween update. It pauses, plays and seeks like any tween (a seek
/// forward passes its positions on the way with effects), so a pooled object can restart its one clock for each use
/// instead of building a sequence of tweens each time.
/// </summary>
public sealed class RunClock
{
    private readonly IRunClockListener _listener;
    private readonly object? _target;
    private Sequence _sequence;

    /// <param name="target">What the clock belongs to: it stops for good once that object is destroyed.</param>
    public RunClock(IRunClockListener listener, object? target)
    {
        _listener = listener;
        _target = target;
        _sequence = Make();
    }

    /// <summary>The tween the clock runs on (a sequence holding the clock's endless timeline).</summary>
    public Sequence Tween => _sequence;

    /// <summary>Seconds since the run started (or restarted).</summary>
    public float Elapsed => _sequence.Elapsed;

    public bool IsPlaying => _sequence.IsPlaying;

    /// <summary>Starts a new run from 0, already <paramref name="advance"/> seconds in (passing those seconds with effects).</summary>
    public void Start(float advance = 0f)
    {
        if (!_sequence.IsAlive) _sequence = Make(); // someone killed it: a new one takes over
        _sequence.Restart();
        if (advance > 0f) _sequence.Seek(advance, play: true);
    }

    /// <summary>Moves the run on by <paramref name="seconds"/> at once, keeping it paused or playing as it was.</summary>
    public void Advance(float seconds)
    {
        if (seconds > 0f && _sequence.IsAlive) _sequence.Seek(_sequence.Elapsed + seconds, play: _sequence.IsPlaying);
    }

    public void Pause() => _sequence.Pause();

    public void Play() => _sequence.Play();

    private Sequence Make()
    {
        // the tween runner takes tweens through a sequence only; the sequence's one item is the endless timeline
        var sequence = Tweener.Sequence().Then(new Timeline(_listener)).KeepAfterComplete().WithTarget(_target);
        sequence.Pause();
        return sequence;
    }

    private sealed class Timeline : Engine.Tweens.Tween
    {
        private readonly IRunClockListener _listener;

        public Timeline(IRunClockListener listener) : base(Ease.Linear)
        {
            _listener = listener;
            duration = double.PositiveInfinity;
        }

        protected override void Render(double position, float progress, bool fire) => _listener.OnClock(position, fire);
    }
}
