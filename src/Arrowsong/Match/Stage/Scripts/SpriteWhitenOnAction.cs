using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Tweens;

namespace Arrowsong.Match.Stage.Scripts;

/// <summary>Brings its object's sprite to full colour (opaque white tint over half a second) on "Fade".</summary>
public sealed class SpriteWhitenOnAction : MatchPart
{
    public const string ActionName = "Fade";
    public const float Seconds = 0.5f;

    private SpriteRenderer? _sprite;

    protected override void Started() => _sprite = GetComponent<SpriteRenderer>();

    protected override void Joined(MatchSession match) => Keep(match.Notes?.AddAction(ActionName, Whiten));

    private void Whiten() => _sprite?.TweenColor(Color.White, Seconds);
}
