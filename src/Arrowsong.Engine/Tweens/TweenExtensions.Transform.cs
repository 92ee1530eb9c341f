using System.Numerics;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Engine.Tweens;

/// <summary>Tweens made on engine objects: the object is the tween's target, so it can be found and stopped by it.</summary>
public static partial class TweenExtensions
{
    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static ValueTween TweenMove(this Transform t, Vector2 to, float seconds) => Make(TweenProperty.Position, t, V(to), seconds);
    public static ValueTween TweenMoveX(this Transform t, float x, float seconds) => Make(TweenProperty.PositionX, t, N(x), seconds);
    public static ValueTween TweenMoveY(this Transform t, float y, float seconds) => Make(TweenProperty.PositionY, t, N(y), seconds);

    /// <summary>Moves the position relative to the parent to <paramref name="to"/>.</summary>
    public static ValueTween TweenLocalMove(this Transform t, Vector2 to, float seconds) => Make(TweenProperty.LocalPosition, t, V(to), seconds);
    public static ValueTween TweenLocalMoveX(this Transform t, float x, float seconds) => Make(TweenProperty.LocalPositionX, t, N(x), seconds);
    public static ValueTween TweenLocalMoveY(this Transform t, float y, float seconds) => Make(TweenProperty.LocalPositionY, t, N(y), seconds);

    /// <summary>Scales both axes of the local scale to <paramref name="scale"/>.</summary>
    public static ValueTween TweenScale(this Transform t, float scale, float seconds) => Make(TweenProperty.LocalScale, t, V(new Vector2(scale)), seconds);
    public static ValueTween TweenScale(this Transform t, Vector2 scale, float seconds) => Make(TweenProperty.LocalScale, t, V(scale), seconds);
    public static ValueTween TweenScaleX(this Transform t, float x, float seconds) => Make(TweenProperty.LocalScaleX, t, N(x), seconds);
    public static ValueTween TweenScaleY(this Transform t, float y, float seconds) => Make(TweenProperty.LocalScaleY, t, N(y), seconds);

    /// <summary>Turns the world rotation to <paramref name="degrees"/> (counter-clockwise; more than a full turn goes round more than once).</summary>
    public static ValueTween TweenRotate(this Transform t, float degrees, float seconds) => Make(TweenProperty.Rotation, t, N(degrees), seconds);
    public static ValueTween TweenLocalRotate(this Transform t, float degrees, float seconds) => Make(TweenProperty.LocalRotation, t, N(degrees), seconds);

    /// <summary>Kicks the local position by <paramref name="punch"/> and lets it spring back (swings per second: <paramref name="vibrato"/>).</summary>
    public static PunchTween TweenPunchPosition(this Transform t, Vector2 punch, float seconds, float vibrato = 10f, float elasticity = 1f) =>
        Tweener.Runner.Add(new PunchTween(TweenProperty.LocalPosition, t, punch, seconds, vibrato, elasticity));

    /// <summary>Kicks the local scale by <paramref name="punch"/> and lets it spring back.</summary>
    public static PunchTween TweenPunchScale(this Transform t, Vector2 punch, float seconds, float vibrato = 10f, float elasticity = 1f) =>
        Tweener.Runner.Add(new PunchTween(TweenProperty.LocalScale, t, punch, seconds, vibrato, elasticity));

    /// <summary>Kicks the local rotation by <paramref name="degrees"/> and lets it spring back.</summary>
    public static PunchTween TweenPunchRotation(this Transform t, float degrees, float seconds, float vibrato = 10f, float elasticity = 1f) =>
        Tweener.Runner.Add(new PunchTween(TweenProperty.LocalRotation, t, new Vector2(degrees, 0), seconds, vibrato, elasticity));

    /// <summary>
    /// Shakes the local position by up to <paramref name="strength"/> units on each axis, <paramref name="vibrato"/>
    /// jolts per second, each turned 180° ± up to <paramref name="randomness"/> degrees from the last; repeatable with a seed.
    /// </summary>
    public static ShakeTween TweenShakePosition(this Transform t, float seconds, Vector2 strength, float vibrato = 10f,
        float randomness = 90f, bool fadeOut = true, int? seed = null) =>
        Tweener.Runner.Add(new ShakeTween(TweenProperty.LocalPosition, t, seconds, strength, vibrato, randomness, fadeOut, seed));

    public static ShakeTween TweenShakePosition(this Transform t, float seconds, float strength, float vibrato = 10f,
        float randomness = 90f, bool fadeOut = true, int? seed = null) =>
        t.TweenShakePosition(seconds, new Vector2(strength), vibrato, randomness, fadeOut, seed);

    /// <summary>Shakes the local rotation by up to <paramref name="degrees"/>.</summary>
    public static ShakeTween TweenShakeRotation(this Transform t, float seconds, float degrees, float vibrato = 10f,
        float randomness = 90f, bool fadeOut = true, int? seed = null) =>
        Tweener.Runner.Add(new ShakeTween(TweenProperty.LocalRotation, t, seconds, new Vector2(degrees, 0), vibrato, randomness, fadeOut, seed));

    // ---- control by target ----

    /// <summary>Kills every tween whose target is this object; returns how many.</summary>
    public static int KillTweens(this EngineObject obj, bool complete = false) => Tweener.Kill(obj, complete);
    public static int PauseTweens(this EngineObject obj) => Tweener.Pause(obj);
    public static int PlayTweens(this EngineObject obj) => Tweener.Play(obj);

    private static ValueTween Make(TweenProperty property, object subject, Vector4 end, float seconds)
    {
        var runner = Tweener.Runner;
        return runner.Add(ValueTween.ForProperty(property, subject, end, seconds, runner.DefaultEase));
    }

    private static Vector4 V(Vector2 v) => new(v.X, v.Y, 0, 0);
    private static Vector4 N(float x) => new(x, 0, 0, 0);
}
