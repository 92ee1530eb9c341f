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
        if (action.Length > 0) ArrowManager.Instance?.AddAction(action, Toggle);
    }

    private void Toggle()
    {
        if (sr != null)
        {
            sr.KillTweens();
            sr.TweenFade(isZiczac ? 0f : 1f, time);
        }
        isZiczac = !isZiczac;
    }
}
