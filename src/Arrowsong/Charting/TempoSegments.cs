namespace Arrowsong.Charting;

/// <summary>
/// The tempo as piecewise-constant segments from the beats: each beat's local tempo is the median of the gaps
/// around it (so one late beat moves nothing), and a new segment starts only where the local tempo has left the
/// segment's own by more than <see cref="Step"/> for a few beats running. A ramp comes out as a stair of small steps.
/// Gaps longer than one and a half of their neighbours' (a silence) are left out.
/// </summary>
internal static class TempoSegments
{
    /// <summary>The smallest change that starts a segment, as a fraction of the tempo.</summary>
    public const double Step = 0.02;

    private const int Reach = 3, Confirm = 3;

    public static TempoChange[] From(double[] beats)
    {
        if (beats.Length < 3) return [];
        int n = beats.Length - 1;
        var gaps = new double[n];
        for (int i = 0; i < n; i++) gaps[i] = beats[i + 1] - beats[i];
        var local = new double[n];
        var window = new List<double>(2 * Reach + 1);
        for (int i = 0; i < n; i++)
        {
            window.Clear();
            for (int k = Math.Max(0, i - Reach); k <= Math.Min(n - 1, i + Reach); k++) window.Add(gaps[k]);
            window.Sort();
            local[i] = window[window.Count / 2];
        }
        var changes = new List<TempoChange>();
        int start = 0;
        double segment = local[0];
        for (int i = 0; i < n; i++)
        {
            if (gaps[i] > 1.5 * local[i]) continue;
            if (Math.Abs(local[i] / segment - 1) <= Step) continue;
            // the move has to last, or a fill or a late beat would start a segment
            bool lasts = true;
            for (int k = i; k < Math.Min(n, i + Confirm) && lasts; k++) lasts = Math.Abs(local[k] / segment - 1) > Step;
            if (!lasts) continue;
            changes.Add(new TempoChange(beats[start], 60 / Mean(gaps, local, start, i)));
            start = i;
            segment = local[Math.Min(n - 1, i + Reach)];
        }
        changes.Add(new TempoChange(beats[start], 60 / Mean(gaps, local, start, n)));
        return Merge(changes);
    }

    /// <summary>The mean gap of beats from..to (exclusive), leaving out the silences.</summary>
    private static double Mean(double[] gaps, double[] local, int from, int to)
    {
        double sum = 0;
        int count = 0;
        for (int i = from; i < to; i++)
        {
            if (gaps[i] > 1.5 * local[i]) continue;
            sum += gaps[i];
            count++;
        }
        return count > 0 ? sum / count : local[from];
    }

    /// <summary>Neighbours whose mean tempi ended up within the step of each other are one segment.</summary>
    private static TempoChange[] Merge(List<TempoChange> changes)
    {
        var merged = new List<TempoChange>(changes.Count);
        foreach (var c in changes)
            if (merged.Count == 0 || Math.Abs(c.Bpm / merged[^1].Bpm - 1) > Step) merged.Add(c);
        return merged.ToArray();
    }
}
