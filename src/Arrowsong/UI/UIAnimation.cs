using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Tweens;

namespace Arrowsong.UI;

/// <summary>
/// Animates a popup's showing and hiding: by default the panel (the first child, so a dimming backdrop on the root
/// stays still) grows from nothing with a slight overshoot and shrinks away again; with <see cref="showKey"/> or
/// <see cref="hideKey"/> the tweens authored under that identifier play instead. Everything runs on real time, so
/// a popup opened while the game clock is stopped (the pause popup) still animates. A new show or hide stops the
/// animation still running, so a popup reopened while it is closing stays open.
/// </summary>
public sealed class UIAnimation : Component
{
    /// <summary>True: the scale animation acts on the first child; false: on this object.</summary>
    public bool isChild = true;

    /// <summary>Length of the show animation, in seconds.</summary>
    public float durationShow = 0.5f;

    /// <summary>Length of the hide animation, in seconds.</summary>
    public float durationHide = 0.25f;

    /// <summary>When set, the identifier of the authored tweens that make up the show animation.</summary>
    public string showKey = "";

    /// <summary>When set, the identifier of the authored tweens that make up the hide animation.</summary>
    public string hideKey = "";

    private Tween? _running;

    protected override void OnDestroy() => Stop();

    /// <summary>Plays the show animation; <paramref name="callback"/> runs when it ends.</summary>
    public void Show(Action? callback = null)
    {
        Stop();
        if (string.IsNullOrEmpty(showKey))
        {
            var target = Target;
            target.LocalScale = System.Numerics.Vector2.Zero;
            _running = Finish(target.TweenScale(1f, durationShow).WithEase(Ease.OutBack), callback);
            return;
        }
        Tweener.Restart(showKey);
        _running = Finish(Timing(durationShow), callback);
    }

    /// <summary>Plays the hide animation; <paramref name="callback"/> runs when it ends.</summary>
    public void Hide(Action? callback = null)
    {
        Stop();
        if (string.IsNullOrEmpty(hideKey))
        {
            if (!string.IsNullOrEmpty(showKey)) Tweener.Rewind(showKey, includeDelay: true);
            var target = Target;
            target.LocalScale = System.Numerics.Vector2.One;
            _running = Finish(target.TweenScale(0f, durationHide).WithEase(Ease.Linear), callback);
            return;
        }
        Tweener.Restart(hideKey);
        string hide = hideKey, show = showKey;
        _running = Finish(Timing(durationHide), () =>
        {
            try { callback?.Invoke(); }
            finally
            {
                Tweener.Rewind(hide, includeDelay: true);
                if (!string.IsNullOrEmpty(show)) Tweener.Rewind(show, includeDelay: true);
            }
        });
    }

    /// <summary>Whether a show or hide animation is still running.</summary>
    public bool IsAnimating => _running is { IsAlive: true };

    private Transform Target => isChild && Transform.ChildCount > 0 ? Transform.GetChild(0) : Transform;

    // a tween that only measures time: the authored tweens do the visible work
    private ValueTween Timing(float seconds) => Tweener.Number(0f, 1f, seconds, static _ => { }).WithTarget(this);

    private static Tween Finish(ValueTween tween, Action? callback)
    {
        tween.WithRealTime();
        if (callback != null) tween.WhenCompleted(callback);
        return tween;
    }

    private void Stop()
    {
        _running?.Kill();
        _running = null;
    }
}
