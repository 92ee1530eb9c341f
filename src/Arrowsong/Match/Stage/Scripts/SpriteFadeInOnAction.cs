using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Tweens;
using Arrowsong.Rhythm;

namespace Arrowsong.Match.Stage.Scripts;

/// <summary>Fades its object's sprite in (alpha to 1 over half a second) on "Opponent_Fade".</summary>
public sealed class SpriteFadeInOnAction : Component
{
    public const string ActionName = "Opponent_Fade";
    public const float Seconds = 0.5f;

    private SpriteRenderer? _sprite;

    protected override void Start()
    {
        _sprite = GetComponent<SpriteRenderer>();
        ArrowManager.Instance?.AddAction(ActionName, FadeIn);
    }

    private void FadeIn() => _sprite?.TweenFade(1f, Seconds);
}
