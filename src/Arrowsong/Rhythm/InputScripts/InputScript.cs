using System.Globalization;
using Arrowsong.Content.Catalogue;

namespace Arrowsong.Rhythm.InputScripts;

/// <summary>One lane press or release of a script: when on the chart's clock, which lane, and which way.</summary>
/// <param name="Ms">Milliseconds on the chart's clock (may be negative: before the first beat).</param>
/// <param name="Lane">0 to 3: the player's left, down, up and right lanes.</param>
/// <param name="Down">True for a press, false for a release.</param>
public readonly record struct ScriptedEvent(double Ms, int Lane, bool Down);

/// <summary>
/// A match's lane presses and releases in a text file, to play a match without the keyboard and to keep what a
/// player did. One event a line, <c>&lt;ms&gt; &lt;lane&gt; &lt;down|up&gt;</c>, the fields apart by spaces or
/// tabs; blank lines and lines that start with <c>#</c> are skipped:
/// <code>
/// # ms lane down|up
/// 1234.5 2 down
/// 1350   2 up
/// </code>
/// The events need not be in order in the file; <see cref="Events"/> holds them by time, and events at the same
/// time in the order of the file. A single bad line makes the whole script unusable, so a typo never plays a match
/// that is half the one meant.
/// </summary>
public sealed class InputScript
{
    /// <summary>The largest script read, in bytes (16 MB: hours of presses at a few a second).</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>The first line <see cref="Write"/> puts in a file, saying what the columns are.</summary>
    public const string Header = "# ms lane down|up  (ms on the chart's clock; lane 0 left, 1 down, 2 up, 3 right)";

    private InputScript(ScriptedEvent[] events) => Events = Array.AsReadOnly(events);

    /// <summary>Every event, by time.</summary>
    public IReadOnlyList<ScriptedEvent> Events { get; }

    /// <summary>Reads a script's text.</summary>
    /// <exception cref="FormatException">A line is not an event; the message starts with "line N: " and says what is wrong.</exception>
    public static InputScript Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var events = new List<ScriptedEvent>();
        int number = 0;
        var all = text.AsSpan();
        if (all.Length > 0 && all[0] == '\uFEFF') all = all[1..]; // a byte-order mark some editors write
        foreach (var raw in all.EnumerateLines())
        {
            number++;
            var line = raw.Trim(" \t");
            if (line.IsEmpty || line[0] == '#') continue;
            events.Add(ParseLine(line, number));
        }
        // OrderBy keeps the file's order among events at the same time (a press and its release written as a pair)
        return new InputScript(events.OrderBy(e => e.Ms).ToArray());
    }

    /// <summary>Reads a script file (UTF-8, a byte-order mark allowed).</summary>
    /// <exception cref="IOException">The file cannot be read: missing, a folder, empty, too large; the message names it.</exception>
    /// <exception cref="FormatException">A line is not an event; the message is "PATH line N: …".</exception>
    public static InputScript Load(string path)
    {
        string text;
        try { text = CustomSongFiles.ReadText(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"the input script {path} cannot be read: {e.Message}", e);
        }
        try { return Parse(text); }
        catch (FormatException e) { throw new FormatException(path + " " + e.Message, e); }
    }

    /// <summary>
    /// Writes <paramref name="events"/> in the order given, after the <see cref="Header"/> line: "1234.567 2 down",
    /// the time rounded to a thousandth of a millisecond.
    /// </summary>
    public static void Write(TextWriter w, IEnumerable<ScriptedEvent> events)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(events);
        w.WriteLine(Header);
        Span<char> ms = stackalloc char[40];
        foreach (var e in events)
        {
            if (!double.IsFinite(e.Ms) || e.Lane is < 0 or > 3)
                throw new ArgumentException($"{e} cannot be written: the time must be a number and the lane 0 to 3.", nameof(events));
            // rounded first, so that a time just below zero is written "0", not "-0"
            double rounded = Math.Round(e.Ms, 3, MidpointRounding.AwayFromZero);
            if (rounded == 0) rounded = 0;
            rounded.TryFormat(ms, out int length, "0.###", CultureInfo.InvariantCulture);
            w.Write(ms[..length]);
            w.Write(' ');
            w.Write((char)('0' + e.Lane));
            w.WriteLine(e.Down ? " down" : " up");
        }
    }

    private static ScriptedEvent ParseLine(ReadOnlySpan<char> line, int number)
    {
        Span<Range> fields = stackalloc Range[3];
        int count = SplitFields(line, fields);
        if (count != 3) throw Bad(number, $"{count} {(count == 1 ? "field" : "fields")} where 3 are wanted: <ms> <lane> <down|up>");

        var time = line[fields[0]];
        if (!double.TryParse(time, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double ms))
            throw Bad(number, $"the time '{time}' is not a number of milliseconds (such as 1234.5)");
        if (!double.IsFinite(ms)) throw Bad(number, $"the time '{time}' is not a finite number of milliseconds");

        var lane = line[fields[1]];
        if (lane.Length != 1 || lane[0] is < '0' or > '3')
            throw Bad(number, $"the lane '{lane}' is not 0, 1, 2 or 3 (left, down, up, right)");

        var way = line[fields[2]];
        bool down = way.Equals("down", StringComparison.OrdinalIgnoreCase);
        if (!down && !way.Equals("up", StringComparison.OrdinalIgnoreCase))
            throw Bad(number, $"'{way}' is neither down nor up");
        return new ScriptedEvent(ms, lane[0] - '0', down);
    }

    // the fields between runs of spaces and tabs: all of them counted, the first ones kept
    private static int SplitFields(ReadOnlySpan<char> line, Span<Range> fields)
    {
        int count = 0, i = 0;
        while (i < line.Length)
        {
            while (i < line.Length && line[i] is ' ' or '\t') i++;
            if (i == line.Length) break;
            int start = i;
            while (i < line.Length && line[i] is not (' ' or '\t')) i++;
            if (count < fields.Length) fields[count] = start..i;
            count++;
        }
        return count;
    }

    private static FormatException Bad(int line, string what) =>
        new(string.Create(CultureInfo.InvariantCulture, $"line {line}: {what}"));
}
