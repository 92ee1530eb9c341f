using System.Numerics;

namespace Arrowsong.Engine.Tweens;

/// <summary>
/// Makes tweens that are not tied to an engine object (numbers and vectors through delegates, sequences,
/// delayed calls) and controls tweens by id or target. Acts on the running engine's <see cref="TweenRunner"/>.
/// </summary>
public static class Tweener
{
    internal static TweenRunner Runner => GameEngine.RequireCurrent().Tweens;

    /// <summary>The ease new property tweens get.</summary>
    public static Ease DefaultEase { get => Runner.DefaultEase; set => Runner.DefaultEase = value; }

    /// <summary>Tweens a number read by <paramref name="get"/> (when the tween starts) to <paramref name="end"/>, writing through <paramref name="set"/>.</summary>
    public static ValueTween Number(Func<float> get, Action<float> set, float end, float seconds)
    {
        ArgumentNullException.ThrowIfNull(get);
        var runner = Runner;
        return runner.Add(ValueTween.ForNumber(get, set, null, end, seconds, runner.DefaultEase));
    }

    /// <summary>Tweens a vector read by <paramref name="get"/> (when the tween starts) to <paramref name="end"/>.</summary>
    public static ValueTween Vector(Func<Vector2> get, Action<Vector2> set, Vector2 end, float seconds)
    {
        ArgumentNullException.ThrowIfNull(get);
        var runner = Runner;
        return runner.Add(ValueTween.ForVector(get, set, null, end, seconds, runner.DefaultEase));
    }

    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onValue"/>.</summary>
    public static ValueTween Number(float from, float to, float seconds, Action<float> onValue)
    {
        var runner = Runner;
        return runner.Add(ValueTween.ForNumber(null, onValue, from, to, seconds, runner.DefaultEase));
    }

    /// <summary>Tweens a vector from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onValue"/>.</summary>
    public static ValueTween Vector(Vector2 from, Vector2 to, float seconds, Action<Vector2> onValue)
    {
        var runner = Runner;
        return runner.Add(ValueTween.ForVector(null, onValue, from, to, seconds, runner.DefaultEase));
    }

    /// <summary>An empty sequence, ready to be filled; it plays from the next frame.</summary>
    public static Sequence Sequence() => Runner.Add(new Sequence());

    /// <summary>
    /// Runs <paramref name="callback"/> once after <paramref name="seconds"/>: of real time by default (it runs on
    /// while the game clock is stopped), of game time when <paramref name="realTime"/> is false.
    /// </summary>
    public static Tween DelayedCall(float seconds, Action callback, bool realTime = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var call = new IntervalTween(seconds) { realTime = realTime };
        call.onComplete = callback;
        return Runner.Add(call);
    }

    /// <summary>Kills the tweens with this id or on this target; returns how many.</summary>
    public static int Kill(object idOrTarget, bool complete = false) => Runner.Kill(idOrTarget, complete);

    public static int KillAll(bool complete = false) => Runner.KillAll(complete);

    /// <summary>Completes the tweens with this id or on this target (jump to the end, completion callbacks run).</summary>
    public static int Complete(object idOrTarget) => Runner.Complete(idOrTarget);

    public static int Play(object idOrTarget) => Runner.Play(idOrTarget);

    public static int Pause(object idOrTarget) => Runner.Pause(idOrTarget);

    /// <summary>Puts the tweens with this id or on this target back at their start values, paused.</summary>
    public static int Rewind(object idOrTarget, bool includeDelay = true) => Runner.Rewind(idOrTarget, includeDelay);

    public static int Restart(object idOrTarget, bool includeDelay = true) => Runner.Restart(idOrTarget, includeDelay);

    /// <summary>Whether a tween with this id or on this target is playing.</summary>
    public static bool IsPlaying(object idOrTarget) => Runner.IsPlaying(idOrTarget);

    /// <summary>Live tweens (playing, paused or kept) with this id or on this target.</summary>
    public static int CountOf(object idOrTarget) => Runner.CountOf(idOrTarget);
}
