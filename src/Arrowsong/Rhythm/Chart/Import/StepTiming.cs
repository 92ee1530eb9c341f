using System.Globalization;

namespace Arrowsong.Rhythm.Chart.Import;

/// <summary>
/// A step chart's beat-to-time map: the offset (the first beat is at −offset seconds), the tempo changes, the stops
/// (a note on a stop's beat is hit before the stop) and the delays (a note on a delay's beat is hit after it).
/// Beats are compared on the format's grid of 48 rows a beat, as the files are written.
/// </summary>
public sealed class StepTiming
{
    public const int RowsPerBeat = 48;

    private readonly (double Beat, double Bpm)[] _bpms;
    private readonly (long Row, double Seconds)[] _stops;
    private readonly (long Row, double Seconds)[] _delays;

    public StepTiming(double offsetSeconds, IReadOnlyList<(double Beat, double Bpm)> bpms,
        IReadOnlyList<(double Beat, double Seconds)> stops, IReadOnlyList<(double Beat, double Seconds)> delays)
    {
        if (bpms.Count == 0) throw new ArgumentException("a step chart needs at least one tempo", nameof(bpms));
        OffsetSeconds = offsetSeconds;
        // a later tempo on the same beat wins; the first tempo holds from beat 0 wherever it is written (the time
        // before beat 0 is the offset's)
        var sorted = bpms.Select((b, i) => (Beat: Math.Max(b.Beat, 0), b.Bpm, i)).OrderBy(b => b.Beat).ThenBy(b => b.i).ToList();
        var kept = new List<(double, double)>(sorted.Count);
        foreach (var (beat, bpm, _) in sorted)
        {
            if (kept.Count > 0 && kept[^1].Item1 == beat) kept[^1] = (beat, bpm);
            else kept.Add((kept.Count == 0 ? 0 : beat, bpm));
        }
        _bpms = kept.ToArray();
        _stops = stops.Select(s => (Row(s.Beat), s.Seconds)).OrderBy(s => s.Item1).ToArray();
        _delays = delays.Select(s => (Row(s.Beat), s.Seconds)).OrderBy(s => s.Item1).ToArray();
    }

    public double OffsetSeconds { get; }

    /// <summary>The tempo in force over the most beats up to <paramref name="lastBeat"/>.</summary>
    public double MainBpm(double lastBeat)
    {
        double best = -1, bpm = _bpms[0].Bpm;
        for (int i = 0; i < _bpms.Length; i++)
        {
            double end = i + 1 < _bpms.Length ? _bpms[i + 1].Beat : Math.Max(lastBeat, _bpms[i].Beat);
            double span = Math.Min(end, Math.Max(lastBeat, 0)) - Math.Max(_bpms[i].Beat, 0);
            if (span > best) { best = span; bpm = _bpms[i].Bpm; }
        }
        return bpm;
    }

    public static long Row(double beat) => (long)Math.Round(beat * RowsPerBeat);

    /// <summary>The time in milliseconds at which a note on <paramref name="beat"/> is hit.</summary>
    public double NoteTimeMs(double beat)
    {
        double seconds = -OffsetSeconds;
        for (int i = 0; i < _bpms.Length; i++)
        {
            double start = _bpms[i].Beat;
            if (beat <= start) break;
            double end = i + 1 < _bpms.Length ? Math.Min(beat, _bpms[i + 1].Beat) : beat;
            seconds += (end - start) * 60.0 / _bpms[i].Bpm;
        }
        long row = Row(beat);
        foreach (var (at, length) in _stops)
        {
            if (at >= row) break;
            seconds += length;
        }
        foreach (var (at, length) in _delays)
        {
            if (at > row) break;
            seconds += length;
        }
        return seconds * 1000.0;
    }

    /// <summary>Reads "beat=value,beat=value" (spaces and line breaks anywhere), as #BPMS, #STOPS and the like are written.</summary>
    public static List<(double Beat, double Value)> ReadPairs(string text, string tag, string file, int line)
    {
        var pairs = new List<(double, double)>();
        foreach (var part in text.Split(','))
        {
            var item = part.AsSpan().Trim();
            if (item.IsEmpty) continue;
            int eq = item.IndexOf('=');
            if (eq < 0) throw new ChartImportException(file, line, $"#{tag} has \"{ImportNumbers.Shown(item)}\", not beat=value");
            double beat = ImportNumbers.Parse(item[..eq], $"#{tag} beat", file, line);
            double value = ImportNumbers.Parse(item[(eq + 1)..], $"#{tag} value", file, line);
            if (beat < 0 && tag != "BPMS") throw new ChartImportException(file, line, $"#{tag} has the beat {beat.ToString(CultureInfo.InvariantCulture)}, before the first");
            if (Math.Abs(beat) > 10_000_000) throw new ChartImportException(file, line, $"#{tag} has the beat {beat.ToString(CultureInfo.InvariantCulture)}, past any song");
            pairs.Add((beat, value));
        }
        return pairs;
    }
}
