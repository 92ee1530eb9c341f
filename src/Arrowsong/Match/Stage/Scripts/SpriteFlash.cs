using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Tweens;

namespace Arrowsong.Match.Stage.Scripts;

/// <summary>
/// One flash of a sprite: alpha up to 1 and back to where it rested. A flash started while one is still running
/// starts again from the resting alpha, so the sprite always comes back to rest (two flashes side by side would
/// leave it stuck half lit). The fade is kept, made ahead by <see cref="Prepare"/>, and restarted for each flash of
/// the same sprite from the same resting alpha, so a flash during a match allocates nothing.
/// </summary>
internal sealed class SpriteFlash
{
    private Tween? _running;
    private SpriteRenderer? _sprite;
    private float _halfSeconds;
    private float _restAlpha;
    // the fade was made by Prepare and has not played yet
    private bool _prepared;

    /// <summary>Makes the fade of the first flash now (paused), so that the first flash allocates nothing either.</summary>
    public void Prepare(SpriteRenderer? sprite, float halfSeconds)
    {
        if (sprite == null || _running != null) return;
        Make(sprite, halfSeconds);
        _running!.Pause();
        _prepared = true;
    }

    public void Play(SpriteRenderer? sprite, float halfSeconds)
    {
        if (sprite == null) return;
        bool same = _running is { IsAlive: true } && ReferenceEquals(sprite, _sprite) && halfSeconds == _halfSeconds;
        if (_prepared)
        {
            _prepared = false;
            // the prepared fade has read nothing yet: it serves if the sprite still rests where it did
            if (same && sprite.Color.A == _restAlpha)
            {
                _running!.Restart();
                return;
            }
            _running?.Kill();
        }
        else if (_running is { IsAlive: true, IsComplete: false })
        {
            // mid-flash: back to rest, and the flash starts over from there
            sprite.Color = sprite.Color.WithAlpha(_restAlpha);
            if (same)
            {
                _running.Restart();
                return;
            }
            _running.Kill();
        }
        else
        {
            // the kept fade starts from the alpha it first read: it serves only while the sprite rests there
            if (same && sprite.Color.A == _restAlpha)
            {
                _running!.Restart();
                return;
            }
            _running?.Kill();
        }
        Make(sprite, halfSeconds);
    }

    private void Make(SpriteRenderer sprite, float halfSeconds)
    {
        _sprite = sprite;
        _halfSeconds = halfSeconds;
        _restAlpha = sprite.Color.A;
        _running = sprite.TweenFade(1f, halfSeconds).WithLoops(2, LoopType.YoYo).KeepAfterComplete();
    }
}
