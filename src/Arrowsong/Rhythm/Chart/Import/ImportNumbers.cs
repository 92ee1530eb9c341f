using System.Globalization;

namespace Arrowsong.Rhythm.Chart.Import;

/// <summary>The number rules both formats share: invariant decimal text, finite, within the game's limits.</summary>
internal static class ImportNumbers
{
    /// <summary>The fastest tempo taken; beyond it a chart is broken, not fast.</summary>
    public const double MaxBpm = 10_000;

    /// <summary>The latest time a note may have, in milliseconds.</summary>
    public const double MaxTimeMs = ChartReader.MaxTimeMs;

    public static bool TryParse(ReadOnlySpan<char> text, out double value) =>
        double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    public static double Parse(ReadOnlySpan<char> text, string what, string file, int line)
    {
        if (!TryParse(text, out double value))
            throw new ChartImportException(file, line, $"the {what} \"{Shown(text)}\" is not a number");
        return value;
    }

    public static void CheckTime(double ms, string what, string file, int line)
    {
        if (ms < 0) throw new ChartImportException(file, line, $"the {what} {Ms(ms)} comes before the music starts");
        if (ms > MaxTimeMs) throw new ChartImportException(file, line, $"the {what} {Ms(ms)} is past 24 hours");
    }

    public static void CheckBpm(double bpm, string file, int line)
    {
        if (!(bpm > 0) || bpm > MaxBpm)
            throw new ChartImportException(file, line, $"the BPM {bpm.ToString("0.###", CultureInfo.InvariantCulture)} is not between 0 and {MaxBpm:0}");
    }

    public static string Ms(double ms) => ms.ToString("0.###", CultureInfo.InvariantCulture) + " ms";

    public static string Shown(ReadOnlySpan<char> text)
    {
        var s = text.Trim().ToString();
        return s.Length <= 40 ? s : s[..40] + "…";
    }
}
