using System.Runtime.CompilerServices;

namespace Arrowsong.Charting;

/// <summary>
/// Local tempo evidence over the song: for every step of <see cref="Hop"/> frames, the autocorrelation of the onset
/// curve over a window of about <see cref="WindowSeconds"/> around it, at each lag of the tempo range, with half of
/// the lag's double and a quarter of its quadruple added (a true beat repeats at the half bar and the bar). A lag
/// whose own correlation is not positive scores nothing, so a beat twice as fast as every onset cannot win on its
/// harmonics alone. Each step's scores are scaled so its best is 1.
/// </summary>
internal sealed class Tempogram
{
    public const double WindowSeconds = 8;

    public Tempogram(int steps, int hop, int minLag, int maxLag)
    {
        Hop = hop;
        MinLag = minLag;
        MaxLag = maxLag;
        Steps = steps;
        Scores = new float[steps * Lags];
    }

    /// <summary>Frames between steps.</summary>
    public int Hop { get; }

    /// <summary>The shortest and the longest lag searched, in frames, both included.</summary>
    public int MinLag { get; }
    public int MaxLag { get; }

    public int Lags => MaxLag - MinLag + 1;
    public int Steps { get; }

    /// <summary>Step-major: step s, lag l at [s · Lags + l − MinLag].</summary>
    public float[] Scores { get; }

    public float Score(int step, int lag) => Scores[step * Lags + lag - MinLag];

    /// <summary>The frame at the centre of step <paramref name="step"/>.</summary>
    public int FrameOf(int step) => step * Hop + Hop / 2;

    /// <summary>The lags of <paramref name="minBpm"/> to <paramref name="maxBpm"/> at <paramref name="frameRate"/>,
    /// both ends included (rounded outwards).</summary>
    public static (int Min, int Max) LagRange(double frameRate, double minBpm, double maxBpm) =>
        (Math.Max(2, (int)Math.Floor(frameRate * 60 / maxBpm)), (int)Math.Ceiling(frameRate * 60 / minBpm));

    /// <returns>Null when the curve is shorter than two of the longest lags or flat.</returns>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Tempogram? Compute(float[] curve, double frameRate, int minLag, int maxLag)
    {
        int n = curve.Length;
        if (maxLag <= minLag || n < 2 * maxLag + 2) return null;
        int hop = Math.Max(1, (int)Math.Round(frameRate * 0.2));
        int steps = (n + hop - 1) / hop;
        int longest = Math.Min(n - 1, 4 * maxLag + 1);
        int half = Math.Max(2 * maxLag, (int)Math.Round(frameRate * WindowSeconds / 2)) / hop;

        double mean = 0;
        for (int i = 0; i < n; i++) mean += curve[i];
        mean /= n;
        var x = new float[n];
        for (int i = 0; i < n; i++) x[i] = (float)(curve[i] - mean);

        // running sums of x(t)·x(t−lag) up to each step's start, lag by lag; a window's correlation is a difference
        var sums = new double[(steps + 1) * (longest + 1)];
        for (int lag = 0; lag <= longest; lag++)
        {
            double s = 0;
            for (int step = 0; step < steps; step++)
            {
                sums[step * (longest + 1) + lag] = s;
                for (int t = Math.Max(lag, step * hop), end = Math.Min(n, (step + 1) * hop); t < end; t++) s += x[t] * x[t - lag];
            }
            sums[steps * (longest + 1) + lag] = s;
        }

        var gram = new Tempogram(steps, hop, minLag, maxLag);
        bool any = false;
        var local = new double[longest + 1];
        for (int step = 0; step < steps; step++)
        {
            int from = Math.Max(0, step - half), to = Math.Min(steps, step + half + 1);
            double energy = sums[to * (longest + 1)] - sums[from * (longest + 1)];
            if (energy <= 1e-9) continue;
            for (int lag = 1; lag <= longest; lag++)
                local[lag] = (sums[to * (longest + 1) + lag] - sums[from * (longest + 1) + lag]) / energy;
            double best = 0;
            int row = step * gram.Lags;
            for (int lag = minLag; lag <= maxLag; lag++)
            {
                double own = At(local, lag, longest);
                double v = own > 0 ? own + 0.5 * Math.Max(0, At(local, 2 * lag, longest)) + 0.25 * Math.Max(0, At(local, 4 * lag, longest)) : 0;
                gram.Scores[row + lag - minLag] = (float)v;
                best = Math.Max(best, v);
            }
            any |= best > 0;
            if (best > 0)
                for (int l = 0; l < gram.Lags; l++) gram.Scores[row + l] = (float)(gram.Scores[row + l] / best);
        }
        return any ? gram : null;
    }

    // the best of the three lags around a multiple, as a multiple of a fractional period lands between lags
    private static double At(double[] ac, int lag, int longest)
    {
        if (lag <= 0 || lag > longest) return 0;
        double v = ac[lag];
        if (lag - 1 > 0) v = Math.Max(v, ac[lag - 1]);
        if (lag + 1 <= longest) v = Math.Max(v, ac[lag + 1]);
        return v;
    }
}
