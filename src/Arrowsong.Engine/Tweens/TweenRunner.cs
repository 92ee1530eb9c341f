using Arrowsong.Engine.Logging;

namespace Arrowsong.Engine.Tweens;

/// <summary>
/// Runs every top-level tween once per frame, in the order they were made. Tweens made during the update wait
/// for the next frame; killed ones are dropped after it. Nothing here allocates while tweens merely run.
/// </summary>
public sealed class TweenRunner
{
    private Tween[] _items = new Tween[64];
    private int _count;

    /// <summary>The ease a new property tween gets (Out Quad: quick start, gentle stop).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Live top-level tweens (playing, paused or kept after completing).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++)
                if (!_items[i].IsRemovable) n++;
            return n;
        }
    }

    internal T Add<T>(T tween) where T : Tween
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = tween;
        tween.runner = this;
        return tween;
    }

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        int n = _count; // tweens added by callbacks start next frame
        for (int i = 0; i < n; i++)
        {
            var tween = _items[i];
            if (tween.IsRemovable) continue;
            try { tween.Tick(deltaTime, unscaledDeltaTime); }
            catch (Exception e)
            {
                // a setter that throws would throw every frame: report once and stop the tween
                Log.Error($"Exception while updating {tween.Describe()}; it was stopped: {e}");
                tween.Kill();
            }
        }
        Compact();
    }

    /// <summary>Kills every tween; with <paramref name="complete"/> each jumps to its end and completes first.</summary>
    public int KillAll(bool complete)
    {
        int n = _count, done = 0;
        for (int i = 0; i < n; i++)
        {
            var t = _items[i];
            if (t.IsRemovable) continue;
            t.Kill(complete);
            done++;
        }
        return done;
    }

    /// <summary>Kills the tweens whose id equals <paramref name="idOrTarget"/> or whose target is it.</summary>
    public int Kill(object idOrTarget, bool complete = false) => Apply(idOrTarget, TweenControl.Kill, complete);
    public int Complete(object idOrTarget) => Apply(idOrTarget, TweenControl.Complete, false);
    public int Play(object idOrTarget) => Apply(idOrTarget, TweenControl.Play, false);
    public int Pause(object idOrTarget) => Apply(idOrTarget, TweenControl.Pause, false);
    public int Rewind(object idOrTarget, bool includeDelay = true) => Apply(idOrTarget, TweenControl.Rewind, includeDelay);
    public int Restart(object idOrTarget, bool includeDelay = true) => Apply(idOrTarget, TweenControl.Restart, includeDelay);

    /// <summary>Live tweens (playing, paused or kept) matching an id or target.</summary>
    public int CountOf(object idOrTarget)
    {
        int n = 0;
        for (int i = 0; i < _count; i++)
            if (!_items[i].IsRemovable && Matches(_items[i], idOrTarget)) n++;
        return n;
    }

    /// <summary>Whether a tween matching an id or target is playing now.</summary>
    public bool IsPlaying(object idOrTarget)
    {
        for (int i = 0; i < _count; i++)
        {
            var t = _items[i];
            if (!t.IsRemovable && t.IsPlaying && Matches(t, idOrTarget)) return true;
        }
        return false;
    }

    private int Apply(object idOrTarget, TweenControl control, bool flag)
    {
        ArgumentNullException.ThrowIfNull(idOrTarget);
        int n = _count, done = 0; // tweens made by the callbacks this runs are left alone
        for (int i = 0; i < n; i++)
        {
            var t = _items[i];
            if (t.IsRemovable || !Matches(t, idOrTarget)) continue;
            done++;
            switch (control)
            {
                case TweenControl.Kill: t.Kill(flag); break;
                case TweenControl.Complete: t.Complete(); break;
                case TweenControl.Play: t.Play(); break;
                case TweenControl.Pause: t.Pause(); break;
                case TweenControl.Rewind: t.Rewind(flag); break;
                case TweenControl.Restart: t.Restart(flag); break;
            }
        }
        return done;
    }

    private static bool Matches(Tween t, object key) =>
        ReferenceEquals(t.target, key) || (t.id != null && t.id.Equals(key));

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var t = _items[r];
            if (t.IsRemovable) continue;
            _items[w++] = t;
        }
        if (w == _count) return;
        Array.Clear(_items, w, _count - w);
        _count = w;
    }

    private enum TweenControl { Kill, Complete, Play, Pause, Rewind, Restart }
}
