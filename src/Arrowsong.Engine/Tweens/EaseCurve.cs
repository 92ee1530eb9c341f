namespace Arrowsong.Engine.Tweens;

/// <summary>
/// An easing curve drawn as keyframes: (progress, value) points joined by straight lines. Before the first key the
/// curve holds the first value, after the last key the last value.
/// </summary>
public sealed class EaseCurve
{
    private readonly float[] _times;
    private readonly float[] _values;

    /// <summary>Keys in any order; at least one, all finite.</summary>
    public EaseCurve(params (float Time, float Value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("An ease curve needs at least one key.", nameof(keys));
        var sorted = (ValueTuple<float, float>[])keys.Clone();
        foreach (var (time, value) in sorted)
            if (!float.IsFinite(time) || !float.IsFinite(value))
                throw new ArgumentException($"Ease curve key ({time}, {value}) is not a finite number.", nameof(keys));
        Array.Sort(sorted, static (a, b) => a.Item1.CompareTo(b.Item1));
        _times = new float[sorted.Length];
        _values = new float[sorted.Length];
        for (int i = 0; i < sorted.Length; i++) (_times[i], _values[i]) = sorted[i];
    }

    /// <summary>A straight line from (0, 0) to (1, 1).</summary>
    public static EaseCurve Linear() => new((0f, 0f), (1f, 1f));

    public int KeyCount => _times.Length;

    public float Evaluate(float t)
    {
        if (t <= _times[0]) return _values[0];
        int last = _times.Length - 1;
        if (t >= _times[last]) return _values[last];
        int hi = 1;
        while (_times[hi] < t) hi++;
        float t0 = _times[hi - 1], t1 = _times[hi];
        float f = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
        return _values[hi - 1] + (_values[hi] - _values[hi - 1]) * f;
    }
}
