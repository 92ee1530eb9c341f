namespace Arrowsong.Content.Generator.Music;

/// <summary>
/// State-variable filter in the trapezoidal (zero-delay feedback) form: stable at any cutoff below Nyquist, with
/// low-, band- and high-pass outputs from one update.
/// </summary>
internal struct Svf
{
    private double _ic1, _ic2, _g, _k, _a1, _a2, _a3;

    public double Low, Band, High;

    /// <param name="cutoffHz">corner frequency; clamped below Nyquist</param>
    /// <param name="q">resonance (0.707 = flat)</param>
    public void Set(double cutoffHz, double q, int sampleRate)
    {
        double fc = Math.Clamp(cutoffHz, 10, sampleRate * 0.45);
        _g = Math.Tan(Math.PI * fc / sampleRate);
        _k = 1 / q;
        _a1 = 1 / (1 + _g * (_g + _k));
        _a2 = _g * _a1;
        _a3 = _g * _a2;
    }

    public void Process(double x)
    {
        double v3 = x - _ic2;
        double v1 = _a1 * _ic1 + _a2 * v3;
        double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = x - _k * v1 - v2;
    }

    /// <summary>Band-pass output scaled to unity gain at the centre frequency.</summary>
    public readonly double BandNormalized => Band * _k;
}
