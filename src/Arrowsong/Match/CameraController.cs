using System.Numerics;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Timing;
using Arrowsong.Engine.Tweens;

namespace Arrowsong.Match;

/// <summary>
/// The camera rig: the main camera is its first child, and the notes hang under it too. It glides towards the side
/// whose note was placed last (the left target looks at the opponent, the right one at the player) and can shake
/// its camera.
/// </summary>
public sealed class CameraController : Component
{
    // the last shake, kept to be played again (see Shake)
    private ShakeTween? _shake;
    private Transform? _shakeSubject;
    private float _shakeSeconds, _shakeStrength;

    /// <summary>Follows the left (opponent) target when true, the right (player) one when false.</summary>
    public bool isLeft;

    public Transform? targetLeft;
    public Transform? targetRight;

    /// <summary>Follow speed, per second: the share of the remaining distance covered each frame is smooth × frame time.</summary>
    public float smooth = 5f;

    /// <summary>Set once the camera has been told to move; it stays set.</summary>
    public bool isTransition;

    protected override void Update()
    {
        if (!isTransition) return;
        var target = isLeft ? targetLeft : targetRight;
        if (target == null || !target.IsAlive()) return;
        var t = Transform;
        float k = Math.Clamp(smooth * Time.DeltaTime, 0f, 1f);
        t.Position = Vector2.Lerp(t.Position, target.Position, k);
    }

    /// <summary>True turns the camera towards the player's side, false towards the opponent's.</summary>
    public void Move(bool musHit)
    {
        isTransition = true;
        isLeft = !musHit;
    }

    /// <summary>Shakes the camera (the rig's first child) for <paramref name="duration"/> seconds by up to <paramref name="strength"/> units.</summary>
    public void Shake(float duration, float strength)
    {
        if (Transform.ChildCount == 0) return;
        var child = Transform.GetChild(0);
        child.LocalPosition = Vector2.Zero;
        // the last shake is kept: one of the same length and strength plays it again along a new path, so a shake
        // during a match allocates nothing
        if (_shake is { IsAlive: true } kept && ReferenceEquals(_shakeSubject, child) && duration == _shakeSeconds && strength == _shakeStrength)
        {
            kept.Redraw(System.Random.Shared.Next());
            kept.Restart();
            return;
        }
        child.KillTweens();
        _shake = child.TweenShakePosition(duration, strength, vibrato: 20, randomness: 90, fadeOut: true).WithEase(Ease.InOutBounce).KeepAfterComplete();
        _shakeSubject = child;
        _shakeSeconds = duration;
        _shakeStrength = strength;
    }
}
