namespace Arrowsong.Charting;

/// <summary>
/// How late the off-beat eighths fall: the delay (0 to 0.2 of a beat) at which the strong onsets between beats
/// gather most tightly. Straight time wins unless a delay gathers clearly more.
/// </summary>
internal static class SwingEstimate
{
    private const double MaxSwing = 0.2, Spread = 0.025;

    public static double From(double[] beats, Onset[] onsets)
    {
        if (beats.Length < 4 || onsets.Length == 0) return 0;
        var phases = new List<(double Phase, double Weight)>();
        int b = 0;
        foreach (var o in onsets)
        {
            while (b + 1 < beats.Length && beats[b + 1] <= o.Time) b++;
            if (b + 1 >= beats.Length || o.Time < beats[b]) continue;
            double phase = (o.Time - beats[b]) / (beats[b + 1] - beats[b]);
            if (phase is > 0.35 and < 0.5 + MaxSwing + 0.1) phases.Add((phase, 0.5 + o.Strength));
        }
        if (phases.Count < 8) return 0;
        double Gather(double swing)
        {
            double s = 0;
            foreach (var (phase, weight) in phases)
            {
                double d = (phase - (0.5 + swing)) / Spread;
                s += weight * Math.Exp(-0.5 * d * d);
            }
            return s;
        }
        double straight = Gather(0), best = straight, bestSwing = 0;
        for (int step = 1; step <= 40; step++)
        {
            double swing = MaxSwing * step / 40;
            double g = Gather(swing);
            if (g > best) { best = g; bestSwing = swing; }
        }
        return best > straight * 1.25 ? bestSwing : 0;
    }
}
