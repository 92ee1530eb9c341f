/*
 * Measures the automatic charter against music whose score is known exactly. Run takes one plan
 * per song name and hands each to Measure in parallel. Measure renders the score, analyses the
 * samples, makes the chart and matches its notes against the list from ScoreOnsets, whose
 * ascending order Nearest needs for its binary search. The workers share only the row array, so
 * the table and totals are printed after all of them have finished.
 */
using System.Diagnostics;
using System.Globalization;
using Arrowsong.Charting;
using Arrowsong.Content.Generator;
using Arrowsong.Content.Generator.Catalog;
using Arrowsong.Content.Generator.Music;

namespace Arrowsong.Benchmarks;

/// <summary>
/// "chart-accuracy": makes charts from the rendered audio of every generated song and compares them with the
/// song's own score: the estimated tempo against the true one (within 1 %, octave errors count as wrong) and the
/// share of the Hard chart's notes within 30 ms of a score onset (any part: lead, drums, bass, chords, arpeggio).
/// Prints one row per song and the totals.
/// </summary>
public static class ChartAccuracy
{
    public const double TempoTolerance = 0.01, OnsetTolerance = 0.030;

    public static int Run(string[] args)
    {
        var plans = CatalogPlanner.Plan(ContentBuildOptions.DefaultSeed).Songs.DistinctBy(p => p.NameJson).ToList();
        if (args.Length > 0) plans = plans.Where(p => args.Contains(p.NameJson)).ToList();
        // Each parallel iteration writes only the slot of its own plan, so no lock is needed and
        // the rows keep the plans' order whichever song finishes first.
        var rows = new Row[plans.Count];
        var clock = Stopwatch.StartNew();
        Parallel.For(0, plans.Count, i => rows[i] = Measure(plans[i]));
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine("| song | true BPM | swing | estimated BPM | error | tempo ok | Hard notes | within 30 ms | mean offset ms |");
        Console.WriteLine("|---|---:|---:|---:|---:|---|---:|---:|---:|");
        foreach (var r in rows)
            Console.WriteLine(string.Create(inv, $"| {r.Name} | {r.TrueBpm:0.##} | {r.Swing:0.00} | {r.Bpm:0.00} | {100 * (r.Bpm / r.TrueBpm - 1):+0.00;-0.00}% | {(r.TempoOk ? "yes" : "NO")} | {r.Notes} | {100.0 * r.Near / Math.Max(1, r.Notes):0.0}% | {r.MeanOffsetMs:+0.0;-0.0} |"));
        int ok = rows.Count(r => r.TempoOk);
        long notes = rows.Sum(r => (long)r.Notes), near = rows.Sum(r => (long)r.Near);
        Console.WriteLine(string.Create(inv, $"tempo within 1 %: {ok} of {rows.Length} songs ({100.0 * ok / rows.Length:0.0} %); Hard notes within 30 ms of a score onset: {near} of {notes} ({100.0 * near / Math.Max(1, notes):0.0} %); worst song {rows.Min(r => 100.0 * r.Near / Math.Max(1, r.Notes)):0.0} %; {clock.Elapsed.TotalSeconds:0.0} s"));
        return 0;
    }

    private sealed record Row(string Name, double TrueBpm, double Swing, double Bpm, bool TempoOk, int Notes, int Near, double MeanOffsetMs);

    private static Row Measure(SongPlan plan)
    {
        var song = PlannedSong.Create(plan);
        var pcm = Synthesizer.Render(song.Score, plan.Seed);
        var analysis = AudioAnalyzer.Analyze(new DecodedAudio(pcm, Score.SampleRate));
        var onsets = ScoreOnsets(song.Score);
        var hard = AutoCharter.Make(analysis, Content.Catalogue.DifficultType.Hard);
        int near = 0;
        double offset = 0;
        foreach (var n in hard.AllNotes())
        {
            // Chart times are milliseconds, onsets seconds. The difference is onset minus note, so
            // it is negative for a late note.
            double t = n.Time / 1000.0, d = Nearest(onsets, t) - t;
            if (Math.Abs(d) <= OnsetTolerance) { near++; offset += d; }
        }
        double truth = song.Score.Bpm;
        // A ratio, so the tolerance scales with the tempo: 121 against 120 is off by 0.0083 and
        // passes, 60 against 120 is off by 0.5 and fails.
        bool ok = Math.Abs(analysis.Bpm / truth - 1) <= TempoTolerance;
        int count = hard.AllNotes().Count();
        // The sign is turned so that positive means late: a note at 1.010 s for an onset at 1.000
        // s adds -0.010 and shows as +10 ms. Only matched notes count; with none the mean is 0.
        return new Row(plan.NameJson, truth, song.Score.Swing, analysis.Bpm, ok, count, near, near > 0 ? -1000 * offset / near : 0);
    }

    /// <summary>Every note start of every part, in seconds, sorted.</summary>
    internal static double[] ScoreOnsets(Score score)
    {
        var steps = new List<int>();
        steps.AddRange(score.Lead.Select(n => n.Step));
        steps.AddRange(score.Drums.Select(n => n.Step));
        steps.AddRange(score.Bass.Select(n => n.Step));
        steps.AddRange(score.Chords.Select(n => n.Step));
        steps.AddRange(score.Arp.Select(n => n.Step));
        // Parts that start on the same step become one onset.
        return steps.Distinct().Select(s => score.StepSample(s) / (double)Score.SampleRate).Order().ToArray();
    }

    private static double Nearest(double[] sorted, double t)
    {
        int i = Array.BinarySearch(sorted, t);
        if (i >= 0) return sorted[i];
        // On a miss the search returns the complement of the index of the first larger onset, so
        // the candidates are that one and the one before it. An empty array leaves infinity, which
        // no tolerance accepts.
        i = ~i;
        double best = double.PositiveInfinity;
        if (i < sorted.Length) best = sorted[i];
        if (i > 0 && Math.Abs(sorted[i - 1] - t) < Math.Abs(best - t)) best = sorted[i - 1];
        return best;
    }
}
