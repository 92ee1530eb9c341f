using System.Numerics;
using Arrowsong.Core;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Rhythm.Judging;

namespace Arrowsong.Rhythm;

/// <summary>
/// One note on screen: a head and, for a hold, a tail. It is a view of one <see cref="PlayNote"/>: each frame the
/// note manager places it from the note's time and the match clock alone (distance above its lane target =
/// (note time − clock) × speed), so a note is where the music says whatever the frame rate, and nothing has to be
/// caught up. Whether a player's note was hit is the judge's business, not the picture's. The pool owns every
/// instance; <see cref="Bind"/> gives it a note to show and <see cref="Unbind"/> takes it back.
/// </summary>
public sealed class Arrow : Component, IPooled
{
    private const float TailWidth = 0.5f;

    /// <summary>The head; set in the template.</summary>
    public SpriteRenderer? arrowGraphic;

    /// <summary>The hold tail, on a child object; stretched to any height.</summary>
    public SpriteRenderer? line;

    public ArrowDirection dir;

    /// <summary>True for the player's note, false for the opponent's.</summary>
    public bool isPlayers;

    /// <summary>Hold length in milliseconds; 0 or less for a tap.</summary>
    public float holdMs;

    /// <summary>The chart entry's action name; actions fire from the timeline, not from the note.</summary>
    public string action = "";

    /// <summary>The chart time of the note shown, in seconds.</summary>
    public float chartTime;

    [RuntimeState] private PlayNote? _note;
    [RuntimeState] private bool _inPool;
    [RuntimeState] private ComponentPool<Arrow>? _pool;
    private float _x, _targetY, _speed;
    private double _overrun;
    private bool _hidden;

    /// <summary>The note shown, null while the object is free.</summary>
    public PlayNote? Note => _note;

    /// <summary>True while the object shows a note.</summary>
    public bool IsRunning => _note != null;

    bool IPooled.InPool { get => _inPool; set => _inPool = value; }

    /// <summary>True while the object is free in its pool.</summary>
    public bool InPool => _inPool;

    /// <summary>
    /// Shows <paramref name="note"/> on a lane whose target is at (<paramref name="x"/>, <paramref name="targetY"/>)
    /// in the local space of the object the note hangs under, moving <paramref name="speed"/> units a second, and
    /// running on past the target for <paramref name="overrun"/> seconds after its end when it is not played. A
    /// <paramref name="hidden"/> note plays but shows nothing.
    /// </summary>
    public void Bind(PlayNote note, ComponentPool<Arrow>? pool, Sprite? head, Sprite? tail, ArrowDirection direction,
        float x, float targetY, float speed, double overrun, string? noteAction, bool hidden)
    {
        _note = note;
        _pool = pool;
        isPlayers = note.Player;
        dir = direction;
        chartTime = (float)note.Time;
        holdMs = note.IsHold ? (note.EndUs - note.TimeUs) / 1000f : 0f;
        action = noteAction ?? "";
        _x = x;
        _targetY = targetY;
        _speed = speed;
        _overrun = overrun;
        _hidden = hidden;

        var headRenderer = arrowGraphic!;
        headRenderer.Sprite = head;
        headRenderer.Enabled = !_hidden;
        var tailRenderer = line;
        if (tailRenderer != null)
        {
            tailRenderer.Enabled = note.IsHold && !_hidden;
            if (note.IsHold)
            {
                tailRenderer.Sprite = tail;
                tailRenderer.Transform.LocalPosition = Vector2.Zero;
                tailRenderer.Transform.Rotation = 180f;
                tailRenderer.SortingOrder = note.Player ? 98 : 96;
                tailRenderer.DrawSize = new Vector2(TailWidth, _speed * (float)(note.End - note.Time));
            }
        }
    }

    /// <summary>
    /// Draws the note as the clock stands at <paramref name="now"/> (chart seconds; <paramref name="nowUs"/> the same
    /// in whole microseconds, in which the decisions are made, as the judge makes them, so a note and its judgement
    /// agree on the instant). False once there is nothing left to draw: a tap played, a hold's tail ended, a missed
    /// note run past its lane.
    /// </summary>
    public bool Show(double now, long nowUs)
    {
        var note = _note;
        if (note == null) return false;
        double time = note.Time, end = note.End;
        bool played = note.Player ? note.State is NoteState.Holding or NoteState.Done : nowUs >= note.TimeUs;
        if (played && (!note.IsHold || nowUs >= note.EndUs || note.State == NoteState.Done && note.Player)) return false;
        if (!played && now > end + _overrun) return false;

        float y = _targetY + (float)((time - now) * _speed);
        var t = Transform;
        t.LocalPosition = new Vector2(_x, y);
        if (played)
        {
            // a hold being played: the head is gone and the tail is drawn from the lane target up only
            arrowGraphic!.Enabled = false;
            var tail = line;
            if (tail != null)
            {
                float done = (float)(Math.Max(0, now - time) * _speed);
                tail.Transform.LocalPosition = new Vector2(0f, done);
                tail.DrawSize = new Vector2(TailWidth, Math.Max(0f, (float)((end - Math.Max(now, time)) * _speed)));
            }
        }
        return true;
    }

    /// <summary>Forgets the note shown.</summary>
    public void Unbind() => _note = null;

    /// <summary>Stops showing the note and goes back to the pool; harmless on an object already back.</summary>
    public void Dispose()
    {
        if (_inPool) return;
        bool wasShowing = _note != null;
        Unbind();
        if (_pool != null) _pool.Despawn(this);
        else if (wasShowing) GameObject.SetActive(false);
    }
}
