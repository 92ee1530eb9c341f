using System.Numerics;
using Arrowsong.Core;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Physics;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Tweens;
using Arrowsong.Match;

namespace Arrowsong.Rhythm;

/// <summary>
/// One note on screen: a head and, for a hold, a tail. A single tween sequence carries it down its lane to the lane
/// button (the approach), through its hold, and on past the button (the overrun), reporting to the match on the way.
/// The pool owns every instance; <see cref="Init"/> starts a fresh run each time one is handed out.
/// </summary>
public sealed class Arrow : Component
{
    // a tap that auto-play presses is let go this long after (seconds)
    private const float AutoTapRelease = 0.1f;
    private const float TailWidth = 0.5f;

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

    /// <summary>The note's run.</summary>
    public Sequence? mySequence;

    /// <summary>The chart entry's action name; actions fire from the timeline, not from the note.</summary>
    public string action = "";

    /// <summary>The chart time of the entry the note was placed for, in seconds of music.</summary>
    public float chartTime;

    // the run's callbacks, made once per instance so that a run allocates no closures
    private readonly Action _onArrival;
    private readonly Action _onHoldStart;
    private readonly Action _onHoldEnd;
    private readonly Action _onOverrunEnd;
    private bool _running;
    private int _run;

    public Arrow()
    {
        _onArrival = Arrival;
        _onHoldStart = HoldStart;
        _onHoldEnd = HoldEnd;
        _onOverrunEnd = OverrunEnd;
    }

    /// <summary>True from <see cref="Init"/> until the note goes back to the pool.</summary>
    public bool IsRunning => _running;

    /// <summary>Counts the runs of this instance, so a holder can tell a later run of the same object from its own.</summary>
    public int Run => _run;

    public bool IsHold => pressTime > 0;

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
        float v = travel > 0 ? length / travel : 0f;
        float holdSeconds = pressTime / 1000f;
        var tail = this.line;
        if (tail != null)
        {
            if (pressTime > 0)
            {
                tail.Enabled = true;
                tail.Sprite = line;
                tail.DrawSize = new Vector2(TailWidth, v * holdSeconds);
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

        var t = Transform;
        var run = Tweener.Sequence();
        run.Then(t.TweenLocalMoveY(to, duration).WithEase(Ease.Linear).WhenCompleted(_onArrival));
        if (pressTime > 0)
            run.Then(t.TweenLocalMoveY(-v * holdSeconds, holdSeconds).Relative().WithEase(Ease.Linear)
                .WhenStarted(_onHoldStart).WhenCompleted(_onHoldEnd));
        if (mustHit || pressTime <= 0)
            run.Then(t.TweenLocalMoveY(-length / 2f, duration / 2f).Relative().WithEase(Ease.Linear).WhenCompleted(_onOverrunEnd));
        run.WithTarget(this);
        mySequence = run;
    }

    /// <summary>
    /// Moves the run on by <paramref name="seconds"/> at once, as if it had been placed that much earlier; what it
    /// passes on the way (its arrival, its hold) happens now.
    /// </summary>
    public void Advance(float seconds)
    {
        if (!_running || mySequence == null || seconds <= 0) return;
        mySequence.Seek(mySequence.Elapsed + seconds, play: mySequence.IsPlaying);
    }

    /// <summary>A lane button has hit the note: a tap goes at once, a hold loses its head and runs on.</summary>
    public void Press()
    {
        if (!_running) return;
        isHit = true;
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
        mySequence?.Kill(complete: false);
        mySequence = null;
        var manager = ArrowManager.Instance;
        if (manager == null) return;
        manager.NoteEnded(this);
        if (manager.arrowPool != null) manager.arrowPool.Despawn(this);
        else GameObject.SetActive(false);
    }

    public void Pause() => mySequence?.Pause();

    public void Resume() => mySequence?.Play();

    /// <summary>The miss test at the end of the run: the player's note that nobody hit counts as missed.</summary>
    internal void Check()
    {
        if (!mustHit || isHit) return;
        var game = GameManager.Instance;
        if (game == null) return;
        game.Miss();
        game.RemoveHealth();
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

    private void HoldStart()
    {
        if (!mustHit) arrowGraphic!.Enabled = false;
    }

    private void HoldEnd()
    {
        if (mustHit) return;
        var game = GameManager.Instance;
        game?.onEnemyRelease?.Invoke(dir);
        Dispose();
    }

    private void OverrunEnd()
    {
        Check();
        Dispose();
    }
}
