using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Tweens;

namespace Arrowsong.Match.Stage.Scripts;

/// <summary>
/// One flash of a sprite: alpha up to 1 and back to where it rested. A flash started while one is still running
/// starts again from the resting alpha, so the sprite always comes back to rest (two flashes side by side would
/// leave it stuck half lit).
/// </summary>
internal sealed class SpriteFlash
{
    private Tween? _running;
    private float _restAlpha;

    public void Play(SpriteRenderer? sprite, float halfSeconds)
    {
        if (sprite == null) return;
        if (_running is { IsAlive: true, IsComplete: false })
        {
            _running.Kill();
            sprite.Color = sprite.Color.WithAlpha(_restAlpha);
        }
        else _restAlpha = sprite.Color.A;
        _running = sprite.TweenFade(1f, halfSeconds).WithLoops(2, LoopType.YoYo);
    }
}
