namespace Arrowsong.Charting;

/// <summary>
/// Checks on the beats <see cref="BeatPath"/> found: whether every other one is an off-beat, and the period from a
/// straight-line fit through runs of steady beats.
/// </summary>
internal static class BeatTracker
{
    /// <summary>
    /// When the tracked beats alternate strong and weak (the weak ones at most <see cref="WeakShare"/> of the
    /// strong ones, on average, and weaker in the kick band too), the tracker has counted eighths: returns which of
    /// the two phases holds the beats. Null when they do not alternate, or when the reading is slower than
    /// <see cref="SuspectBpm"/>.
    /// </summary>
    public static int? StrongPhase(float[] curve, float[] low, List<double> beats, double frameRate, double period)
    {
        if (beats.Count < 8 || frameRate * 60 / period < SuspectBpm) return null;
        double even = 0, odd = 0, evenLow = 0, oddLow = 0;
        for (int i = 0; i < beats.Count; i++)
        {
            int at = Math.Clamp((int)Math.Round(beats[i]), 0, curve.Length - 1);
            if (i % 2 == 0) { even += curve[at]; evenLow += low[at]; }
            else { odd += curve[at]; oddLow += low[at]; }
        }
        if (even <= 0 && odd <= 0) return null;
        // a deep kick has little flux over the whole band next to a snare's noise, but it is no off-beat
        if (odd <= WeakShare * even && oddLow < evenLow) return 0;
        if (even <= WeakShare * odd && evenLow < oddLow) return 1;
        return null;
    }

    /// <summary>Only a reading this fast (BPM) may be eighths: slower, the tempo range's lower end is near.</summary>
    public const double SuspectBpm = 160;

    /// <summary>How much weaker every other beat must be to count as an off-beat.</summary>
    public const double WeakShare = 0.35;

    /// <summary>
    /// The period from the beats: the slope of a least-squares line through beat number and frame, over the
    /// beats whose gaps stay within 10 % of the median gap. Falls back to <paramref name="fallback"/>.
    /// </summary>
    public static double RefinePeriod(IReadOnlyList<double> beats, double fallback)
    {
        if (beats.Count < 4) return fallback;
        var gaps = new double[beats.Count - 1];
        for (int i = 1; i < beats.Count; i++) gaps[i - 1] = beats[i] - beats[i - 1];
        var sorted = (double[])gaps.Clone();
        Array.Sort(sorted);
        double median = sorted[sorted.Length / 2];
        // beat numbers count whole periods, so a run broken by a silence or a missed beat stays on one line
        var number = new double[beats.Count];
        for (int i = 1; i < beats.Count; i++) number[i] = number[i - 1] + Math.Max(1, Math.Round(gaps[i - 1] / median));
        double slope = median, intercept = beats[0];
        for (int pass = 0; pass < 2; pass++)
        {
            double sx = 0, sy = 0, sxx = 0, sxy = 0;
            int count = 0;
            for (int i = 0; i < beats.Count; i++)
            {
                // the second pass leaves out the beats that sit more than a quarter period off the first line
                if (pass > 0 && Math.Abs(beats[i] - (intercept + slope * number[i])) > 0.25 * median) continue;
                sx += number[i]; sy += beats[i]; sxx += number[i] * number[i]; sxy += number[i] * beats[i];
                count++;
            }
            double denominator = count * sxx - sx * sx;
            if (count < 4 || denominator <= 0) return fallback;
            slope = (count * sxy - sx * sy) / denominator;
            intercept = (sy - slope * sx) / count;
        }
        return slope > 0 && Math.Abs(slope - median) < 0.1 * median ? slope : fallback;
    }
}
