using System.Runtime.CompilerServices;

namespace Arrowsong.Charting;

/// <summary>
/// Beats that follow the tempo: a dynamic programme over pairs (a beat's frame, the gap back to the beat before),
/// so the tempo and the phase are chosen together over the whole song. A beat scores the onset strength at its
/// frame, less a cost for a gap that differs from the gap before it by more than a frame (a tempo change: in
/// proportion to its size, so a step pays once and a ramp pays as it goes, while a tempo between two whole gaps
/// alternates them for free) and one for a gap away from the tempo path's lag there. Gaps are searched from 0.7 to
/// 1.45 of the path's lag: the path takes a step a second or two late (its window is 8 s wide), and the beats
/// should not. The best last beat is traced back.
/// </summary>
internal static class BeatPath
{
    /// <summary>Cost of a change of gap between neighbouring beats, per fraction of the gap.</summary>
    public const double ChangeCost = 20;

    /// <summary>Cost of a gap away from the tempo path's lag, per squared log of their ratio.</summary>
    public const double AnchorCost = 40;

    /// <summary>The most a gap may change from the one before, as a fraction of it.</summary>
    private const double MaxChange = 0.25;

    private const double BandLow = 0.7, BandHigh = 1.45;

    /// <param name="curve">The onset strength per frame.</param>
    /// <param name="lag">The tempo path's beat length per frame, in frames.</param>
    /// <returns>The beat frames in order (empty for a flat curve).</returns>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int[] Track(float[] curve, float[] lag)
    {
        int n = curve.Length;
        if (n < 4) return [];
        // the gaps searched at each frame, and where each frame's states start in the flat arrays
        var low = new int[n];
        var start = new int[n + 1];
        for (int t = 0; t < n; t++)
        {
            low[t] = Math.Max(2, (int)Math.Floor(lag[t] * BandLow));
            int high = Math.Max(low[t], (int)Math.Ceiling(lag[t] * BandHigh));
            start[t + 1] = start[t] + high - low[t] + 1;
        }
        var score = new float[start[n]];
        var back = new short[start[n]];
        for (int t = 0; t < n; t++)
        {
            int count = start[t + 1] - start[t];
            for (int i = 0; i < count; i++)
            {
                int g = low[t] + i, p = t - g;
                double anchor = Math.Log(g / (double)lag[t]);
                double best = 0;
                int bestGap = -1;
                if (p >= 0)
                {
                    int reach = Math.Max(1, (int)Math.Ceiling(g * MaxChange));
                    double perFrame = ChangeCost / g;
                    int pLow = low[p], pHigh = pLow + start[p + 1] - start[p] - 1;
                    for (int h = Math.Max(pLow, g - reach); h <= Math.Min(pHigh, g + reach); h++)
                    {
                        double v = score[start[p] + h - pLow] - perFrame * Math.Max(0, Math.Abs(g - h) - 1);
                        if (v > best) { best = v; bestGap = h; }
                    }
                }
                score[start[t] + i] = (float)(curve[t] + best - AnchorCost * anchor * anchor);
                back[start[t] + i] = (short)bestGap;
            }
        }
        // the last beat: the best state within the last beat's length
        int lastFrame = -1, lastGap = 0;
        double top = double.NegativeInfinity;
        for (int t = Math.Max(0, n - (int)Math.Ceiling(lag[n - 1])); t < n; t++)
            for (int i = start[t]; i < start[t + 1]; i++)
                if (score[i] > top) { top = score[i]; lastFrame = t; lastGap = low[t] + i - start[t]; }
        var beats = new List<int>();
        int frame = lastFrame, gap = lastGap;
        while (frame >= 0)
        {
            beats.Add(frame);
            int previousGap = back[start[frame] + gap - low[frame]];
            if (previousGap < 0) break;
            frame -= gap;
            gap = previousGap;
        }
        beats.Reverse();
        return beats.ToArray();
    }
}
