using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Tweens;
using Arrowsong.Rhythm;

namespace Arrowsong.Match.Stage.Scripts;

/// <summary>Brings its object's sprite to full colour (opaque white tint over half a second) on "Fade".</summary>
public sealed class SpriteWhitenOnAction : Component
{
    public const string ActionName = "Fade";
    public const float Seconds = 0.5f;

    private SpriteRenderer? _sprite;

    protected override void Start()
    {
        _sprite = GetComponent<SpriteRenderer>();
        ArrowManager.Instance?.AddAction(ActionName, Whiten);
    }

    private void Whiten() => _sprite?.TweenColor(Color.White, Seconds);
}
