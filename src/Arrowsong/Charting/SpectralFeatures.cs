using System.Runtime.CompilerServices;

namespace Arrowsong.Charting;

/// <summary>
/// What the short-time Fourier transform gives per frame (one frame every <see cref="Hop"/> samples, a Hann window
/// of <see cref="FrameSize"/> samples centred on <see cref="FrameTime"/>): spectral flux, loudness, the energy of the
/// melodic band and the strongest pitch in it.
/// </summary>
internal sealed class SpectralFeatures
{
    /// <summary>Lowest and highest frequency of the melodic band, in Hz: above the kick and below the hats.</summary>
    public const double BandLow = 150, BandHigh = 2000;

    /// <summary>Edges of the kick and snare bands, in Hz.</summary>
    public const double KickHigh = 150, SnareLow = 1500;

    public SpectralFeatures(int frames, int frameSize, int hop, int sampleRate)
    {
        FrameSize = frameSize;
        Hop = hop;
        SampleRate = sampleRate;
        Flux = new float[frames];
        Loudness = new float[frames];
        Band = new float[frames];
        Pitch = new float[frames];
        LowFlux = new float[frames];
        HighFlux = new float[frames];
    }

    public int FrameSize { get; }
    public int Hop { get; }
    public int SampleRate { get; }
    public int Count => Flux.Length;

    /// <summary>Frames per second.</summary>
    public double FrameRate => SampleRate / (double)Hop;

    /// <summary>Sum of the rises of the log-compressed magnitude spectrum from the frame before (≥ 0).</summary>
    public float[] Flux { get; }

    /// <summary>The flux of the bass band alone (below <see cref="KickHigh"/>): where the kick drum is.</summary>
    public float[] LowFlux { get; }

    /// <summary>The flux above <see cref="SnareLow"/>: where the snare's noise is (with the hats and the voice's edge).</summary>
    public float[] HighFlux { get; }

    /// <summary>Mean power of the frame in dB (0 dB is a full-scale sine; silence is −100).</summary>
    public float[] Loudness { get; }

    /// <summary>Power of the melodic band, linear.</summary>
    public float[] Band { get; }

    /// <summary>Strongest frequency of the melodic band as a MIDI note number (fractional).</summary>
    public float[] Pitch { get; }

    /// <summary>Time in seconds of the centre of frame <paramref name="frame"/>.</summary>
    public double FrameTime(double frame) => (frame * Hop + FrameSize / 2.0) / SampleRate;

    /// <summary>The frame whose centre is nearest to <paramref name="seconds"/>, clamped to the frames there are.</summary>
    public int FrameAt(double seconds) => Math.Clamp((int)Math.Round((seconds * SampleRate - FrameSize / 2.0) / Hop), 0, Math.Max(0, Count - 1));

    /// <summary>Frames per block of work (even, so the pairs of frames that share a transform stay together).</summary>
    private const int BlockFrames = 1024;

    public static SpectralFeatures Compute(DecodedAudio audio)
    {
        int rate = audio.SampleRate;
        // about 46 ms windows and 11.6 ms hops at 22.05 kHz, the same durations at other rates
        int size = 1 << (int)Math.Round(Math.Log2(rate * 0.0464));
        size = Math.Clamp(size, 256, 4096);
        int hop = size / 4;
        var x = audio.Samples;
        int frames = Math.Max(1, (x.Length - size) / hop + 1);
        var f = new SpectralFeatures(frames, size, hop, rate);
        var fft = new Fft(size);
        var window = new double[size];
        double windowPower = 0;
        for (int i = 0; i < size; i++)
        {
            window[i] = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / size);
            windowPower += window[i] * window[i];
        }
        int bins = size / 2;
        int bandLow = Math.Max(1, (int)(BandLow * size / rate)), bandHigh = Math.Min(bins - 1, (int)Math.Ceiling(BandHigh * size / rate));
        int kickHigh = Math.Max(2, (int)Math.Ceiling(KickHigh * size / rate)), snareLow = (int)(SnareLow * size / rate);
        // magnitudes are compressed as log(1 + C·|X|) so that quiet attacks count next to loud ones
        double compress = 1000.0 / size;
        // a full-scale sine has power (size·window mean)² / 4 over one side of the spectrum
        double reference = windowPower * size / 4;
        // blocks of frames run on their own threads; each starts two frames early for the flux's frame before, so
        // the result does not depend on how the blocks are shared out
        int blocks = (frames + BlockFrames - 1) / BlockFrames;
        Parallel.For(0, blocks, block => ComputeBlock(f, x, fft, window, block, frames, compress, reference, bandLow, bandHigh, kickHigh, snareLow));
        return f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ComputeBlock(SpectralFeatures f, float[] x, Fft fft, double[] window, int block, int frames, double compress,
        double reference, int bandLow, int bandHigh, int kickHigh, int snareLow)
    {
        int size = f.FrameSize, hop = f.Hop, bins = size / 2;
        var re = new double[size];
        var im = new double[size];
        var spectrumRe = new double[bins];
        var spectrumIm = new double[bins];
        var previous = new double[bins];
        var current = new double[bins];
        int first = block * BlockFrames, end = Math.Min(frames, first + BlockFrames);
        // two real frames share one complex transform (one as the real part, the next as the imaginary
        // part), which halves the work; their spectra are parted by the transform's symmetry
        for (int frame = Math.Max(0, first - 2); frame < end; frame += 2)
        {
            bool pair = frame + 1 < frames;
            int at = frame * hop;
            for (int i = 0; i < size; i++)
            {
                int s = at + i, t = s + hop;
                re[i] = s < x.Length ? x[s] * window[i] : 0;
                im[i] = pair && t < x.Length ? x[t] * window[i] : 0;
            }
            fft.Forward(re, im);
            for (int half = 0; half < (pair ? 2 : 1); half++)
            {
                for (int k = 0; k < bins; k++)
                {
                    int m = (size - k) & (size - 1);
                    if (half == 0)
                    {
                        spectrumRe[k] = 0.5 * (re[k] + re[m]);
                        spectrumIm[k] = 0.5 * (im[k] - im[m]);
                    }
                    else
                    {
                        spectrumRe[k] = 0.5 * (im[k] + im[m]);
                        spectrumIm[k] = 0.5 * (re[m] - re[k]);
                    }
                }
                Measure(f, frame + half, frame + half >= first, spectrumRe, spectrumIm, previous, current, compress, reference,
                    bandLow, bandHigh, kickHigh, snareLow);
                (previous, current) = (current, previous);
            }
        }
    }

    /// <summary>One frame's flux, loudness, band power and pitch from its spectrum (bins 0 to half the size).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Measure(SpectralFeatures f, int frame, bool keep, double[] re, double[] im, double[] previous, double[] current,
        double compress, double reference, int bandLow, int bandHigh, int kickHigh, int snareLow)
    {
        int bins = re.Length;
        double power = 0, band = 0, flux = 0, low = 0, high = 0, best = 0;
        int bestBin = 0;
        for (int k = 0; k < bins; k++)
        {
            double p = re[k] * re[k] + im[k] * im[k];
            power += p;
            double c = MathF.Log(1 + (float)(compress * Math.Sqrt(p)));
            current[k] = c;
            double rise = c - previous[k];
            if (rise > 0)
            {
                flux += rise;
                if (k < kickHigh) low += rise;
                else if (k >= snareLow) high += rise;
            }
            if (k >= bandLow && k <= bandHigh)
            {
                band += p;
                if (p > best) { best = p; bestBin = k; }
            }
        }
        if (!keep) return;
        f.Flux[frame] = frame == 0 ? 0f : (float)flux;
        f.LowFlux[frame] = frame == 0 ? 0f : (float)low;
        f.HighFlux[frame] = frame == 0 ? 0f : (float)high;
        f.Loudness[frame] = (float)Math.Max(-100, 10 * Math.Log10(Math.Max(power / reference, 1e-10)));
        f.Band[frame] = (float)band;
        f.Pitch[frame] = best > 0 ? (float)Midi(Refine(re, im, bestBin, bins) * f.SampleRate / f.FrameSize) : float.NaN;
    }

    /// <summary>The peak bin with a parabola through its neighbours' magnitudes, in fractional bins.</summary>
    private static double Refine(double[] re, double[] im, int k, int bins)
    {
        if (k <= 0 || k >= bins - 1) return k;
        double a = Math.Sqrt(re[k - 1] * re[k - 1] + im[k - 1] * im[k - 1]);
        double b = Math.Sqrt(re[k] * re[k] + im[k] * im[k]);
        double c = Math.Sqrt(re[k + 1] * re[k + 1] + im[k + 1] * im[k + 1]);
        double d = a - 2 * b + c;
        return d < 0 ? k + 0.5 * (a - c) / d : k;
    }

    private static double Midi(double hz) => 69 + 12 * Math.Log2(Math.Max(hz, 1) / 440.0);
}
