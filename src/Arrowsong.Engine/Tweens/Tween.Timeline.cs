namespace Arrowsong.Engine.Tweens;

// The timeline: how a tween moves along its delay and loops, and which callbacks run on the way.
public abstract partial class Tween
{
    // Times within this of an end count as reached, so float frame steps that add up to a hair under a tween's
    // length do not cost an extra frame (seconds).
    private const double EndTolerance = 1e-5;

    /// <summary>One tween update of a top-level tween: advance on its clock by this frame's step.</summary>
    internal void Tick(float deltaTime, float unscaledDeltaTime)
    {
        if (!_playing || _complete || _killed) return;
        if (LostTarget())
        {
            // the object is gone: stop without completing and without touching it again
            Kill();
            return;
        }
        double step = realTime ? unscaledDeltaTime : deltaTime;
        if (step <= 0) return;
        MoveTo(Math.Min(_time + step, Span), fire: true);
        if (_complete && !_killed && !keepAfterComplete) Kill();
    }

    /// <summary>
    /// Moves to a timeline position (delay included). Forward moves with <paramref name="fire"/> run the start,
    /// update, loop and completion callbacks passed on the way; backward moves only set values.
    /// </summary>
    internal void MoveTo(double to, bool fire)
    {
        var root = Root;
        int epoch = root._epoch;
        double from = _time;
        bool forward = to >= from;
        fire &= forward;
        _time = to;

        if (to < delay || to < 0)
        {
            // waiting in the delay (or before the start inside a sequence)
            if (_started && from >= delay) RenderBeforeStart();
            _loopsDone = 0;
            _complete = false;
            _startFired = false;
            return;
        }

        if (!Begin(fire, root, epoch)) return;

        double p = to - delay;
        double total = loops < 0 ? double.PositiveInfinity : duration * loops;

        if (duration <= 0)
        {
            MoveInstant(fire, root, epoch);
            return;
        }
        if (double.IsPositiveInfinity(duration))
        {
            // a sequence holding an endless loop: one loop that never ends
            Render(p, 0f, fire);
            if (fire && !Halted(root, epoch)) Invoke(onUpdate, "update");
            return;
        }

        bool reachesEnd = p >= total - EndTolerance;
        long counted = reachesEnd ? loops : (long)Math.Floor((p + EndTolerance) / duration);

        if (fire)
        {
            // report each loop end passed on the way; the last one is reported with the completion below
            while (_loopsDone < counted && !(reachesEnd && _loopsDone == loops - 1))
            {
                bool backward = loopType == LoopType.YoYo && (_loopsDone & 1) == 1;
                Render(backward ? 0 : duration, backward ? 0f : 1f, fire);
                if (Halted(root, epoch)) return;
                _loopsDone++;
                Invoke(onLoopComplete, "loop");
                if (Halted(root, epoch)) return;
                if (loopType == LoopType.Restart) OnLoopRestart();
                if (Halted(root, epoch)) return;
            }
        }
        else
        {
            _loopsDone = Math.Min(counted, reachesEnd ? loops - 1 : counted);
            _complete = false;
        }

        if (reachesEnd)
        {
            bool endsBackward = loopType == LoopType.YoYo && (loops & 1) == 0;
            Render(endsBackward ? 0 : duration, endsBackward ? 0f : 1f, fire);
            if (!fire || Halted(root, epoch)) return;
            Invoke(onUpdate, "update");
            if (Halted(root, epoch)) return;
            if (_loopsDone < loops)
            {
                _loopsDone = loops;
                Invoke(onLoopComplete, "loop");
                if (Halted(root, epoch)) return;
            }
            _complete = true;
            Invoke(onComplete, "complete");
            return;
        }

        // a position inside a loop; a boundary counts as the start of the next loop
        double q = Math.Max(p, counted * duration);
        long loop = (long)Math.Floor(q / duration);
        double local = Math.Min(duration, q - loop * duration);
        bool mirrored = loopType == LoopType.YoYo && (loop & 1) == 1;
        double pos = mirrored ? duration - local : local;
        Render(pos, (float)(pos / duration), fire);
        if (fire && !Halted(root, epoch)) Invoke(onUpdate, "update");
    }

    private void MoveInstant(bool fire, Tween root, int epoch)
    {
        // a zero-length tween: every loop passes at once; an endless one completes one loop per update
        Render(duration, 1f, fire);
        if (!fire || Halted(root, epoch)) return;
        Invoke(onUpdate, "update");
        if (Halted(root, epoch)) return;
        long target = loops < 0 ? _loopsDone + 1 : loops;
        while (_loopsDone < target)
        {
            _loopsDone++;
            Invoke(onLoopComplete, "loop");
            if (Halted(root, epoch)) return;
        }
        if (loops < 0) return;
        _complete = true;
        Invoke(onComplete, "complete");
    }

    /// <summary>Goes to the end of the timeline; an endless tween goes to the end values of a forward loop.</summary>
    internal void JumpToEnd(bool fire)
    {
        if (!double.IsPositiveInfinity(Span))
        {
            MoveTo(Span, fire);
            return;
        }
        var root = Root;
        int epoch = root._epoch;
        if (!Begin(fire, root, epoch)) return;
        RenderEndless(fire);
        if (Halted(root, epoch)) return;
        _complete = true;
        if (!fire) return;
        Invoke(onUpdate, "update");
        if (Halted(root, epoch)) return;
        Invoke(onComplete, "complete");
    }

    /// <summary>True when a callback killed or moved the top-level tween, so the running update must stop.</summary>
    internal static bool Halted(Tween root, int epoch) => root._killed || root._epoch != epoch;

    /// <summary>
    /// The first step of a run: takes the start values once and fires the start callback once (when firing).
    /// False when that callback halted the tween.
    /// </summary>
    private bool Begin(bool fire, Tween root, int epoch)
    {
        if (!_started)
        {
            _started = true;
            CaptureStart();
        }
        if (fire && !_startFired)
        {
            _startFired = true;
            Invoke(onStart, "start");
            if (Halted(root, epoch)) return false;
        }
        return true;
    }
}
