using System.Numerics;
using System.Runtime.CompilerServices;

namespace Arrowsong.Charting;

/// <summary>
/// The tempo level, once the tempo path has its reading: the faster level when the half beat repeats as well, the
/// level of the backbeat, and the division of the bar. The tempo range searched is <see cref="MinBpm"/> to
/// <see cref="MaxBpm"/>.
/// </summary>
internal static class TempoLevel
{
    public const double MinBpm = 50, MaxBpm = 240;

    /// <summary>How strongly, against the beat's own, the half beat must repeat for the faster level to count.</summary>
    private const double HalfShare = 0.5;

    /// <summary>
    /// The tempogram's scores add the bar-length multiples of a lag, which favours the slower of two levels that both
    /// hold: when the onset curve repeats at half the period nearly as strongly as at the period (every half beat
    /// has its onset, of like strength), and the faster tempo lies nearer the preferred one, the faster level is
    /// the beat (returns its period, in frames). Null keeps the period.
    /// </summary>
    public static double? FasterLevel(float[] curve, double period, double frameRate)
    {
        double half = period / 2;
        if (frameRate * 60 / half > MaxBpm || half < 2) return null;
        if (TempoPath.Preference(frameRate * 60 / half) <= TempoPath.Preference(frameRate * 60 / period)) return null;
        double own = Correlation(curve, period), halfOwn = Correlation(curve, half);
        return own > 0 && halfOwn >= HalfShare * own ? half : null;
    }

    /// <summary>The curve's correlation with itself <paramref name="lag"/> frames later (its mean taken away),
    /// the best of the whole lags around a fractional one.</summary>
    private static double Correlation(float[] curve, double lag)
    {
        double mean = 0;
        foreach (float v in curve) mean += v;
        mean /= curve.Length;
        double best = double.NegativeInfinity;
        for (int l = (int)Math.Floor(lag) - 1; l <= (int)Math.Ceiling(lag) + 1; l++)
        {
            if (l <= 0 || l >= curve.Length) continue;
            double s = 0;
            for (int t = l; t < curve.Length; t++) s += (curve[t] - mean) * (curve[t - l] - mean);
            best = Math.Max(best, s / (curve.Length - l));
        }
        return best;
    }

    /// <summary>The bar's repetition must be at least this strong (the curve's correlation, 1 at lag 0) to overrule the beat.</summary>
    private const double BarStrength = 0.5;

    /// <summary>How near a whole number of half beats the bar must be for the beat to stand, in half beats (a bar
    /// of five eighths, or of two and a half beats, is a bar).</summary>
    private const double HalfBeatFit = 0.2;

    /// <summary>How much more strongly than at the nearest whole number of half beats the curve must repeat at the
    /// bar for the beat to be overruled.</summary>
    private const double BarMargin = 0.15;

    /// <summary>A shorter repetition this near the strongest one's strength is the bar (the strongest may be two).</summary>
    private const double BarShare = 0.9;

    /// <summary>
    /// Accents in groups of three sixteenths (3 against 4) repeat more often than the beat and can win the tempo
    /// path, but the pattern as a whole repeats each bar, and a beat divides its bar. When the curve repeats
    /// strongly at a lag of one to five seconds that is not a whole number of half periods (and repeats less there),
    /// the beat is the division of that lag (by 2, 3, 4, 6 or 8) whose own repetition, with its double's and its
    /// quadruple's, weighted by the preference, is strongest. Returns the period unchanged otherwise.
    /// </summary>
    public static double DivideBar(float[] curve, double period, double frameRate)
    {
        if (period <= 0) return period;
        int from = (int)Math.Ceiling(Math.Max(1.5 * period, frameRate)), to = Math.Min(curve.Length / 3, (int)(5 * frameRate));
        if (to <= from + 1) return period;
        var ac = Autocorrelation(curve, Math.Min(curve.Length - 1, 2 * to + 2));
        int top = from;
        for (int lag = from; lag <= to; lag++) if (ac[lag] > ac[top]) top = lag;
        // the bar, not two of them: the first peak nearly as strong as the strongest
        int bar = top;
        for (int lag = from + 1; lag < top && bar == top; lag++)
            if (ac[lag] >= BarShare * ac[top] && ac[lag] >= ac[lag - 1] && ac[lag] >= ac[lag + 1]) bar = lag;
        double beats = bar / period;
        // the period is known to a percent or so, which over a long bar adds up
        if (ac[bar] < BarStrength || Math.Abs(2 * beats - Math.Round(2 * beats)) <= Math.Max(HalfBeatFit, 0.01 * 2 * beats)) return period;
        // the beat may be a little off the bar's length at that many beats: it stands if it repeats nearly as well
        // there as at the bar
        double nearest = 0;
        foreach (double halves in (ReadOnlySpan<double>)[Math.Floor(2 * beats), Math.Ceiling(2 * beats)])
        {
            int at = (int)Math.Round(halves * period / 2);
            for (int l = Math.Max(1, at - 2); l <= Math.Min(ac.Length - 1, at + 2); l++) nearest = Math.Max(nearest, ac[l]);
        }
        if (ac[bar] - nearest < BarMargin) return period;
        double best = period, bestScore = 0;
        foreach (int k in (ReadOnlySpan<int>)[2, 3, 4, 6, 8])
        {
            double lag = bar / (double)k, bpm = frameRate * 60 / lag;
            if (bpm < MinBpm || bpm > MaxBpm) continue;
            int l = (int)Math.Round(lag);
            if (At(ac, l) <= 0) continue;
            double score = Score(ac, l) * TempoPath.Preference(bpm);
            if (score > bestScore) { bestScore = score; best = lag; }
        }
        return best;
    }

    /// <summary>
    /// Settles the metrical level: of the period, its half and its double (within the tempo range), the one at
    /// which kick onsets are most often followed by snare onsets one beat later, the backbeat of most drummed
    /// music. The beat is taken from the tempo path where each kick falls (<paramref name="lag"/>, at the level of
    /// <paramref name="period"/>), so a song that changes tempo is judged by its own beat on both sides of the change.
    /// The autocorrelation alone cannot tell a song from the same song at half speed. Without drums (no clear
    /// winner) the period stays.
    /// </summary>
    public static double ChooseLevel(double period, float[] lag, float[] kick, float[] snare, double frameRate)
    {
        if (period <= 0) return period;
        double best = period, bestScore = Backbeat(kick, snare, lag, 1), kept = bestScore;
        foreach (double scale in (ReadOnlySpan<double>)[0.5, 2])
        {
            double candidate = period * scale, bpm = frameRate * 60 / candidate;
            if (bpm < MinBpm || bpm > MaxBpm || candidate + 2 >= kick.Length) continue;
            double score = Backbeat(kick, snare, lag, scale);
            if (score > bestScore) { bestScore = score; best = candidate; }
        }
        return bestScore > 1.3 * kept ? best : period;
    }

    /// <summary>Mean of kick onset strength times the snare onset strength one beat later (±1 frame), the beat being
    /// <paramref name="scale"/> times the lag where the kick falls.</summary>
    internal static double Backbeat(float[] kick, float[] snare, float[] lag, double scale)
    {
        double s = 0;
        int counted = 0;
        for (int t = 0; t < kick.Length; t++)
        {
            int l = Math.Max(2, (int)Math.Round(lag[t] * scale));
            if (t + l + 1 >= kick.Length) break;
            counted++;
            if (kick[t] <= 0) continue;
            s += kick[t] * Math.Max(snare[t + l], Math.Max(snare[t + l - 1], snare[t + l + 1]));
        }
        return s / Math.Max(1, counted);
    }

    private static double Score(double[] ac, int lag)
    {
        double s = At(ac, lag);
        s += 0.5 * At(ac, 2 * lag);
        s += 0.25 * At(ac, 4 * lag);
        return s;
    }

    // the best of the three lags around a multiple, as a multiple of a fractional period lands between lags
    private static double At(double[] ac, int lag)
    {
        if (lag <= 0 || lag >= ac.Length) return 0;
        double v = ac[lag];
        if (lag - 1 > 0) v = Math.Max(v, ac[lag - 1]);
        if (lag + 1 < ac.Length) v = Math.Max(v, ac[lag + 1]);
        return v;
    }

    /// <summary>Normalised autocorrelation (lag 0 is 1) up to <paramref name="maxLag"/>, unbiased by overlap length.
    /// Lags are shared out over the thread pool, each summed in vectors of floats: a song's curve is some 5,000
    /// frames a minute, and the bar check looks up to ten seconds along it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static double[] Autocorrelation(float[] x, int maxLag)
    {
        int n = x.Length;
        double mean = 0;
        for (int i = 0; i < n; i++) mean += x[i];
        mean /= n;
        var centred = new float[n];
        for (int i = 0; i < n; i++) centred[i] = (float)(x[i] - mean);
        var ac = new double[maxLag + 1];
        Parallel.For(0, (maxLag + LagsPerTask) / LagsPerTask, task =>
        {
            for (int lag = task * LagsPerTask; lag <= Math.Min(maxLag, (task + 1) * LagsPerTask - 1); lag++)
                ac[lag] = Dot(centred.AsSpan(lag), centred.AsSpan(0, n - lag)) / (n - lag);
        });
        double zero = ac[0];
        if (zero > 0) for (int lag = 0; lag <= maxLag; lag++) ac[lag] /= zero;
        return ac;
    }

    private const int LagsPerTask = 64;

    /// <summary>The sum of a·b over the two spans (of one length), in vectors of floats added up as doubles.</summary>
    private static double Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        var sum = Vector<float>.Zero;
        int width = Vector<float>.Count, i = 0;
        double total = 0;
        // a float vector adds a few thousand products before its rounding would show; the running total is a double
        for (int block = 0; i + width <= a.Length; i += width)
        {
            sum += new Vector<float>(a[i..]) * new Vector<float>(b[i..]);
            if (++block == 256) { total += Vector.Sum(sum); sum = Vector<float>.Zero; block = 0; }
        }
        total += Vector.Sum(sum);
        for (; i < a.Length; i++) total += a[i] * b[i];
        return total;
    }
}
