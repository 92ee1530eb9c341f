/*
 * Splits a step chart's text into tags, gathers them into one set for the song and one per chart,
 * and builds an ImportedSong from them. An .sm chart, packed into a single #NOTES value, is first
 * unpacked under the tag names an .ssc chart uses, so the later steps treat both alike. For each
 * four-column chart the timing is read before the notes, because a row only gives a beat and
 * StepTiming turns that into milliseconds. A chart with unplayable timing goes to LeftOut and
 * reading continues, while a ChartImportException ends the whole import. Nothing is kept between
 * calls.
 */
using System.Globalization;
using System.Text;

namespace Arrowsong.Rhythm.Chart.Import;

/// <summary>
/// Reads a step chart file, .sm or .ssc: #TITLE, #ARTIST, #MUSIC, the timing (#OFFSET, #BPMS, #STOPS, #DELAYS;
/// in .ssc also a chart's own timing) and every dance-single chart. A chart whose timing the game cannot follow
/// exactly (warps, negative tempos or stops) is left out with the reason rather than played out of time; mines,
/// fakes and notes in #FAKES ranges are no notes; a lift is a tap; a roll is a hold.
/// </summary>
public static class StepChartReader
{
    private const string SingleType = "dance-single";
    private const int Columns = 4;

    private readonly record struct Tag(string Name, string Value, int Line);

    /// <param name="file">The file's name as messages show it; its extension tells .ssc from .sm.</param>
    /// <exception cref="ChartImportException">A value is out of range or a note row is broken.</exception>
    public static ImportedSong Read(string text, string file)
    {
        bool ssc = file.EndsWith(".ssc", StringComparison.OrdinalIgnoreCase);
        var tags = Tags(text);
        // A tag written twice in the same set keeps its last value.
        var songTags = new Dictionary<string, Tag>(StringComparer.Ordinal);
        var charts = new List<Dictionary<string, Tag>>();
        Dictionary<string, Tag>? current = null;
        foreach (var tag in tags)
        {
            // From here to the next #NOTEDATA tags belong to this chart. In an .sm file current
            // stays null, so every tag but #NOTES goes to the song.
            if (ssc && tag.Name == "NOTEDATA")
            {
                charts.Add(current = new Dictionary<string, Tag>(StringComparer.Ordinal));
                continue;
            }
            if (!ssc && tag.Name == "NOTES")
            {
                charts.Add(SmChart(tag, file));
                continue;
            }
            (current ?? songTags)[tag.Name] = tag;
        }
        string title = Value(songTags, "TITLE"), artist = Value(songTags, "ARTIST"), music = Value(songTags, "MUSIC");
        if (music.Length == 0) throw new ChartImportException(file, 0, "the file names no #MUSIC");
        if (title.Length == 0) title = Path.GetFileNameWithoutExtension(file);
        var song = new ImportedSong(title, artist, music);
        for (int c = 0; c < charts.Count; c++)
        {
            var chart = charts[c];
            string type = Value(chart, "STEPSTYPE");
            string name = ChartName(chart);
            string shown = $"{file} ({(name.Length > 0 ? name : "chart " + (c + 1))})";
            if (!type.Equals(SingleType, StringComparison.OrdinalIgnoreCase))
            {
                song.LeftOut.Add($"{shown}: it is a {(type.Length > 0 ? type : "typeless")} chart; only {SingleType} (4 columns) charts are played");
                continue;
            }
            // The result is null exactly when refused is set, which is what allows timing! further
            // down.
            var timing = Timing(songTags, chart, file, out string? refused);
            if (refused != null)
            {
                song.LeftOut.Add($"{shown}: {refused}");
                continue;
            }
            // With neither tag present notes is the default Tag; its null Value is read as empty
            // text and the chart is added without notes.
            if (!chart.TryGetValue("NOTES", out var notes)) chart.TryGetValue("NOTES2", out notes);
            var fakes = Pairs(chart, songTags, "FAKES", file);
            var read = Notes(notes.Value ?? "", notes.Line, timing!, fakes, file, out double lastBeat);
            // A meter that is missing or not a number leaves the rating null and does not reject
            // the chart.
            double? meter = ImportNumbers.TryParse(Value(chart, "METER"), out double m) ? m : null;
            song.Charts.Add(new ImportedChart(file, name, read, Math.Round(timing!.MainBpm(lastBeat), 3)) { Rating = meter });
        }
        return song;
    }

    // "#NOTES: type: description: difficulty: meter: radar: rows" as the fields an .ssc chart names by tag
    private static Dictionary<string, Tag> SmChart(Tag notes, string file)
    {
        // The limit of 6 keeps any further ':' inside the last field, the note rows.
        var fields = notes.Value.Split(':', 6);
        if (fields.Length < 6)
            throw new ChartImportException(file, notes.Line, $"#NOTES has {fields.Length} fields; type, description, difficulty, meter, radar values and the notes are needed");
        int line = notes.Line;
        for (int i = 0; i < 5; i++) line += fields[i].Count(ch => ch == '\n');
        return new Dictionary<string, Tag>(StringComparer.Ordinal)
        {
            ["STEPSTYPE"] = new("STEPSTYPE", fields[0].Trim(), notes.Line),
            ["DESCRIPTION"] = new("DESCRIPTION", fields[1].Trim(), notes.Line),
            ["DIFFICULTY"] = new("DIFFICULTY", fields[2].Trim(), notes.Line),
            ["METER"] = new("METER", fields[3].Trim(), notes.Line),
            ["NOTES"] = new("NOTES", fields[5], line),
        };
    }

    /// <summary>
    /// The chart's own name comes first, then an Edit chart's description, then difficulty and
    /// meter, such as "Hard 9". Trim drops the space left when the difficulty is empty. The result
    /// can be empty, and Read then shows the chart's number.
    /// </summary>
    private static string ChartName(Dictionary<string, Tag> chart)
    {
        string named = Value(chart, "CHARTNAME");
        if (named.Length > 0) return named;
        string difficulty = Value(chart, "DIFFICULTY"), meter = Value(chart, "METER");
        if (difficulty.Equals("Edit", StringComparison.OrdinalIgnoreCase) && Value(chart, "DESCRIPTION") is { Length: > 0 } description) return description;
        return meter.Length > 0 ? $"{difficulty} {meter}".Trim() : difficulty;
    }

    /// <summary>
    /// Two kinds of bad value are kept apart: jumps over part of the song set refused and return
    /// null, so only this chart is dropped, while a missing tempo or an out-of-range number throws
    /// and fails the file.
    /// </summary>
    private static StepTiming? Timing(Dictionary<string, Tag> song, Dictionary<string, Tag> chart, string file, out string? refused)
    {
        refused = null;
        // an .ssc chart's own timing, where it gives one, replaces the song's
        var offsetTag = chart.TryGetValue("OFFSET", out var o) ? o : song.GetValueOrDefault("OFFSET");
        double offset = offsetTag.Value is { Length: > 0 } text ? ImportNumbers.Parse(text, "#OFFSET", file, offsetTag.Line) : 0;
        if (Math.Abs(offset) * 1000 > ImportNumbers.MaxTimeMs) throw new ChartImportException(file, offsetTag.Line, $"the #OFFSET {offset.ToString(CultureInfo.InvariantCulture)} s is past 24 hours");
        var bpms = Pairs(chart, song, "BPMS", file);
        var stops = Pairs(chart, song, "STOPS", file);
        // #FREEZES is read as another name for #STOPS, only when no stops were found.
        if (stops.Count == 0) stops = Pairs(chart, song, "FREEZES", file);
        var delays = Pairs(chart, song, "DELAYS", file);
        var warps = Pairs(chart, song, "WARPS", file);
        int bpmLine = Place(chart, song, "BPMS");
        if (bpms.Count == 0) throw new ChartImportException(file, bpmLine, "the chart has no #BPMS");
        foreach (var (beat, bpm) in bpms)
        {
            // This has to come before CheckBpm, so that a negative tempo leaves out one chart with
            // a reason and never reaches the range check.
            if (bpm < 0)
            {
                refused = $"it has the negative BPM {bpm.ToString(CultureInfo.InvariantCulture)} at beat {beat.ToString(CultureInfo.InvariantCulture)} (a jump over part of the song), which is not played";
                return null;
            }
            ImportNumbers.CheckBpm(bpm, file, bpmLine);
        }
        foreach (var (list, tag) in new[] { (stops, "STOPS"), (delays, "DELAYS") })
            foreach (var (beat, seconds) in list)
            {
                if (seconds < 0)
                {
                    // Cutting the last letter makes the singular for the message: "STOPS" becomes
                    // "stop", "DELAYS" becomes "delay".
                    refused = $"it has the negative {tag.ToLowerInvariant()[..^1]} {seconds.ToString(CultureInfo.InvariantCulture)} s at beat {beat.ToString(CultureInfo.InvariantCulture)} (a jump over part of the song), which is not played";
                    return null;
                }
                if (seconds * 1000 > ImportNumbers.MaxTimeMs)
                    throw new ChartImportException(file, Place(chart, song, tag), $"#{tag} has {seconds.ToString(CultureInfo.InvariantCulture)} s at beat {beat.ToString(CultureInfo.InvariantCulture)}, past 24 hours");
            }
        foreach (var (beat, length) in warps)
            if (length > 0)
            {
                refused = $"it warps at beat {beat.ToString(CultureInfo.InvariantCulture)} (#WARPS), which is not played";
                return null;
            }
        return new StepTiming(offset, bpms, stops, delays);
    }

    /// <summary>
    /// The chart's own tag hides the song's even when its value is empty, so an empty #STOPS in a
    /// chart means no stops, not the song's stops.
    /// </summary>
    private static List<(double Beat, double Value)> Pairs(Dictionary<string, Tag> chart, Dictionary<string, Tag> song, string tag, string file)
    {
        var found = chart.TryGetValue(tag, out var own) ? own : song.GetValueOrDefault(tag);
        return found.Value is { Length: > 0 } text ? StepTiming.ReadPairs(text, tag, file, found.Line) : [];
    }

    private static int Place(Dictionary<string, Tag> chart, Dictionary<string, Tag> song, string tag) =>
        chart.TryGetValue(tag, out var own) ? own.Line : song.GetValueOrDefault(tag).Line;

    /// <summary>
    /// Rows are collected until a ',' closes the measure, because a row's beat depends on how many
    /// rows its measure has. lastBeat becomes the beat of the last note or hold end kept, 0 if
    /// there is none.
    /// </summary>
    private static List<ImportedNote> Notes(string text, int firstLine, StepTiming timing, List<(double Beat, double Length)> fakes, string file, out double lastBeat)
    {
        var notes = new List<ImportedNote>();
        // per column: the open hold's head (beat, note index, line), -1 when none
        Span<int> openNote = [-1, -1, -1, -1];
        // Only meaningful for a column whose openNote is not -1.
        Span<int> openLine = [0, 0, 0, 0];
        var measure = new List<(string Row, int Line)>();
        int measureIndex = 0, line = firstLine;
        lastBeat = 0;
        var row = new StringBuilder();
        int start = 0;
        // Runs one step past the text and treats the end as a ',', so the last measure is handled
        // like the others.
        for (int i = 0; i <= text.Length; i++)
        {
            bool end = i == text.Length;
            char ch = end ? ',' : text[i];
            if (ch != '\n' && ch != ',') continue;
            var piece = text.AsSpan(start, i - start).Trim();
            // Blank lines are not rows; counting them would shift the beats of the whole measure.
            if (!piece.IsEmpty) measure.Add((piece.ToString(), line));
            start = i + 1;
            if (ch == '\n') { line++; continue; }
            for (int r = 0; r < measure.Count; r++)
            {
                var (raw, rowLine) = measure[r];
                string cells = Cells(raw, row);
                if (cells.Length != Columns)
                    throw new ChartImportException(file, rowLine, $"the row \"{ImportNumbers.Shown(raw)}\" has {cells.Length} columns; a {SingleType} row has {Columns}");
                // A measure is 4 beats shared evenly by its rows: row 3 of 8 in measure 2 is at 2
                // * 4 + 4.0 * 3 / 8 = 9.5.
                double beat = measureIndex * 4 + 4.0 * r / measure.Count;
                for (int col = 0; col < Columns; col++)
                {
                    char c = cells[col];
                    // Skipped before the open-hold check, so a mine or fake may stand in a column
                    // that is being held.
                    if (c is '0' or 'M' or 'F' or 'K') continue;
                    if (c is not ('1' or '2' or '4' or 'L' or '3'))
                        throw new ChartImportException(file, rowLine, $"the row \"{ImportNumbers.Shown(raw)}\" has '{c}', which is no note (0, 1, 2, 3, 4, M, F, L or K)");
                    double ms = timing.NoteTimeMs(beat);
                    if (c == '3')
                    {
                        // a hold's end: a lone one ends nothing
                        if (openNote[col] < 0) continue;
                        var head = notes[openNote[col]];
                        // Both times come from the tempo map, so a tempo change or stop under the
                        // hold is part of its length. At a steady 120 BPM a hold from beat 4 to
                        // beat 6 lasts 1000 ms.
                        notes[openNote[col]] = head with { HoldMs = ms - head.TimeMs };
                        openNote[col] = -1;
                        lastBeat = Math.Max(lastBeat, beat);
                        continue;
                    }
                    // The error is placed at the hold's head, where the 3 is missing, and the text
                    // names the row that ran into it.
                    if (openNote[col] >= 0)
                        throw new ChartImportException(file, openLine[col], $"the hold in column {col + 1} has no end (3) before the next note at line {rowLine}");
                    // A hold head dropped here never opens its column, so its 3 is later passed
                    // over as a lone end.
                    if (InFake(beat, fakes)) continue;
                    ImportNumbers.CheckTime(ms, "note time", file, rowLine);
                    lastBeat = Math.Max(lastBeat, beat);
                    notes.Add(new ImportedNote(ms, col, 0));
                    if (c is '2' or '4')
                    {
                        // The index stays valid because notes are only appended until the sort at
                        // the end.
                        openNote[col] = notes.Count - 1;
                        openLine[col] = rowLine;
                    }
                }
            }
            // An empty measure between two commas still takes its 4 beats: in "0000,,1000" the tap
            // is at beat 8.
            if (measure.Count > 0 || !end) measureIndex++;
            measure.Clear();
        }
        for (int col = 0; col < Columns; col++)
            if (openNote[col] >= 0) throw new ChartImportException(file, openLine[col], $"the hold in column {col + 1} never ends (no 3 below it)");
        // Sorting moves the notes, so it must follow the last use of openNote. The sort is not
        // stable: notes at the same time have no promised column order.
        notes.Sort((a, b) => a.TimeMs.CompareTo(b.TimeMs));
        return notes;
    }

    /// <summary>
    /// A range includes its start and excludes its end, compared in whole rows of 48 a beat so that
    /// rounding in the beats does not matter. A range at beat 8 of length 2 covers rows 384 to 479;
    /// a note on beat 10, row 480, counts.
    /// </summary>
    private static bool InFake(double beat, List<(double Beat, double Length)> fakes)
    {
        long row = StepTiming.Row(beat);
        foreach (var (at, length) in fakes)
            if (row >= StepTiming.Row(at) && row < StepTiming.Row(at + length)) return true;
        return false;
    }

    // a row's note characters without the annotations an .ssc row may carry: [keysound], {attack}, <...>
    private static string Cells(string raw, StringBuilder into)
    {
        // The builder is shared by all rows of a chart and must be emptied first.
        into.Clear();
        // The bracket being waited for, or '\0' outside an annotation. "1[3]00{x}0" gives "1000".
        // Annotations do not nest, and one left open swallows the rest of the row.
        char close = '\0';
        foreach (char c in raw)
        {
            if (close != '\0')
            {
                if (c == close) close = '\0';
                continue;
            }
            if (c == '[') close = ']';
            else if (c == '{') close = '}';
            else if (c == '<') close = '>';
            else if (!char.IsWhiteSpace(c)) into.Append(c);
        }
        return into.ToString();
    }

    private static string Value(Dictionary<string, Tag> tags, string name) =>
        tags.TryGetValue(name, out var t) ? t.Value.Trim() : "";

    // "#NAME:value;" pairs in order, comments (from "//" to the end of the line) left out; a value missing its ';'
    // ends where a line starts with the next '#', as the format's readers have always allowed
    private static List<Tag> Tags(string text)
    {
        var clean = new StringBuilder(text.Length);
        foreach (var rawLine in text.Split('\n'))
        {
            int comment = rawLine.IndexOf("//", StringComparison.Ordinal);
            // Every line keeps its line break, even when all of it was a comment, so the line
            // numbers counted below match the file.
            clean.Append(comment >= 0 ? rawLine[..comment] : rawLine.TrimEnd('\r')).Append('\n');
        }
        string s = clean.ToString();
        var tags = new List<Tag>();
        int line = 1, i = 0;
        while (i < s.Length)
        {
            char c = s[i];
            if (c == '\n') { line++; i++; continue; }
            if (c != '#') { i++; continue; }
            int colon = s.IndexOfAny([':', ';', '\n'], i + 1);
            // A '#' with no ':' before the next ';' or line break starts no tag and is stepped
            // over.
            if (colon < 0 || s[colon] != ':') { i++; continue; }
            // Upper case lets the exact lookups elsewhere find a tag however the file spells it.
            string name = s[(i + 1)..colon].Trim().ToUpperInvariant();
            int valueLine = line, j = colon + 1, valueEnd = -1;
            for (; j < s.Length; j++)
            {
                if (s[j] == ';') { valueEnd = j; break; }
                if (s[j] == '\n')
                {
                    // Looks past the blanks that open the next line; a '#' there ends the value,
                    // while one in the middle of a line stays part of it.
                    int k = j + 1;
                    while (k < s.Length && s[k] is ' ' or '\t' or '\r') k++;
                    if (k < s.Length && s[k] == '#') { valueEnd = j; break; }
                }
            }
            if (valueEnd < 0) valueEnd = s.Length;
            string value = s[(colon + 1)..valueEnd];
            tags.Add(new Tag(name, value, valueLine));
            line += value.Count(ch => ch == '\n');
            i = valueEnd < s.Length && s[valueEnd] == ';' ? valueEnd + 1 : valueEnd;
        }
        return tags;
    }
}
