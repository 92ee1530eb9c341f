using Arrowsong.Engine.Logging;

namespace Arrowsong.Engine.Tweens;

/// <summary>Fluent options for any tween; each returns the tween itself, keeping its type.</summary>
public static class TweenOptions
{
    /// <summary>Uses a built-in ease; <paramref name="overshoot"/> sets how far the Back eases overshoot.</summary>
    public static T WithEase<T>(this T tween, Ease ease, float overshoot = Easing.DefaultOvershoot) where T : Tween
    {
        tween.ease = ease;
        tween.customEase = null;
        tween.curveEase = null;
        if (!float.IsFinite(overshoot))
        {
            Log.Warning($"Ease overshoot {overshoot} is not a number; using {Easing.DefaultOvershoot}.");
            overshoot = Easing.DefaultOvershoot;
        }
        tween.overshoot = overshoot;
        return tween;
    }

    /// <summary>Uses a custom ease: progress 0..1 in, eased progress out.</summary>
    public static T WithEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.customEase = curve;
        tween.curveEase = null;
        return tween;
    }

    /// <summary>Uses a keyframe curve as the ease.</summary>
    public static T WithEase<T>(this T tween, EaseCurve curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.curveEase = curve;
        tween.customEase = null;
        return tween;
    }

    /// <summary>Waits this many seconds before the first loop (once, not before every loop).</summary>
    public static T WithDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.EnsureTimingEditable("The delay");
        tween.delay = (float)CheckSeconds(seconds, "delay");
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> loops (<see cref="Tween.Endless"/> for ever) of the given kind.</summary>
    public static T WithLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.EnsureTimingEditable("The loop count");
        if (count == 0 || count < Tween.Endless)
        {
            Log.Warning($"Loop count {count} is not valid (use 1 or more, or {Tween.Endless} for endless); playing once.");
            count = 1;
        }
        tween.loops = count;
        tween.loopType = type;
        return tween;
    }

    /// <summary>Gives the tween an identifier (any object; strings compare by value) for the global controls.</summary>
    public static T WithId<T>(this T tween, object? id) where T : Tween
    {
        tween.id = id;
        return tween;
    }

    /// <summary>Sets the object the global controls find the tween by (tweens made on an object have it already).</summary>
    public static T WithTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.target = target;
        return tween;
    }

    /// <summary>Runs on real time, ignoring the time scale (a menu animating while the game is paused).</summary>
    public static T WithRealTime<T>(this T tween, bool realTime = true) where T : Tween
    {
        tween.EnsureTimingEditable("The clock");
        tween.realTime = realTime;
        return tween;
    }

    /// <summary>Keeps the tween after it completes, so it can be rewound, restarted or sought again; kill it when done.</summary>
    public static T KeepAfterComplete<T>(this T tween, bool keep = true) where T : Tween
    {
        tween.keepAfterComplete = keep;
        return tween;
    }

    /// <summary>Adds a callback for when the tween starts its first loop (after the delay; again after a rewind).</summary>
    public static T WhenStarted<T>(this T tween, Action callback) where T : Tween
    {
        tween.onStart += callback;
        return tween;
    }

    /// <summary>Adds a callback for every update in which the tween moved.</summary>
    public static T WhenUpdated<T>(this T tween, Action callback) where T : Tween
    {
        tween.onUpdate += callback;
        return tween;
    }

    /// <summary>Adds a callback for the end of each loop (the last one too).</summary>
    public static T WhenLoopCompleted<T>(this T tween, Action callback) where T : Tween
    {
        tween.onLoopComplete += callback;
        return tween;
    }

    /// <summary>Adds a callback for when every loop has played (or <see cref="Tween.Complete"/> is called); a kill without completion skips it.</summary>
    public static T WhenCompleted<T>(this T tween, Action callback) where T : Tween
    {
        tween.onComplete += callback;
        return tween;
    }

    /// <summary>Adds a callback for when the tween goes away: killed, or removed after completing.</summary>
    public static T WhenKilled<T>(this T tween, Action callback) where T : Tween
    {
        tween.onKill += callback;
        return tween;
    }

    /// <summary>A duration or time in seconds: negative, infinite or not-a-number values become 0 with a warning.</summary>
    internal static double CheckSeconds(float seconds, string what)
    {
        if (float.IsFinite(seconds) && seconds >= 0) return seconds;
        Log.Warning($"Tween {what} {seconds} s is not valid; using 0.");
        return 0;
    }

    internal static float CheckNonNegative(float value, string what)
    {
        if (float.IsFinite(value) && value >= 0) return value;
        Log.Warning($"Tween {what} {value} is not valid; using 0.");
        return 0;
    }
}
