namespace Arrowsong.Charting;

/// <summary>
/// Loud and quiet sections, bar by bar: a bar is loud when its mean power lies above the midpoint between the
/// song's quiet (20th percentile) and loud (80th percentile) bars. Single odd bars join their neighbours. A song
/// whose bars differ by less than 3 dB is one loud section.
/// </summary>
internal static class LoudnessSections
{
    private const double MinimumRangeDb = 3;

    public static LoudnessSection[] Find(SpectralFeatures f, double[] beats, int downbeatPhase, double seconds)
    {
        var starts = new List<double>();
        for (int i = downbeatPhase; i < beats.Length; i += 4) starts.Add(beats[i]);
        if (starts.Count < 2) return [new LoudnessSection(0, seconds, true)];
        starts[0] = 0;
        starts.Add(seconds);
        int bars = starts.Count - 1;
        var db = new double[bars];
        for (int bar = 0; bar < bars; bar++)
        {
            int from = f.FrameAt(starts[bar]), to = Math.Max(from + 1, f.FrameAt(starts[bar + 1]));
            double power = 0;
            for (int i = from; i < to; i++) power += Math.Pow(10, f.Loudness[i] / 10);
            db[bar] = 10 * Math.Log10(Math.Max(power / (to - from), 1e-10));
        }
        var sorted = (double[])db.Clone();
        Array.Sort(sorted);
        double quiet = sorted[(int)(bars * 0.2)], loud = sorted[Math.Min(bars - 1, (int)(bars * 0.8))];
        var isLoud = new bool[bars];
        for (int bar = 0; bar < bars; bar++) isLoud[bar] = loud - quiet < MinimumRangeDb || db[bar] >= (quiet + loud) / 2;
        for (int bar = 1; bar + 1 < bars; bar++)
            if (isLoud[bar - 1] == isLoud[bar + 1] && isLoud[bar] != isLoud[bar - 1]) isLoud[bar] = isLoud[bar - 1];

        var sections = new List<LoudnessSection>();
        int start = 0;
        for (int bar = 1; bar <= bars; bar++)
        {
            if (bar < bars && isLoud[bar] == isLoud[start]) continue;
            sections.Add(new LoudnessSection(starts[start], starts[bar], isLoud[start]));
            start = bar;
        }
        return sections.ToArray();
    }
}
