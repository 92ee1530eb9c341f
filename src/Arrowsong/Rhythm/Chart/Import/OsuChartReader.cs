/*
 * Turns the text of one beatmap into an OsuFile holding either a four-lane ImportedChart or the
 * reason the chart is left out. Read walks the lines once, letting the current section decide
 * whether a line is a key and value, a timing point or a hit object, and the two line readers
 * check each value as they parse it. Only after the last line does it judge mode and key count, so
 * a malformed value raises ChartImportException even in a chart that would be left out. The notes
 * are then sorted, which MainBpm relies on when it picks the tempo.
 */
using System.Globalization;

namespace Arrowsong.Rhythm.Chart.Import;

/// <summary>What one .osu file holds: its song, and its chart or why the chart is not played.</summary>
public sealed record OsuFile(string Title, string Artist, string Audio, ImportedChart? Chart, string? LeftOutBecause);

/// <summary>
/// Reads an osu! beatmap (.osu, the "osu file format v5" to "v14" text): [General] AudioFilename and Mode,
/// [Metadata] Title, Artist and Version, [Difficulty] CircleSize (the key count in mania) and OverallDifficulty,
/// [TimingPoints] for the tempo, and [HitObjects]. Only a four-key mania chart is played: a lane is x × 4 / 512,
/// a hold (type bit 128) ends at the end time before the first colon of its parameters.
/// </summary>
public static class OsuChartReader
{
    private const int HoldBit = 128;
    private const double PlayfieldWidth = 512;

    /// <summary>
    /// Indexed by the file's Mode number, so the order matters: Read tests for mania as 3, the last
    /// entry.
    /// </summary>
    private static readonly string[] ModeNames = ["osu!", "osu!taiko", "osu!catch", "osu!mania"];

    /// <param name="file">The file's name as messages show it.</param>
    /// <exception cref="ChartImportException">The file is not an .osu file, or a value in it is out of range.</exception>
    public static OsuFile Read(string text, string file)
    {
        // Splitting on the line feed alone also handles Windows line ends, because the trim below
        // removes the carriage return.
        var lines = text.Split('\n');
        string section = "";
        string title = "", artist = "", audio = "", version = "";
        int mode = 0;
        // Neither start value can pass for a real one: -1 fails the four-key test when CircleSize
        // is missing, and NaN becomes a null Rating.
        double keys = -1, overall = double.NaN;
        var notes = new List<ImportedNote>();
        var tempos = new List<(double Time, double BeatMs)>();
        bool sawHeader = false;
        for (int i = 0; i < lines.Length; i++)
        {
            int number = i + 1;
            var line = lines[i].AsSpan().Trim();
            // Trim does not count a byte order mark as white space, so it is cut here; otherwise
            // the ordinal header test would fail on the first line.
            if (i == 0 && line.Length > 0 && line[0] == '\uFEFF') line = line[1..].Trim();
            if (line.IsEmpty || line.StartsWith("//")) continue;
            if (!sawHeader)
            {
                if (!line.StartsWith("osu file format v", StringComparison.Ordinal))
                    throw new ChartImportException(file, number, "this is not an .osu file (it does not start with \"osu file format v…\")");
                sawHeader = true;
                continue;
            }
            if (line[0] == '[' && line[^1] == ']')
            {
                // A section with no case in the switch below is still remembered, so its lines are
                // skipped instead of being read as part of the section before.
                section = line[1..^1].ToString();
                continue;
            }
            switch (section)
            {
                case "General" or "Metadata" or "Difficulty":
                {
                    // Only the first colon separates, so "Title:Re: Start" keeps "Re: Start" as
                    // its value.
                    int colon = line.IndexOf(':');
                    if (colon < 0) continue;
                    var key = line[..colon].Trim();
                    var value = line[(colon + 1)..].Trim();
                    if (key.SequenceEqual("AudioFilename")) audio = value.ToString();
                    else if (key.SequenceEqual("Mode")) mode = (int)ImportNumbers.Parse(value, "mode", file, number);
                    else if (key.SequenceEqual("Title")) title = value.ToString();
                    else if (key.SequenceEqual("Artist")) artist = value.ToString();
                    else if (key.SequenceEqual("Version")) version = value.ToString();
                    else if (key.SequenceEqual("CircleSize")) keys = ImportNumbers.Parse(value, "CircleSize", file, number);
                    else if (key.SequenceEqual("OverallDifficulty")) overall = ImportNumbers.Parse(value, "OverallDifficulty", file, number);
                    break;
                }
                case "TimingPoints":
                    ReadTimingPoint(line, file, number, tempos);
                    break;
                case "HitObjects":
                    notes.Add(ReadHitObject(line, file, number));
                    break;
            }
        }
        // Reached only when every line was blank or a comment, since any other first line either
        // sets the flag or throws.
        if (!sawHeader) throw new ChartImportException(file, 0, "the file is empty");
        if (audio.Length == 0) throw new ChartImportException(file, 0, "[General] names no AudioFilename");
        if (title.Length == 0) title = Path.GetFileNameWithoutExtension(file);

        string? why = null;
        if (mode != 3)
            why = $"it is an {(mode >= 0 && mode < ModeNames.Length ? ModeNames[mode] : "unknown mode " + mode)} chart; only osu!mania charts are played";
        else if (keys != 4)
            why = $"it is a {keys.ToString("0.##", CultureInfo.InvariantCulture)}-key chart; only 4-key charts are played";
        if (why != null) return new OsuFile(title, artist, audio, null, why);

        // MainBpm takes the first and last entries as the song's first and last notes, and
        // OpponentEcho expects its input in time order.
        notes.Sort((a, b) => a.TimeMs.CompareTo(b.TimeMs));
        var chart = new ImportedChart(file, version.Length > 0 ? version : Path.GetFileNameWithoutExtension(file), notes, MainBpm(tempos, notes))
        {
            Rating = double.IsNaN(overall) ? null : overall,
        };
        return new OsuFile(title, artist, audio, chart, null);
    }

    // time,beatLength,meter,sampleSet,sampleIndex,volume,uninherited,effects; older files end after beatLength or meter
    private static void ReadTimingPoint(ReadOnlySpan<char> line, string file, int number, List<(double, double)> tempos)
    {
        // The ninth range takes whatever follows the eighth comma, so surplus values cannot
        // disturb the fields read here.
        Span<Range> fields = stackalloc Range[9];
        int count = line.Split(fields, ',');
        if (count < 2) throw new ChartImportException(file, number, "the timing point has fewer than 2 values (time, beat length)");
        double time = ImportNumbers.Parse(line[fields[0]], "timing point time", file, number);
        double beat = ImportNumbers.Parse(line[fields[1]], "beat length", file, number);
        // Unlike a note, a timing point may lie before zero, hence the absolute value.
        if (Math.Abs(time) > ImportNumbers.MaxTimeMs) throw new ChartImportException(file, number, $"the timing point time {ImportNumbers.Ms(time)} is past 24 hours");
        // an inherited point (a negative beat length, a speed change) sets no tempo
        bool uninherited = count >= 7 ? line[fields[6]].Trim().SequenceEqual("1") : beat > 0;
        if (!uninherited) return;
        // A beat length of zero or less on a point flagged as uninherited is passed on as BPM 0
        // and refused, so MainBpm divides by positive lengths only. A length of 500 gives 120 BPM.
        ImportNumbers.CheckBpm(beat > 0 ? 60_000 / beat : 0, file, number);
        tempos.Add((time, beat));
    }

    // x,y,time,type,hitSound,objectParams,hitSample; a mania hold's parameters are "endTime:hitSample"
    private static ImportedNote ReadHitObject(ReadOnlySpan<char> line, string file, int number)
    {
        Span<Range> fields = stackalloc Range[8];
        int count = line.Split(fields, ',');
        if (count < 4) throw new ChartImportException(file, number, "the hit object has fewer than 4 values (x, y, time, type)");
        double x = ImportNumbers.Parse(line[fields[0]], "x", file, number);
        double time = ImportNumbers.Parse(line[fields[2]], "time", file, number);
        double typeValue = ImportNumbers.Parse(line[fields[3]], "type", file, number);
        // The type must be a whole number within int range before the cast, because its bits are
        // tested below.
        if (typeValue < 0 || typeValue > int.MaxValue || typeValue != Math.Floor(typeValue))
            throw new ChartImportException(file, number, $"the type \"{ImportNumbers.Shown(line[fields[3]])}\" is not a whole number");
        ImportNumbers.CheckTime(time, "time", file, number);
        // x 64, 192, 320 and 448 give lanes 0, 1, 2 and 3; the clamp keeps x 512, which would give
        // 4, in lane 3.
        int lane = (int)Math.Clamp(Math.Floor(x * 4 / PlayfieldWidth), 0, 3);
        if (((int)typeValue & HoldBit) == 0) return new ImportedNote(time, lane, 0);
        if (count < 6) throw new ChartImportException(file, number, "the hold has no end time");
        var parameters = line[fields[5]];
        // "1500:0:0:0:0:" yields the end time 1500; without a colon the whole field is taken.
        int colon = parameters.IndexOf(':');
        double end = ImportNumbers.Parse(colon < 0 ? parameters : parameters[..colon], "hold end time", file, number);
        ImportNumbers.CheckTime(end, "hold end time", file, number);
        if (end < time) throw new ChartImportException(file, number, $"the hold ends at {ImportNumbers.Ms(end)}, before it starts at {ImportNumbers.Ms(time)}");
        // ImportedNote stores a length, not an end time, so a hold that ends where it starts
        // becomes a tap.
        return new ImportedNote(time, lane, end - time);
    }

    // the tempo that lasts longest over the notes is the one a player would name
    private static double MainBpm(List<(double Time, double BeatMs)> tempos, List<ImportedNote> notes)
    {
        // Zero means the tempo is unknown; OpponentEcho then assumes 120.
        if (tempos.Count == 0) return 0;
        tempos.Sort((a, b) => a.Time.CompareTo(b.Time));
        double last = notes.Count > 0 ? notes[^1].EndMs : tempos[^1].Time;
        double best = -1, bpm = 60_000 / tempos[0].BeatMs;
        for (int i = 0; i < tempos.Count; i++)
        {
            // The first tempo also covers notes that come before its own timing point.
            double start = i == 0 ? Math.Min(tempos[0].Time, notes.Count > 0 ? notes[0].TimeMs : 0) : tempos[i].Time;
            // The last tempo runs to the end of the last note, or has length zero if it starts
            // after that. With tempos at 0 and 30000 and the last note ending at 100000, the
            // stretches are 30000 and 70000, so the second wins.
            double end = i + 1 < tempos.Count ? tempos[i + 1].Time : Math.Max(last, start);
            // The strict comparison lets the earlier of two equally long stretches win.
            if (end - start > best)
            {
                best = end - start;
                bpm = 60_000 / tempos[i].BeatMs;
            }
        }
        // Rounding hides the file's own rounding of beat lengths: 461.54 ms comes out as 130.
        return Math.Round(bpm, 3);
    }
}
