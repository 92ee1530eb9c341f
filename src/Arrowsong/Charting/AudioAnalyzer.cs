using System.Runtime.CompilerServices;

namespace Arrowsong.Charting;

/// <summary>
/// Analyses a recording: onset strength from spectral flux, the tempo from its autocorrelation, beats by dynamic
/// programming, onsets by peak picking, the swing of the off-beats, and loud and quiet sections by bar. Pure and
/// deterministic (the same samples give the same analysis); runs on any thread.
/// </summary>
public static class AudioAnalyzer
{
    /// <summary>A frame this far below the song's loud level (95th percentile, in dB) counts as silence.</summary>
    private const double SilenceBelowDb = 45;

    /// <summary>Peaks are the highest value within this many frames either side (about 35 ms).</summary>
    private const int PeakReach = 3;

    public static AudioAnalysis Analyze(DecodedAudio audio)
    {
        var f = SpectralFeatures.Compute(audio);
        var curve = OnsetEnvelope.From(f);
        var silent = SilentFrames(f);
        // an attack makes the flux peak in the frame whose centre lies just before it (by 5 % of a window, found
        // on the generated songs, whose note times are known to the sample)
        double latency = f.FrameSize * 0.05 / f.SampleRate;
        double Time(double frame) => f.FrameTime(frame) + latency;

        var low = OnsetEnvelope.From(f.LowFlux, f.FrameRate);
        var beatFrames = new List<double>();
        double period = 0;
        var (minLag, maxLag) = Tempogram.LagRange(f.FrameRate, TempoLevel.MinBpm, TempoLevel.MaxBpm);
        if (Tempogram.Compute(curve, f.FrameRate, minLag, maxLag) is { } gram)
        {
            var path = TempoPath.Decode(gram, f.FrameRate);
            double median = Median(path);
            TempoPath.FoldOctaves(path, median, minLag, maxLag);
            if (TempoLevel.FasterLevel(curve, median, f.FrameRate) is { } faster)
            {
                for (int i = 0; i < path.Length; i++) path[i] = Math.Max(1, (int)Math.Round(path[i] * faster / median));
                median = faster;
            }
            period = TempoLevel.ChooseLevel(median, TempoPath.PerFrame(path, gram, curve.Length), low, OnsetEnvelope.From(f.HighFlux, f.FrameRate), f.FrameRate);
            period = TempoLevel.DivideBar(curve, period, f.FrameRate);
            var lag = TempoPath.PerFrame(path, gram, curve.Length, period / median);
            foreach (int b in BeatPath.Track(curve, lag))
                if (!silent[b]) beatFrames.Add(PeakNear(curve, b, 2));
        }
        if (BeatTracker.StrongPhase(curve, low, beatFrames, frameRate: f.FrameRate, period) is { } phase)
        {
            // every other beat is clearly weaker: those are off-beats, and the beat is twice as long
            period *= 2;
            var kept = new List<double>();
            for (int i = phase; i < beatFrames.Count; i += 2) kept.Add(beatFrames[i]);
            beatFrames = kept;
        }
        double refined = period > 0 ? BeatTracker.RefinePeriod(beatFrames, MedianGap(beatFrames, period)) : 0;
        double bpm = refined > 0 && beatFrames.Count >= 2 ? 60 * f.FrameRate / refined : 0;

        var beats = new double[beatFrames.Count];
        for (int i = 0; i < beats.Length; i++) beats[i] = Time(beatFrames[i]);
        var onsets = PickOnsets(f, curve, silent, Time);
        return new AudioAnalysis
        {
            Seconds = audio.Seconds,
            Bpm = bpm,
            Beats = beats,
            Tempi = TempoSegments.From(beats),
            DownbeatPhase = DownbeatPhase(curve, beatFrames),
            Swing = SwingEstimate.From(beats, onsets),
            Onsets = onsets,
            Sections = LoudnessSections.Find(f, beats, DownbeatPhase(curve, beatFrames), audio.Seconds),
            OnsetCurve = curve,
            CurveFrameRate = f.FrameRate,
            CurveStart = Time(0),
        };
    }

    private static double Median(int[] values)
    {
        var sorted = (int[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    /// <summary>The median gap between neighbouring beats, or <paramref name="fallback"/> for fewer than three.</summary>
    private static double MedianGap(List<double> beats, double fallback)
    {
        if (beats.Count < 3) return fallback;
        var gaps = new double[beats.Count - 1];
        for (int i = 1; i < beats.Count; i++) gaps[i - 1] = beats[i] - beats[i - 1];
        Array.Sort(gaps);
        return gaps[gaps.Length / 2];
    }

    private static bool[] SilentFrames(SpectralFeatures f)
    {
        var sorted = (float[])f.Loudness.Clone();
        Array.Sort(sorted);
        double loud = sorted[(int)(sorted.Length * 0.95)];
        double floor = Math.Max(loud - SilenceBelowDb, -90);
        var silent = new bool[f.Count];
        for (int i = 0; i < f.Count; i++) silent[i] = f.Loudness[i] < floor;
        return silent;
    }

    /// <summary>The highest point of the curve within <paramref name="reach"/> frames, between frames.</summary>
    private static double PeakNear(float[] curve, int frame, int reach)
    {
        int best = frame;
        for (int i = Math.Max(0, frame - reach); i <= Math.Min(curve.Length - 1, frame + reach); i++)
            if (curve[i] > curve[best]) best = i;
        return Interpolate(curve, best);
    }

    private static double Interpolate(float[] curve, int i)
    {
        if (i <= 0 || i >= curve.Length - 1) return i;
        double a = curve[i - 1], b = curve[i], c = curve[i + 1], d = a - 2 * b + c;
        return d < 0 ? i + Math.Clamp(0.5 * (a - c) / d, -0.5, 0.5) : i;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Onset[] PickOnsets(SpectralFeatures f, float[] curve, bool[] silent, Func<double, double> time)
    {
        int n = curve.Length, reach = Math.Max(1, (int)Math.Round(f.FrameRate * 0.4));
        var prefix = new double[n + 1];
        for (int i = 0; i < n; i++) prefix[i + 1] = prefix[i] + curve[i];
        var peaks = new List<(int Frame, float Value)>();
        for (int i = 1; i < n - 1; i++)
        {
            float v = curve[i];
            if (v <= 0 || silent[i]) continue;
            bool isPeak = true;
            for (int k = Math.Max(0, i - PeakReach); k <= Math.Min(n - 1, i + PeakReach) && isPeak; k++)
                if (curve[k] > v || (curve[k] == v && k < i)) isPeak = false;
            if (!isPeak) continue;
            int lo = Math.Max(0, i - reach), hi = Math.Min(n, i + reach + 1);
            double mean = (prefix[hi] - prefix[lo]) / (hi - lo);
            // above the neighbourhood's mean, so a dense passage gives its accents and not every ripple
            if (v < mean + 0.3) continue;
            peaks.Add((i, v));
        }
        // strength is the rank among the song's onsets: comparable between recordings of any loudness
        var order = new int[peaks.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => peaks[a].Value != peaks[b].Value ? peaks[a].Value.CompareTo(peaks[b].Value) : a.CompareTo(b));
        var rank = new float[peaks.Count];
        for (int r = 0; r < order.Length; r++) rank[order[r]] = order.Length == 1 ? 1f : r / (float)(order.Length - 1);

        var onsets = new Onset[peaks.Count];
        for (int i = 0; i < peaks.Count; i++)
        {
            int at = peaks[i].Frame;
            onsets[i] = new Onset(time(Interpolate(curve, at)), rank[i], PitchAfter(f, at), Sustain(f, at));
        }
        return onsets;
    }

    /// <summary>The melodic band's pitch two frames after the onset, once the attack's noise has passed.</summary>
    private static float PitchAfter(SpectralFeatures f, int frame) => f.Pitch[Math.Min(f.Count - 1, frame + 2)];

    /// <summary>How long the melodic band stays above a quarter of its power just after the onset, in seconds (at most 4).</summary>
    private static double Sustain(SpectralFeatures f, int frame)
    {
        double reference = 0;
        for (int i = frame; i <= Math.Min(f.Count - 1, frame + 3); i++) reference = Math.Max(reference, f.Band[i]);
        if (reference <= 0) return 0;
        int limit = Math.Min(f.Count - 1, frame + (int)Math.Ceiling(4 * f.FrameRate));
        int end = frame + 3;
        while (end < limit && f.Band[end + 1] >= 0.25 * reference) end++;
        return Math.Max(0, (end - frame) / f.FrameRate);
    }

    /// <summary>Which of the four beat phases starts the bars: the one whose beats carry the most onset strength.</summary>
    private static int DownbeatPhase(float[] curve, List<double> beats)
    {
        if (beats.Count < 8) return 0;
        var sums = new double[4];
        for (int i = 0; i < beats.Count; i++) sums[i % 4] += curve[Math.Clamp((int)Math.Round(beats[i]), 0, curve.Length - 1)];
        int best = 0;
        for (int p = 1; p < 4; p++) if (sums[p] > sums[best]) best = p;
        return best;
    }
}
