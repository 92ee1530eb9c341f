namespace Arrowsong.Content.Generator.Music;

/// <summary>Oscillator and pitch helpers shared by the instruments. Phases run 0..1.</summary>
internal static class Dsp
{
    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Band-limited sawtooth (PolyBLEP), <paramref name="dt"/> = frequency / sample rate.</summary>
    public static double Saw(double phase, double dt) => 2 * phase - 1 - PolyBlep(phase, dt);

    /// <summary>Band-limited pulse with duty cycle <paramref name="width"/> (0.5 = square).</summary>
    public static double Pulse(double phase, double dt, double width)
    {
        double v = phase < width ? 1 : -1;
        v += PolyBlep(phase, dt);
        double shifted = phase - width;
        if (shifted < 0) shifted += 1;
        v -= PolyBlep(shifted, dt);
        return v;
    }

    public static double Sine(double phase) => Math.Sin(2 * Math.PI * phase);

    public static double Triangle(double phase) => 1 - 4 * Math.Abs(phase - 0.5);

    /// <summary>The correction that removes the aliasing step of a naive discontinuity at phase 0.</summary>
    private static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    public static double Wrap(double phase) => phase >= 1 ? phase - Math.Floor(phase) : phase;
}
