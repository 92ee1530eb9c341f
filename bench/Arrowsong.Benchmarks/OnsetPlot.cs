using System.Globalization;
using Arrowsong.Charting;
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Benchmarks;

/// <summary>
/// A look at how a made chart follows its music: the onset strength of an audio file drawn as a curve with the Hard
/// chart's notes as ticks under it (a PNG of the first seconds), and the share of the notes that sit within 30 ms of
/// a peak of the curve. `onset-plot --audio FILE --out PNG [--seconds S]`.
/// </summary>
internal static class OnsetPlot
{
    private const int Width = 1600, Height = 360;

    public static int Run(string[] args)
    {
        string? audio = Arg(args, "--audio"), output = Arg(args, "--out");
        double seconds = double.Parse(Arg(args, "--seconds") ?? "12", CultureInfo.InvariantCulture);
        if (audio == null || output == null)
        {
            Console.Error.WriteLine("usage: onset-plot --audio FILE --out PNG [--seconds S]");
            return 2;
        }
        var analysis = AudioAnalyzer.Analyze(AudioDecoder.Decode(File.ReadAllBytes(audio)));
        var notes = AutoCharter.Make(analysis, DifficultType.Hard).AllNotes().Select(n => n.Time / 1000.0).Distinct().OrderBy(t => t).ToArray(); // chart times are in milliseconds; a chord is one moment
        var curve = analysis.OnsetCurve;

        // the peaks: frames higher than their neighbours within 50 ms and above the curve's median
        var sorted = curve.OrderBy(v => v).ToArray();
        float median = sorted.Length > 0 ? sorted[sorted.Length / 2] : 0f;
        int reach = Math.Max(1, (int)Math.Round(0.05 * analysis.CurveFrameRate));
        var peaks = new List<double>();
        for (int i = 0; i < curve.Length; i++)
        {
            if (curve[i] <= median) continue;
            bool top = true;
            for (int k = Math.Max(0, i - reach); k <= Math.Min(curve.Length - 1, i + reach) && top; k++)
                if (curve[k] > curve[i]) top = false;
            if (top) peaks.Add(analysis.CurveTime(i));
        }
        int near = notes.Count(t => NearestGap(peaks, t) <= 0.030);
        Console.WriteLine($"{Path.GetFileName(audio)}: {analysis.Bpm:0.0} BPM, {notes.Length} Hard notes, {near} ({100.0 * near / Math.Max(1, notes.Length):0.0}%) within 30 ms of an onset peak; {peaks.Count} peaks");

        var rgba = new byte[Width * Height * 4];
        Fill(rgba, 0, 0, Width, Height, (18, 14, 30));
        float highest = 0f;
        for (int i = 0; i < curve.Length && analysis.CurveTime(i) < seconds; i++) highest = Math.Max(highest, curve[i]);
        int baseY = Height - 60;
        for (int i = 0; i < curve.Length; i++)
        {
            double t = analysis.CurveTime(i);
            if (t < 0 || t >= seconds) continue;
            int x = (int)(t / seconds * Width);
            int h = (int)(curve[i] / Math.Max(1e-6f, highest) * (baseY - 20));
            Fill(rgba, x, baseY - h, 2, h, (150, 150, 175));
        }
        foreach (double b in analysis.Beats)
            if (b < seconds) Fill(rgba, (int)(b / seconds * Width), baseY + 4, 1, 10, (90, 200, 255));
        foreach (double t in notes)
            if (t < seconds) Fill(rgba, (int)(t / seconds * Width) - 1, baseY + 20, 3, 26, (255, 92, 140));
        File.WriteAllBytes(output, PngEncoder.Encode(Width, Height, rgba));
        return 0;
    }

    private static double NearestGap(List<double> sorted, double t)
    {
        int i = sorted.BinarySearch(t);
        if (i >= 0) return 0;
        i = ~i;
        double best = double.MaxValue;
        if (i < sorted.Count) best = sorted[i] - t;
        if (i > 0) best = Math.Min(best, t - sorted[i - 1]);
        return best;
    }

    private static void Fill(byte[] rgba, int x0, int y0, int w, int h, (byte R, byte G, byte B) c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++)
            {
                int p = (y * Width + x) * 4;
                rgba[p] = c.R; rgba[p + 1] = c.G; rgba[p + 2] = c.B; rgba[p + 3] = 255;
            }
    }

    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
