using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Tweens;

namespace Arrowsong.Match.Stage.Scripts;

/// <summary>On <see cref="action"/> a sprite fades in, on the next firing out again, and so on.</summary>
public sealed class Fade : MatchPart
{
    /// <summary>True: the next firing fades out (alpha to 0); false: in (alpha to 1).</summary>
    public bool isZiczac;

    public string action = "";

    /// <summary>Seconds of each fade.</summary>
    public float time;

    public SpriteRenderer? sr;

    // the two fades, made at the start and held, each played again from wherever the alpha stands: a firing during
    // a match allocates nothing
    private Tween? _fadeIn, _fadeOut;

    protected override void Started()
    {
        if (action.Length == 0 || sr == null || time <= 0f) return;
        _fadeIn = sr.TweenFade(1f, time).KeepAfterComplete();
        _fadeIn.Pause();
        _fadeOut = sr.TweenFade(0f, time).KeepAfterComplete();
        _fadeOut.Pause();
    }

    protected override void Joined(MatchSession match)
    {
        if (action.Length > 0) Keep(match.Notes?.AddAction(action, Toggle));
    }

    private void Toggle()
    {
        if (sr != null)
        {
            bool outward = isZiczac;
            (outward ? _fadeIn : _fadeOut)?.Pause();
            ref var kept = ref outward ? ref _fadeOut : ref _fadeIn;
            if (kept is { IsAlive: true }) kept.RestartFromCurrent();
            else
            {
                // not made at the start, or ended by something else; the very first fade stops whatever ran on the sprite
                if (_fadeIn == null && _fadeOut == null) sr.KillTweens();
                kept = sr.TweenFade(outward ? 0f : 1f, time).KeepAfterComplete();
            }
        }
        isZiczac = !isZiczac;
    }
}
