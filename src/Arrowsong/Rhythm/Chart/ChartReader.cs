using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using static Arrowsong.Rhythm.ArrowManager;

namespace Arrowsong.Rhythm.Chart;

/// <summary>
/// Reads a chart file into the note list and the action timeline in one forward pass over the UTF-8 text: no
/// document of the whole file is built (unless asked for), numbers are parsed from the bytes as written, and
/// repeated action names share one string. Needs no engine: the game, the tools and the benchmark all use it.
/// </summary>
public static partial class ChartReader
{
    // time: "." decimal point, blanks, sign, exponent and thousands separators
    private const NumberStyles TimeStyle = NumberStyles.Float | NumberStyles.AllowThousands;
    // hold length: blanks, sign, decimal point and exponent, no thousands separators
    private const NumberStyles HoldStyle = NumberStyles.Float;
    private const NumberStyles LaneStyle = NumberStyles.Integer;

    // which side an entry takes, decided once the section's mustHitSection is known (it may follow the entries)
    private const byte OwnSide = 0, LowLanes = 1, HighLanes = 2;

    // a "\xEF" escape in a u8 literal is the character U+00EF, not the byte: spell the mark out
    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>The largest chart file the game reads, in bytes (16 MB: the longest real charts are under 2 MB).</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>The longest single value of an entry, in bytes of the file (64 KB).</summary>
    public const int MaxValueBytes = 64 * 1024;

    /// <summary>The latest time an entry may have, in milliseconds (24 hours).</summary>
    public const float MaxTimeMs = 24f * 3600f * 1000f;

    /// <summary>
    /// The most entries a chart may have at one moment (within one millisecond). A chord is at most eight notes
    /// (four lanes a side) and a few actions; a pile of thousands is a broken chart, whose notes the match would
    /// place and draw all together, for a minute and more of frames.
    /// </summary>
    public const int MaxEntriesAtOneMoment = 64;

    /// <summary>Reads a chart, sorts the notes by time and thins the player's notes by <paramref name="space"/> seconds (0 or less: no thinning).</summary>
    /// <exception cref="ChartFormatException">The chart cannot be read; the message names the section and entry (for a
    /// pile of entries at one moment, its time and count).</exception>
    public static ChartReadResult Read(ReadOnlySpan<byte> utf8, float space = 0f, bool keepDocument = false)
    {
        var result = new ChartReadResult(keepDocument);
        ReadInto(utf8, result);
        SortByTime(result.Notes);
        if (space > 0) Thin(result.Notes, space);
        return result;
    }

    /// <inheritdoc cref="Read(ReadOnlySpan{byte}, float, bool)"/>
    public static ChartReadResult Read(string text, float space = 0f, bool keepDocument = false)
    {
        var result = new ChartReadResult(keepDocument);
        ReadInto(text, result);
        SortByTime(result.Notes);
        if (space > 0) Thin(result.Notes, space);
        return result;
    }

    /// <summary>
    /// Appends the chart's entries to <paramref name="into"/> in file order, without sorting. On failure the
    /// entries read so far stay there.
    /// </summary>
    public static void ReadInto(string text, ChartReadResult into)
    {
        ArgumentNullException.ThrowIfNull(text);
        var chars = text.AsSpan();
        if (chars.Length > 0 && chars[0] == '\uFEFF') chars = chars[1..];
        byte[] buffer = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetByteCount(chars));
        try
        {
            int length = Encoding.UTF8.GetBytes(chars, buffer);
            ReadInto(buffer.AsSpan(0, length), into);
        }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
    }

    /// <inheritdoc cref="ReadInto(string, ChartReadResult)"/>
    public static void ReadInto(ReadOnlySpan<byte> utf8, ChartReadResult into)
    {
        if (utf8.StartsWith(Utf8Bom)) utf8 = utf8[3..];
        int start = into.Notes.Count;
        // every entry opens with '[', so this bounds the entry count: the note list grows once
        into.Notes.EnsureCapacity(into.Notes.Count + utf8.Count((byte)'['));
        var state = new ReadState(into);
        var reader = new Utf8JsonReader(utf8);
        try
        {
            ReadRoot(ref reader, state);
            RefusePiles(CollectionsMarshal.AsSpan(into.Notes)[start..]);
        }
        catch (JsonException e)
        {
            throw new ChartFormatException(state.Section, state.Entry, "the JSON is broken: " + e.Message, e);
        }
        catch (InvalidOperationException e)
        {
            // the reader's own text decoding (a key or value it had to unescape) met what is not text
            throw new ChartFormatException(state.Section, state.Entry, "the chart holds text that is not valid UTF-8 or UTF-16: " + e.Message, e);
        }
    }

    private static void ReadRoot(ref Utf8JsonReader r, ReadState state)
    {
        if (!r.Read() || r.TokenType != JsonTokenType.StartObject) throw state.Fail("the chart is not a JSON object");
        bool sawSong = false;
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            bool isSong = r.ValueTextEquals("song"u8);
            r.Read();
            if (isSong && !sawSong && r.TokenType == JsonTokenType.StartObject)
            {
                sawSong = true;
                ReadSong(ref r, state);
            }
            else r.Skip();
        }
        if (!sawSong) throw state.Fail("the chart has no \"song\" object");
        if (r.Read()) throw state.Fail("the chart has more text after its root object");
    }

    private static void ReadSong(ref Utf8JsonReader r, ReadState state)
    {
        SongJsonItem? songDoc = null;
        if (state.Into.Document is { } doc) doc.song = songDoc = new SongJsonItem();
        bool sawNotes = false;
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            bool isNotes = r.ValueTextEquals("notes"u8);
            r.Read();
            if (isNotes && !sawNotes && r.TokenType == JsonTokenType.StartArray)
            {
                sawNotes = true;
                ReadSections(ref r, state, songDoc);
            }
            else r.Skip();
        }
        if (!sawNotes) throw state.Fail("the chart's \"song\" has no \"notes\" array");
    }

    private static void ReadSections(ref Utf8JsonReader r, ReadState state, SongJsonItem? songDoc)
    {
        int section = 0;
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            state.Section = section++;
            state.Entry = -1;
            if (r.TokenType != JsonTokenType.StartObject) throw state.Fail("the section is not an object");
            ReadSection(ref r, state, songDoc);
        }
        state.Section = -1;
    }

    private static void ReadSection(ref Utf8JsonReader r, ReadState state, SongJsonItem? songDoc)
    {
        NoteSong? sectionDoc = null;
        if (songDoc != null) songDoc.notes.Add(sectionDoc = new NoteSong());
        int start = state.Into.Notes.Count;
        state.Sides.Clear();
        bool mustHit = false, sawEntries = false;
        int lengthInStep = 0;
        try
        {
            while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
            {
                if (r.ValueTextEquals("mustHitSection"u8))
                {
                    r.Read();
                    mustHit = r.TokenType switch
                    {
                        JsonTokenType.True => true,
                        JsonTokenType.False or JsonTokenType.Null => false,
                        _ => throw state.Fail("\"mustHitSection\" is not true or false"),
                    };
                }
                else if (r.ValueTextEquals("lengthInStep"u8))
                {
                    r.Read();
                    // kept but never used: a value that is no integer is not worth failing a chart for
                    if (r.TokenType == JsonTokenType.Number && r.TryGetInt32(out int steps)) lengthInStep = steps;
                    else r.Skip();
                }
                else if (r.ValueTextEquals("sectionNotes"u8))
                {
                    r.Read();
                    if (r.TokenType == JsonTokenType.StartArray)
                    {
                        sawEntries = true;
                        ReadEntries(ref r, state, sectionDoc);
                    }
                    else if (r.TokenType != JsonTokenType.Null) throw state.Fail("\"sectionNotes\" is not an array");
                }
                else
                {
                    r.Read();
                    r.Skip();
                }
            }
        }
        finally
        {
            ApplySides(state, start, mustHit);
            if (sectionDoc != null)
            {
                sectionDoc.mustHitSection = mustHit;
                sectionDoc.lengthInStep = lengthInStep;
            }
        }
        if (!sawEntries) throw state.Fail("the section has no \"sectionNotes\" array");
    }

    private static void ReadEntries(ref Utf8JsonReader r, ReadState state, NoteSong? sectionDoc)
    {
        int entry = 0;
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            state.Entry = entry++;
            ReadEntry(ref r, state, sectionDoc);
        }
        state.Entry = -1;
    }

    private static void ReadEntry(ref Utf8JsonReader r, ReadState state, NoteSong? sectionDoc)
    {
        if (r.TokenType != JsonTokenType.StartArray) throw state.Fail("the entry is not an array");
        var values = sectionDoc != null ? state.Values : null;
        values?.Clear();
        int count = 0, lane = 0;
        float time = 0, hold = 0;
        bool holdIsNumber = false;
        byte side = OwnSide;
        string action = "";
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            int position = count++;
            if (r.TokenType is JsonTokenType.StartArray or JsonTokenType.StartObject)
            {
                if (position < 4)
                    throw state.Fail($"the value at position {position} is {(r.TokenType == JsonTokenType.StartArray ? "an array" : "an object")}, not a number or a text");
                r.Skip();
                values?.Add(null);
                continue;
            }
            if (position >= 4 && values == null) continue;
            bool isNull = r.TokenType == JsonTokenType.Null;
            var text = isNull ? default : RawText(ref r, state, position);
            values?.Add(isNull ? null : Text(text));
            switch (position)
            {
                case 0:
                    if (isNull) throw state.Fail("the time is null, not a number");
                    if (!TryParseFloat(text, TimeStyle, out time))
                        throw state.Fail($"the time \"{Shown(text)}\" is not a number");
                    // a time that never comes would hold back every note after it
                    if (!float.IsFinite(time)) throw state.Fail($"the time \"{Shown(text)}\" is not a finite number");
                    if (time < 0 || time > MaxTimeMs) throw state.Fail($"the time \"{Shown(text)}\" is not between 0 and 24 hours (in milliseconds)");
                    break;
                case 1:
                    if (!isNull && int.TryParse(text, LaneStyle, CultureInfo.InvariantCulture, out int n))
                    {
                        lane = n % 4; // keeps the sign: -1 stays -1
                        side = n <= 3 ? LowLanes : HighLanes;
                    }
                    break;
                case 2:
                    if (!isNull && TryParseFloat(text, HoldStyle, out hold)) holdIsNumber = true;
                    else
                    {
                        hold = 0;
                        action = isNull ? "" : state.Name(text);
                    }
                    break;
                case 3:
                    if (holdIsNumber && !isNull) action = state.Name(text);
                    break;
            }
        }
        if (count < 3)
            throw state.Fail($"the entry has {count} value{(count == 1 ? "" : "s")}; at least 3 are needed (time, lane, hold length or action)");

        float seconds = time / 1000f;
        if (action.Length > 0)
        {
            state.ListName(action);
            state.Into.Actions.Add(new ActionTime(seconds, action));
        }
        state.Into.Notes.Add(new NoteData(seconds, lane, hold, action, false) { TimeUs = (long)Math.Round(time * 1000.0) });
        state.Sides.Add(side);
        sectionDoc?.sectionNotes.Add(values!.ToArray());
    }

    private static void ApplySides(ReadState state, int start, bool mustHit)
    {
        var notes = CollectionsMarshal.AsSpan(state.Into.Notes);
        for (int i = start; i < notes.Length; i++)
            notes[i].IsPlayers = state.Sides[i - start] == HighLanes ? !mustHit : mustHit;
        state.Sides.Clear();
    }

    /// <summary>
    /// The value's text as UTF-8: a string unescaped, a number or literal exactly as written. Text that is not
    /// valid UTF-8, or escapes that make no text (a lone surrogate such as "\ud800"), are refused here, so every
    /// string the reader makes is the text of the file.
    /// </summary>
    private static ReadOnlySpan<byte> RawText(ref Utf8JsonReader r, ReadState state, int position)
    {
        long length = r.HasValueSequence ? r.ValueSequence.Length : r.ValueSpan.Length;
        if (length > MaxValueBytes)
            throw state.Fail($"the value at position {position} is {length / 1024} KB long; at most {MaxValueBytes / 1024} KB is read");
        ReadOnlySpan<byte> text;
        if (r.TokenType == JsonTokenType.String && (r.ValueIsEscaped || r.HasValueSequence))
        {
            var scratch = state.Scratch((int)length);
            int written;
            try { written = r.CopyString(scratch); }
            catch (InvalidOperationException)
            {
                throw state.Fail($"the text at position {position} is not valid text (a bad escape, a lone surrogate or invalid UTF-8)");
            }
            text = scratch[..written];
        }
        else if (r.HasValueSequence)
        {
            var scratch = state.Scratch((int)length);
            r.ValueSequence.CopyTo(scratch);
            text = scratch[..(int)length];
        }
        else text = r.ValueSpan;
        if (r.TokenType == JsonTokenType.String && !Utf8.IsValid(text))
            throw state.Fail($"the text at position {position} is not valid UTF-8");
        return text;
    }

    // most numbers in a chart are plain integers ("1500", "0"): read those directly, the rest by the full rules
    private static bool TryParseFloat(ReadOnlySpan<byte> text, NumberStyles style, out float value)
    {
        bool negative = text.Length > 1 && text[0] == (byte)'-';
        var digits = negative ? text[1..] : text;
        if (digits.Length is > 0 and <= 18)
        {
            long n = 0;
            int i = 0;
            for (; i < digits.Length; i++)
            {
                uint d = (uint)(digits[i] - '0');
                if (d > 9) break;
                n = n * 10 + d;
            }
            if (i == digits.Length)
            {
                // the conversion rounds to the nearest float, as parsing the text does; "-0" stays negative zero
                value = negative ? (n == 0 ? -0f : -(float)n) : n;
                return true;
            }
        }
        return float.TryParse(text, style, CultureInfo.InvariantCulture, out value);
    }

    private static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    // the one-digit values (lanes, zero holds) are most of a chart's texts: share their strings
    private static string Text(ReadOnlySpan<byte> utf8) =>
        utf8.Length == 1 && (uint)(utf8[0] - '0') <= 9 ? Digits[utf8[0] - '0'] : Encoding.UTF8.GetString(utf8);

    private static string Shown(ReadOnlySpan<byte> text)
    {
        var s = Encoding.UTF8.GetString(text);
        return s.Length <= 40 ? s : s[..40] + "…";
    }
}
