/*
 * Builds repeatable signals and compares a decoded signal with its source, sample by sample. The
 * comparisons walk the source's length, so the decoded span must be at least as long; extra
 * samples are ignored.
 */
namespace Arrowsong.Engine.Tests.Audio;

/// <summary>Test signals as 16-bit samples, and the measures a lossy round trip is judged by.</summary>
internal static class Signals
{
    public const int Rate = 22050;

    /// <summary>
    /// Length is per channel. Channel c plays (c + 1) × hz so that channels can be told apart. Keep
    /// the amplitude within 32767, or the cast to short wraps.
    /// </summary>
    public static short[] Sine(int length, double hz, double amplitude = 8000, int channels = 1)
    {
        var s = new short[length * channels];
        for (int i = 0; i < length; i++)
            for (int c = 0; c < channels; c++)
                s[i * channels + c] = (short)Math.Round(Math.Sin(2 * Math.PI * hz * (c + 1) * i / Rate) * amplitude);
        return s;
    }

    /// <summary>Alternating full-scale half periods: the sharpest edges 16 bits can hold.</summary>
    public static short[] Square(int length, int period)
    {
        var s = new short[length];
        // The frequency is Rate / period: a period of 50 gives 441 Hz, 25 samples high and 25 low.
        for (int i = 0; i < length; i++) s[i] = i % period < period / 2 ? short.MaxValue : short.MinValue;
        return s;
    }

    public static short[] Click(int length, int at, short height)
    {
        var s = new short[length];
        s[at] = height;
        return s;
    }

    public static short[] Noise(int length, int amplitude, int seed)
    {
        var random = new Random(seed);
        var s = new short[length];
        // Random.Next excludes its upper bound, so the + 1 lets +amplitude occur.
        for (int i = 0; i < length; i++) s[i] = (short)random.Next(-amplitude, amplitude + 1);
        return s;
    }

    /// <summary>Signal-to-noise ratio of <paramref name="decoded"/> against <paramref name="source"/>, in dB.</summary>
    public static double Snr(ReadOnlySpan<short> source, ReadOnlySpan<short> decoded)
    {
        double signal = 0, noise = 0;
        for (int i = 0; i < source.Length; i++)
        {
            double e = source[i] - decoded[i];
            signal += (double)source[i] * source[i];
            noise += e * e;
        }
        // An exact match would divide by zero, so it counts as infinite. A silent source with any
        // error gives minus infinity, so judge silence by PeakError.
        return noise == 0 ? double.PositiveInfinity : 10 * Math.Log10(signal / noise);
    }

    public static int PeakError(ReadOnlySpan<short> source, ReadOnlySpan<short> decoded)
    {
        int peak = 0;
        for (int i = 0; i < source.Length; i++) peak = Math.Max(peak, Math.Abs(source[i] - decoded[i]));
        return peak;
    }
}
