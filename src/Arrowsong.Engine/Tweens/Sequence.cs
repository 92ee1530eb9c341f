namespace Arrowsong.Engine.Tweens;

/// <summary>
/// Tweens laid out on one timeline and played as one. A time cursor marks the end of the sequence: appending
/// places a tween at the cursor and moves the cursor to the latest end, a wait moves it forward. A sequence can
/// only be built before it starts; its tweens are then controlled through it. An endless loop inside never ends,
/// so nothing can be appended after it.
/// </summary>
public sealed class Sequence : Tween
{
    private Tween[] _items = new Tween[4];
    private double[] _starts = new double[4]; // kept in ascending order; equal starts keep the order they were added in
    private int _count;
    private double _lastStart;
    private double _prevLocal;

    internal Sequence() : base(Ease.Linear) { }

    /// <summary>Where the next appended tween goes: the latest end so far (seconds).</summary>
    public double Cursor => duration;

    public int Count => _count;

    /// <summary>Appends a tween at the cursor.</summary>
    public Sequence Then(Tween tween)
    {
        RequireFiniteCursor(nameof(Then));
        _lastStart = duration;
        Place(tween, duration);
        return this;
    }

    /// <summary>Runs a tween alongside the last appended one (from the same start time).</summary>
    public Sequence Alongside(Tween tween)
    {
        Place(tween, _lastStart);
        return this;
    }

    /// <summary>Places a tween at a time in seconds from the start of the sequence.</summary>
    public Sequence InsertAt(float seconds, Tween tween)
    {
        Place(tween, TweenOptions.CheckSeconds(seconds, "insert time"));
        return this;
    }

    /// <summary>Moves the cursor forward by a pause of the given seconds.</summary>
    public Sequence Wait(float seconds)
    {
        RequireFiniteCursor(nameof(Wait));
        RequireEditable();
        duration += TweenOptions.CheckSeconds(seconds, "wait");
        return this;
    }

    /// <summary>Runs a callback at the cursor.</summary>
    public Sequence ThenCall(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        RequireFiniteCursor(nameof(ThenCall));
        PlaceCall(duration, callback);
        return this;
    }

    /// <summary>Runs a callback at a time in seconds from the start of the sequence.</summary>
    public Sequence CallAt(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        PlaceCall(TweenOptions.CheckSeconds(seconds, "callback time"), callback);
        return this;
    }

    private void PlaceCall(double at, Action callback)
    {
        var point = new IntervalTween(0f);
        point.onComplete = callback;
        Place(point, at);
    }

    private void Place(Tween tween, double start)
    {
        ArgumentNullException.ThrowIfNull(tween);
        RequireEditable();
        tween.AttachTo(this);
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _starts, _count * 2);
        }
        int at = _count;
        while (at > 0 && _starts[at - 1] > start) at--;
        Array.Copy(_items, at, _items, at + 1, _count - at);
        Array.Copy(_starts, at, _starts, at + 1, _count - at);
        _items[at] = tween;
        _starts[at] = start;
        _count++;
        duration = Math.Max(duration, start + tween.Span);
    }

    private void RequireEditable()
    {
        if (HasStarted || TimelinePosition > 0)
            throw new InvalidOperationException("A sequence cannot be changed once it has started.");
        if (IsNested)
            throw new InvalidOperationException("A sequence cannot be changed once it is part of another sequence.");
        if (!IsAlive)
            throw new InvalidOperationException("A killed sequence cannot be changed.");
    }

    private void RequireFiniteCursor(string operation)
    {
        if (double.IsPositiveInfinity(duration))
            throw new InvalidOperationException(
                $"{operation}: the sequence holds an endless loop, which never ends, so nothing can follow it. Use InsertAt or Alongside instead.");
    }

    protected override void Render(double position, float progress, bool fire)
    {
        double local = position;
        if (!double.IsPositiveInfinity(duration) && (ease != Ease.Linear || customEase != null || curveEase != null))
            local = EaseProgress(progress) * duration;
        double from = _prevLocal;
        _prevLocal = local;
        var root = Root;
        int epoch = root.Epoch;
        if (local >= from)
        {
            for (int i = 0; i < _count; i++)
            {
                double start = _starts[i];
                if (start > local) break;
                var tween = _items[i];
                double to = Math.Min(local - start, tween.Span);
                if (tween.HasStarted && tween.TimelinePosition == to) continue;
                tween.MoveTo(to, fire);
                if (Halted(root, epoch)) return;
            }
        }
        else
        {
            // backwards (a yo-yo loop, a rewind): undo in reverse order so the earliest start values win;
            // a tween reached exactly at its start counts as not yet begun, so playing forward again runs it again
            for (int i = _count - 1; i >= 0; i--)
            {
                var tween = _items[i];
                double to = local - _starts[i];
                to = to <= 0 ? BeforeStart : Math.Min(to, tween.Span);
                if (tween.TimelinePosition == to) continue;
                tween.MoveTo(to, false);
            }
        }
    }

    protected override void RenderBeforeStart() => OnLoopRestart();

    protected override void OnLoopRestart()
    {
        for (int i = _count - 1; i >= 0; i--)
            if (_items[i].TimelinePosition != BeforeStart) _items[i].MoveTo(BeforeStart, false);
        _prevLocal = 0;
    }

    protected override void RenderEndless(bool fire)
    {
        var root = Root;
        int epoch = root.Epoch;
        for (int i = 0; i < _count; i++)
        {
            _items[i].JumpToEnd(fire);
            if (Halted(root, epoch)) return;
        }
    }

    internal override bool LostTarget()
    {
        if (base.LostTarget()) return true;
        for (int i = 0; i < _count; i++)
            if (_items[i].LostTarget()) return true;
        return false;
    }
}
