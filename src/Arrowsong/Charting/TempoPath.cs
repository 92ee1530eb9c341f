using System.Runtime.CompilerServices;

namespace Arrowsong.Charting;

/// <summary>
/// The tempo over the song, decoded from the tempogram: the path of lags, one a step, that collects the most of the
/// steps' scores (each weighted by the listener's preference for tempi near <see cref="PreferredBpm"/>) less a cost
/// for every change, in proportion to its size in octaves. A step to a new tempo pays once; a reading that wavers
/// between neighbouring lags or jumps to the double for a bar pays more than it gains.
/// </summary>
internal static class TempoPath
{
    /// <summary>The preferred tempo and the width of the preference, in octaves. The centre sits above the usual
    /// 120 BPM because the tempogram's scores add the lag's bar-length multiples, which favour slow readings.</summary>
    public const double PreferredBpm = 140, PreferenceOctaves = 0.9;

    /// <summary>Cost of a change of one octave, in steps' scores (a step's best score is 1).</summary>
    private const double ChangeCost = 12;

    /// <summary>No change from one step to the next is larger than this, in octaves (about 35 %).</summary>
    private const double MaxChangeOctaves = 0.44;

    /// <returns>The lag of each step, in frames.</returns>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int[] Decode(Tempogram gram, double frameRate)
    {
        int lags = gram.Lags, steps = gram.Steps;
        var preference = new double[lags];
        for (int l = 0; l < lags; l++) preference[l] = Preference(frameRate * 60 / (gram.MinLag + l));
        var cost = new double[lags, lags];
        var reach = new (int From, int To)[lags];
        for (int l = 0; l < lags; l++)
        {
            int from = l, to = l;
            for (int k = 0; k < lags; k++)
            {
                double octaves = Math.Abs(Math.Log2((gram.MinLag + (double)l) / (gram.MinLag + k)));
                cost[l, k] = ChangeCost * octaves;
                if (octaves <= MaxChangeOctaves) { from = Math.Min(from, k); to = Math.Max(to, k); }
            }
            reach[l] = (from, to);
        }
        var score = new double[lags];
        var next = new double[lags];
        var back = new short[steps * lags];
        for (int l = 0; l < lags; l++) score[l] = gram.Scores[l] * preference[l];
        for (int s = 1; s < steps; s++)
        {
            int row = s * lags;
            for (int l = 0; l < lags; l++)
            {
                double best = double.NegativeInfinity;
                int bestFrom = l;
                for (int k = reach[l].From; k <= reach[l].To; k++)
                {
                    double v = score[k] - cost[l, k];
                    if (v > best) { best = v; bestFrom = k; }
                }
                next[l] = best + gram.Scores[row + l] * preference[l];
                back[row + l] = (short)bestFrom;
            }
            (score, next) = (next, score);
        }
        int last = 0;
        for (int l = 1; l < lags; l++) if (score[l] > score[last]) last = l;
        var path = new int[steps];
        for (int s = steps - 1; s >= 0; s--)
        {
            path[s] = gram.MinLag + last;
            last = back[s * lags + last];
        }
        return path;
    }

    /// <summary>
    /// A stretch the path reads an octave away from the song's level (the double through a slow verse that later
    /// speeds up, the half through a sparse bridge) is moved back to within half an octave of
    /// <paramref name="level"/>: the level is the song's, and the steps and ramps of real music stay well inside
    /// half an octave of it. Lags that would leave the searched range stay as they are.
    /// </summary>
    public static void FoldOctaves(int[] path, double level, int minLag, int maxLag)
    {
        for (int s = 0; s < path.Length; s++)
        {
            double lag = path[s];
            while (lag > level * Math.Sqrt(2) && lag / 2 >= minLag) lag /= 2;
            while (lag < level / Math.Sqrt(2) && lag * 2 <= maxLag) lag *= 2;
            path[s] = (int)Math.Round(lag);
        }
    }

    /// <summary>The lag at every frame, from the steps' lags (each held over its step).</summary>
    public static float[] PerFrame(int[] path, Tempogram gram, int frames, double scale = 1)
    {
        var lag = new float[frames];
        for (int t = 0; t < frames; t++) lag[t] = (float)(path[Math.Min(path.Length - 1, t / gram.Hop)] * scale);
        return lag;
    }

    public static double Preference(double bpm)
    {
        double octaves = Math.Log2(bpm / PreferredBpm) / PreferenceOctaves;
        return Math.Exp(-0.5 * octaves * octaves);
    }
}
