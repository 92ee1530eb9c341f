using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Tweens;

namespace Arrowsong.Match.Stage.Scripts;

/// <summary>Fades its object's sprite in (alpha to 1 over half a second) on "Opponent_Fade".</summary>
public sealed class SpriteFadeInOnAction : MatchPart
{
    public const string ActionName = "Opponent_Fade";
    public const float Seconds = 0.5f;

    private SpriteRenderer? _sprite;

    // made at the start and held; each firing plays it again from wherever the alpha is (no tween per firing)
    private Tween? _fade;

    protected override void Started()
    {
        _sprite = GetComponent<SpriteRenderer>();
        if (_sprite == null) return;
        _fade = _sprite.TweenFade(1f, Seconds).KeepAfterComplete();
        _fade.Pause();
    }

    protected override void Joined(MatchSession match) => Keep(match.Notes?.AddAction(ActionName, FadeIn));

    private void FadeIn()
    {
        if (_sprite == null) return;
        if (_fade is { IsAlive: true }) _fade.RestartFromCurrent();
        else _fade = _sprite.TweenFade(1f, Seconds).KeepAfterComplete();
    }
}
