/*
 * Measures what storing the generated music as QOA costs in sound quality. For each song, Run
 * renders the score, encodes and decodes it, compares the result with the 16-bit source sample by
 * sample, and does the same with a file exported by raylib. AddSpectra adds each song's energy per
 * frequency band to three arrays that run through the whole loop, using Fft on windowed blocks.
 * The totals and the band table are worked out from these sums only after the last song.
 */
using System.Diagnostics;
using System.Numerics;
using Arrowsong.Content.Generator;
using Arrowsong.Content.Generator.Catalog;
using Arrowsong.Content.Generator.Music;
using Arrowsong.Engine.Audio;
using Raylib_cs;

namespace Arrowsong.Benchmarks;

/// <summary>
/// How far the stored music is from the synthesized source: every generated song rendered, stored as QOA and read
/// back, with the signal-to-noise ratio, the peak error, and per octave band both the level change and the
/// band's own signal-to-noise ratio (Hann-windowed 2048-point spectra). For comparison, the SNR of the same music
/// stored by raylib's own QOA writer (its wave export). `qoa-quality [--songs N]`.
/// </summary>
internal static class QoaQuality
{
    /// <summary>
    /// Must be a power of two for Fft. At 22.05 kHz a block gives bins about 10.8 Hz apart.
    /// </summary>
    private const int Block = 2048;
    /// <summary>
    /// Neighbouring values bound a band, so nine edges make eight bands. The last edge is half of
    /// the 22.05 kHz sample rate.
    /// </summary>
    private static readonly double[] BandEdges = [0, 100, 200, 400, 800, 1600, 3200, 6400, 11025];

    public static int Run(string[] args)
    {
        // Only exactly two arguments set a limit; any other form measures all songs.
        int limit = args.Length == 2 && args[0] == "--songs" ? int.Parse(args[1]) : int.MaxValue;
        var plans = CatalogPlanner.Plan(ContentBuildOptions.DefaultSeed).Songs.Take(limit).ToList();
        int bands = BandEdges.Length - 1;
        var source = new double[bands];
        var decodedBand = new double[bands];
        var errorBand = new double[bands];
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The process id keeps two simultaneous runs from overwriting each other's file. Each song
        // reuses it, and it is deleted after the loop.
        string exported = Path.Combine(Path.GetTempPath(), $"qoa-quality-{Environment.ProcessId}.qoa");
        double theirNoise = 0;
        double signal = 0, noise = 0, worstSnr = double.MaxValue, encodeSeconds = 0;
        long samples = 0, bytes = 0;
        int peak = 0;
        string worst = "";
        foreach (var plan in plans)
        {
            var pcm = Synthesizer.Render(PlannedSong.Create(plan).Score, plan.Seed);
            // The clock is read right after the encoder returns, so rendering and decoding do not
            // count.
            var clock = Stopwatch.StartNew();
            var qoa = QoaEncoder.Encode(pcm, Score.SampleRate);
            encodeSeconds += clock.Elapsed.TotalSeconds;
            var back = QoaDecoder.Decode(qoa).Samples;
            var x = new short[pcm.Length];
            // The reference is the source already rounded to 16 bits, the decoder's own format.
            // Clamping first keeps samples beyond full scale from overflowing the short.
            for (int i = 0; i < x.Length; i++) x[i] = (short)MathF.Round(Math.Clamp(pcm[i], -1f, 1f) * 32767f);
            double s = 0, n = 0;
            for (int i = 0; i < x.Length; i++)
            {
                double e = x[i] - back[i];
                s += (double)x[i] * x[i];
                n += e * e;
                peak = Math.Max(peak, Math.Abs(x[i] - back[i]));
            }
            // A ratio of energies, hence the factor 10: noise with a thousandth of the signal's
            // energy gives 30 dB.
            double snr = 10 * Math.Log10(s / n);
            var wave = Raylib.LoadWaveFromMemory(".wav", WavEncoder.Encode(pcm, Score.SampleRate));
            // raylib picks the format from the file name's extension, so the path must end in
            // .qoa.
            Raylib.ExportWave(wave, exported);
            Raylib.UnloadWave(wave);
            var theirs = QoaDecoder.Decode(File.ReadAllBytes(exported)).Samples;
            double t = 0;
            for (int i = 0; i < x.Length; i++) t += (double)(x[i] - theirs[i]) * (x[i] - theirs[i]);
            theirNoise += t;
            if (snr < worstSnr) (worstSnr, worst) = (snr, plan.NameJson);
            // Summing energies weights loud and long songs more; the total SNR is therefore not
            // the mean of the songs' dB values.
            signal += s;
            noise += n;
            samples += x.Length;
            bytes += qoa.Length;
            AddSpectra(x, back, source, decodedBand, errorBand);
            Console.WriteLine($"{plan.NameJson,-20} {snr,6:F1} dB (raylib's writer {10 * Math.Log10(s / t),5:F1} dB)  {qoa.Length / 1024.0,7:F0} KiB  ({2.0 * x.Length / 1024,7:F0} KiB as WAV)");
        }
        Console.WriteLine($"all {plans.Count} songs: SNR {10 * Math.Log10(signal / noise):F1} dB (worst {worst} {worstSnr:F1} dB), " +
                          $"peak error {peak} of 32767 ({20 * Math.Log10(peak / 32767.0):F1} dBFS), " +
                          $"{bytes / 1048576.0:F1} MiB for {samples / (double)Score.SampleRate / 60:F1} min " +
                          $"({8.0 * bytes / samples:F2} bits a sample), encoded in {encodeSeconds:F1} s on one thread; " +
                          $"raylib's writer: SNR {10 * Math.Log10(signal / theirNoise):F1} dB");
        File.Delete(exported);
        Console.WriteLine("band (Hz)        level change   band SNR");
        // A level change of 0 dB means the band kept its energy and a negative one that it lost
        // some. The band can still hold the wrong samples at the right level, which the SNR beside
        // it shows.
        for (int b = 0; b < bands; b++)
            Console.WriteLine($"{BandEdges[b],5:F0}–{BandEdges[b + 1],-5:F0}      {10 * Math.Log10(decodedBand[b] / source[b]),+7:F2} dB   {10 * Math.Log10(source[b] / errorBand[b]),6:F1} dB");
        return 0;
    }

    private static void AddSpectra(short[] x, short[] y, double[] source, double[] decoded, double[] error)
    {
        var a = new Complex[Block];
        var b = new Complex[Block];
        var e = new Complex[Block];
        // Blocks do not overlap, and a tail shorter than 2048 samples is left out.
        for (int start = 0; start + Block <= x.Length; start += Block)
        {
            for (int i = 0; i < Block; i++)
            {
                // The Hann window rises from 0 to 1 in the middle of the block and falls again,
                // which limits how far a loud tone leaks into other bands.
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Block);
                a[i] = x[start + i] * w;
                b[i] = y[start + i] * w;
                // The error is taken between the waveforms, so phase errors count; comparing the
                // two magnitudes would miss them.
                e[i] = (x[start + i] - y[start + i]) * w;
            }
            Fft(a);
            Fft(b);
            Fft(e);
            // Bin 0 is the constant offset, and for real input the upper half only mirrors the
            // lower.
            for (int k = 1; k < Block / 2; k++)
            {
                double hz = (double)k * Score.SampleRate / Block;
                // Finds the band whose upper edge lies above the bin: bin 37 is about 398 Hz and
                // falls in 200–400, bin 38 about 409 Hz and falls in 400–800. The loop's limit
                // keeps everything higher in the last band.
                int band = 0;
                while (band < BandEdges.Length - 2 && hz >= BandEdges[band + 1]) band++;
                source[band] += a[k].Magnitude * a[k].Magnitude;
                decoded[band] += b[k].Magnitude * b[k].Magnitude;
                error[band] += e[k].Magnitude * e[k].Magnitude;
            }
        }
    }

    // in-place radix-2
    private static void Fft(Complex[] data)
    {
        int n = data.Length;
        // Puts the data in bit-reversed order, which the in-place passes below need. j counts up
        // with its bits mirrored: for n = 8, i = 1, 2, 3 give j = 4, 2, 6. Swapping only when i <
        // j stops a pair from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (data[i], data[j]) = (data[j], data[i]);
        }
        // Each pass joins pairs of half-length spectra into one of length len. The result is not
        // scaled, which cancels out because only ratios of energies are printed.
        for (int len = 2; len <= n; len <<= 1)
        {
            var step = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                // Starting again at 1 for each group keeps rounding errors of the repeated
                // multiplication from building up across groups.
                var w = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = data[i + k];
                    var v = data[i + k + len / 2] * w;
                    data[i + k] = u + v;
                    data[i + k + len / 2] = u - v;
                    w *= step;
                }
            }
        }
    }
}
