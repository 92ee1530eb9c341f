using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Tweens;
using Arrowsong.Rhythm;

namespace Arrowsong.Match.Stage.Scripts;

/// <summary>On <see cref="action"/> a sprite fades in, on the next firing out again, and so on.</summary>
public sealed class Fade : Component
{
    /// <summary>True: the next firing fades out (alpha to 0); false: in (alpha to 1).</summary>
    public bool isZiczac;

    public string action = "";

    /// <summary>Seconds of each fade.</summary>
    public float time;

    public SpriteRenderer? sr;

    protected override void Start()
    {
        if (action.Length == 0) return;
        ArrowManager.Instance?.AddAction(action, Toggle);
        // both fades made now and held, so even the first firings allocate nothing during the match
        if (sr != null && time > 0f)
        {
            _fadedSprite = sr;
            _fadeIn = sr.TweenFade(1f, time).KeepAfterComplete();
            _fadeIn.Pause();
            _fadeOut = sr.TweenFade(0f, time).KeepAfterComplete();
            _fadeOut.Pause();
        }
    }

    // the two fades, kept and played again from wherever the alpha is, so a firing during a match allocates nothing
    private Tween? _fadeIn, _fadeOut;
    private SpriteRenderer? _fadedSprite;

    private void Toggle()
    {
        if (sr != null)
        {
            bool outward = isZiczac;
            var kept = outward ? _fadeOut : _fadeIn;
            var other = outward ? _fadeIn : _fadeOut;
            if (kept is { IsAlive: true } && ReferenceEquals(_fadedSprite, sr))
            {
                other?.Pause();
                kept.RestartFromCurrent();
            }
            else
            {
                if (!ReferenceEquals(_fadedSprite, sr))
                {
                    // a first firing (or another sprite): whatever fade ran on it stops, as a new fade always did
                    sr.KillTweens();
                    _fadeIn = _fadeOut = other = null;
                    _fadedSprite = sr;
                }
                other?.Pause();
                var made = sr.TweenFade(outward ? 0f : 1f, time).KeepAfterComplete();
                if (outward) _fadeOut = made;
                else _fadeIn = made;
            }
        }
        isZiczac = !isZiczac;
    }
}
