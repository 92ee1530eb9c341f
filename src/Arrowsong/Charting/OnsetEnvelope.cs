using System.Runtime.CompilerServices;

namespace Arrowsong.Charting;

/// <summary>
/// The onset strength curve the tempo and the beats are found on: the spectral flux less its running mean over
/// about a second (so a loud section is not one long onset), rectified and scaled to a standard deviation of 1.
/// </summary>
internal static class OnsetEnvelope
{
    public static float[] From(SpectralFeatures f) => From(f.Flux, f.FrameRate);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] From(float[] flux, double frameRate)
    {
        int n = flux.Length;
        var e = new float[n];
        int half = Math.Max(1, (int)Math.Round(frameRate * 0.5));
        // running mean over ±half frames, from a prefix sum
        var prefix = new double[n + 1];
        for (int i = 0; i < n; i++) prefix[i + 1] = prefix[i] + flux[i];
        double sum = 0, sumSq = 0;
        for (int i = 0; i < n; i++)
        {
            int lo = Math.Max(0, i - half), hi = Math.Min(n, i + half + 1);
            double mean = (prefix[hi] - prefix[lo]) / (hi - lo);
            double v = Math.Max(0, flux[i] - mean);
            e[i] = (float)v;
            sum += v;
            sumSq += v * v;
        }
        double variance = sumSq / n - (sum / n) * (sum / n);
        double scale = variance > 1e-12 ? 1 / Math.Sqrt(variance) : 0;
        for (int i = 0; i < n; i++) e[i] = (float)(e[i] * scale);
        return e;
    }
}
