using System.Numerics;
using Arrowsong.Core;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Physics;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Tweens;
using Arrowsong.Match;

namespace Arrowsong.Rhythm;

/// <summary>
/// One note on screen: a head and, for a hold, a tail. One run carries it down its lane to the lane button (the
/// approach, <c>duration</c> seconds), through its hold, and on past the button by half the travel distance in half
/// the travel time (the overrun), reporting to the match on the way. The run is a <see cref="RunClock"/> the pooled
/// object keeps, so placing a note allocates nothing. The pool owns every instance; <see cref="Init"/> starts a
/// fresh run each time one is handed out.
/// </summary>
public sealed class Arrow : Component, IRunClockListener
{
    // a tap that auto-play presses is let go this long after (seconds)
    private const float AutoTapRelease = 0.1f;
    private const float TailWidth = 0.5f;
    // positions within this of a step's end count as reached, as for any tween (seconds)
    private const double EndTolerance = 1e-5;

    /// <summary>The head; set in the template.</summary>
    public SpriteRenderer? arrowGraphic;

    /// <summary>The hold tail, on a child object; stretched to any height.</summary>
    public SpriteRenderer? line;

    public ArrowDirection dir;

    /// <summary>The hit shape the lane buttons search for; on for the player's notes only.</summary>
    public Collider2D? col;

    public bool mustHit;

    /// <summary>Hold length in milliseconds; 0 or less for a tap.</summary>
    public float pressTime;

    /// <summary>Set when a lane button has pressed the note.</summary>
    public bool isHit;

    /// <summary>The chart entry's action name; actions fire from the timeline, not from the note.</summary>
    public string action = "";

    /// <summary>The chart time of the entry the note was placed for, in seconds of music.</summary>
    public float chartTime;

    [RuntimeState] private RunClock? _clock;
    private bool _running;
    private int _run;
    // the run: local heights under the rig (units), its steps' ends (seconds from the placing)
    private float _startY, _to, _length, _speed;
    private double _arrive, _holdEnd, _overrunEnd;
    private Step _step;

    private enum Step { Approach, Hold, Overrun, Done }

    /// <summary>The note's run (a kept tween), null before the first placing.</summary>
    public Sequence? mySequence => _clock?.Tween;

    /// <summary>True from <see cref="Init"/> until the note goes back to the pool.</summary>
    public bool IsRunning => _running;

    /// <summary>Counts the runs of this instance, so a holder can tell a later run of the same object from its own.</summary>
    public int Run => _run;

    /// <summary>
    /// Prepares and starts the note. <paramref name="to"/> is the local height of its lane button under the object
    /// it hangs from (the camera rig), <paramref name="length"/> how far above the button it was placed,
    /// <paramref name="pressTime"/> the hold length in milliseconds, <paramref name="duration"/> the travel time in seconds.
    /// </summary>
    public void Init(bool mustHit, Sprite? arrowSprite, Sprite? line, ArrowDirection direction, float to, float length,
        float pressTime, float duration, string action)
    {
        _running = true;
        _run++;
        var head = arrowGraphic!;
        head.Enabled = true;
        head.Sprite = arrowSprite;
        if (col != null) col.Enabled = mustHit;
        this.mustHit = mustHit;
        this.pressTime = pressTime;
        this.action = action ?? "";
        isHit = false;

        float travel = ArrowManager.Instance?.duration ?? duration;
        _speed = travel > 0 ? length / travel : 0f;
        float holdSeconds = pressTime > 0 ? pressTime / 1000f : 0f;
        var tail = this.line;
        if (tail != null)
        {
            if (pressTime > 0)
            {
                tail.Enabled = true;
                tail.Sprite = line;
                tail.DrawSize = new Vector2(TailWidth, _speed * holdSeconds);
                tail.Transform.LocalPosition = Vector2.Zero;
                tail.Transform.Rotation = 180f;
                tail.SortingOrder = mustHit ? 98 : 96;
            }
            else tail.Enabled = false;
        }
        if (ApplicationSetting.Instance.isHideUI && !mustHit)
        {
            head.Enabled = false;
            if (tail != null) tail.Enabled = false;
        }
        dir = direction;

        _startY = Transform.LocalPosition.Y;
        _to = to;
        _length = length;
        _arrive = duration;
        _holdEnd = duration + holdSeconds;
        _overrunEnd = _holdEnd + duration / 2.0;
        _step = Step.Approach;
        _clock ??= new RunClock(this, this);
        _clock.Start();
    }

    /// <summary>Makes the note's clock ahead of its first placing (while the chart loads), so placing it allocates nothing.</summary>
    public void PrepareRun() => _clock ??= new RunClock(this, this);

    /// <summary>
    /// Moves the run on by <paramref name="seconds"/> at once, as if it had been placed that much earlier; what it
    /// passes on the way (its arrival, its hold) happens now.
    /// </summary>
    public void Advance(float seconds)
    {
        if (_running && seconds > 0) _clock?.Advance(seconds);
    }

    /// <summary>A lane button has hit the note: a tap goes at once, a hold loses its head and runs on.</summary>
    public void Press()
    {
        if (!_running) return;
        isHit = true;
        // a note is judged once: a second touch while the hold runs through the button finds nothing here
        if (col != null) col.Enabled = false;
        if (pressTime > 0) arrowGraphic!.Enabled = false;
        else Dispose();
    }

    /// <summary>The lane button lets go of the note: it goes at once, with no further report.</summary>
    public void Release() => Dispose();

    /// <summary>Ends the run at once, running none of its remaining steps, and gives the note back to the pool.</summary>
    public void Dispose()
    {
        if (!_running) return;
        _running = false;
        _step = Step.Done;
        _clock?.Pause();
        var manager = ArrowManager.Instance;
        if (manager == null) return;
        manager.NoteEnded(this);
        if (manager.arrowPool != null) manager.arrowPool.Despawn(this);
        else GameObject.SetActive(false);
    }

    public void Pause() => _clock?.Pause();

    public void Resume()
    {
        if (_running) _clock?.Play();
    }

    /// <summary>The run's clock: shows the note where the run puts it and takes the steps it has reached.</summary>
    public void OnClock(double position, bool fire)
    {
        if (!_running) return;
        if (fire)
        {
            int run = _run;
            while (_step != Step.Done && position + EndTolerance >= StepEnd(_step))
            {
                var step = _step;
                Show(StepEnd(step));
                _step = After(step);
                Reached(step);
                if (!_running || _run != run) return;
            }
        }
        Show(position);
    }

    /// <summary>The miss test at the end of the run: the player's note that nobody hit counts as missed.</summary>
    internal void Check()
    {
        if (!mustHit || isHit) return;
        var game = GameManager.Instance;
        if (game == null) return;
        game.Miss();
        game.RemoveHealth();
    }

    // taps and the player's holds run on past the button; the opponent's tap leaves at its arrival, its hold at its end
    private Step After(Step step) => step switch
    {
        Step.Approach when pressTime > 0 => Step.Hold,
        Step.Approach or Step.Hold => mustHit ? Step.Overrun : Step.Done,
        _ => Step.Done,
    };

    private double StepEnd(Step step) => step switch
    {
        Step.Approach => _arrive,
        Step.Hold => _holdEnd,
        _ => _overrunEnd,
    };

    // where the run puts the note: down to the button, down through the hold, on past the button
    private void Show(double position)
    {
        float y;
        if (position <= _arrive) y = _arrive > 0 ? _startY + (_to - _startY) * (float)(position / _arrive) : _to;
        else if (position <= _holdEnd) y = _to - _speed * (float)(position - _arrive);
        else
        {
            double overrun = _overrunEnd - _holdEnd;
            float past = overrun > 0 ? (float)Math.Min(1.0, (position - _holdEnd) / overrun) : 1f;
            y = _to - _speed * (float)(_holdEnd - _arrive) - _length / 2f * past;
        }
        var t = Transform;
        t.LocalPosition = new Vector2(t.LocalPosition.X, y);
        if (position > _arrive && position <= _holdEnd) TrimTail((float)(position - _arrive));
    }

    // while a hold is being played (its head gone), the tail is drawn from the button up only: the part the note has
    // already moved past the button is not shown
    private void TrimTail(float held)
    {
        var tail = line;
        if (tail == null || arrowGraphic!.Enabled) return;
        float done = _speed * held;
        tail.Transform.LocalPosition = new Vector2(0f, done);
        tail.DrawSize = new Vector2(TailWidth, Math.Max(0f, _speed * (float)(_holdEnd - _arrive) - done));
    }

    private void Reached(Step step)
    {
        switch (step)
        {
            case Step.Approach:
                Arrival();
                // the hold starts as the approach ends: the opponent's note shows only its tail from here
                if (_running && pressTime > 0 && !mustHit) arrowGraphic!.Enabled = false;
                break;
            case Step.Hold:
                if (mustHit) break;
                GameManager.Instance?.onEnemyRelease?.Invoke(dir);
                Dispose();
                break;
            case Step.Overrun:
                Check();
                Dispose();
                break;
        }
    }

    private void Arrival()
    {
        ArrowManager.Instance?.NoteArrived(this);
        var game = GameManager.Instance;
        if (game == null) return;
        if (!mustHit)
        {
            game.onEnemyClick?.Invoke(dir);
            if (pressTime <= 0)
            {
                Dispose();
                game.onEnemyRelease?.Invoke(dir);
            }
            return;
        }
        if (!ApplicationSetting.Instance.isAutoPlay) return;
        int lane = (int)dir;
        float hold = pressTime > 0 ? pressTime / 1000f : AutoTapRelease;
        game.Press(lane);
        game.ScheduleRelease(lane, hold);
    }
}
