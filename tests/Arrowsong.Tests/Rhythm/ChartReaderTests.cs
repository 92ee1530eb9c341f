/*
 * Checks how ChartReader turns chart JSON into notes, actions and action names, which charts it
 * refuses and with what message, and how Thin drops notes that lie too close together. Charts are
 * built in memory with Chart and Section, or spelled out as text or raw bytes where their exact
 * shape is under test. Read returns its result, while ReadInto fills one the test owns, so what
 * was read before an exception can still be inspected. Times are written in milliseconds and come
 * back in seconds; hold lengths stay in milliseconds.
 */
using System.Text;
using Arrowsong.Rhythm.Chart;
using static Arrowsong.Rhythm.ArrowManager;
using static Arrowsong.Tests.Rhythm.ChartText;

namespace Arrowsong.Tests.Rhythm;

public sealed class ChartReaderTests
{
    /// <summary>
    /// An integer lane is divided by four: the remainder is the lane, and 4 to 7 belong to the side
    /// opposite the section's, so 7 in a player's section is the opponent's lane 3. The remainder
    /// keeps its sign and a negative lane stays on the section's side, which makes -4 lane 0 and -5
    /// lane -1. Position 2 is a hold length if it reads as a number; other text there is the action
    /// and position 3 is then ignored. After a numeric hold, position 3 supplies the action.
    /// </summary>
    [Theory]
    // section side, entry                          → time, lane, player's, hold, action
    [InlineData(true, "[1000, 1, 0]", 1.0f, 1, true, 0f, "")]
    [InlineData(false, "[1000, 1, 0]", 1.0f, 1, false, 0f, "")]
    [InlineData(true, "[1000, 5, 0]", 1.0f, 1, false, 0f, "")]
    [InlineData(false, "[1000, 5, 0]", 1.0f, 1, true, 0f, "")]
    [InlineData(true, "[1000, 7, 0]", 1.0f, 3, false, 0f, "")]
    [InlineData(true, "[1000, -4, 0]", 1.0f, 0, true, 0f, "")]
    [InlineData(true, "[1000, -5, 0]", 1.0f, -1, true, 0f, "")]
    [InlineData(true, "[1000, \" 3 \", 0]", 1.0f, 3, true, 0f, "")]
    // a lane that is not an integer: lane 0 on the section's own side
    [InlineData(true, "[1000, 2.0, 0]", 1.0f, 0, true, 0f, "")]
    [InlineData(false, "[1000, 6.0, 0]", 1.0f, 0, false, 0f, "")]
    [InlineData(false, "[1000, null, 0]", 1.0f, 0, false, 0f, "")]
    [InlineData(true, "[2500, 2, 750]", 2.5f, 2, true, 750f, "")]
    [InlineData(true, "[2500, 2, \" -1.5e2 \"]", 2.5f, 2, true, -150f, "")]
    [InlineData(true, "[3000, -1, \"Change Character\", 0, 0]", 3.0f, -1, true, 0f, "Change Character")]
    [InlineData(true, "[4000, 0, 0, \"Fade\"]", 4.0f, 0, true, 0f, "Fade")]
    [InlineData(true, "[4000, 0, 0, null]", 4.0f, 0, true, 0f, "")]
    [InlineData(true, "[4000, 0, null]", 4.0f, 0, true, 0f, "")]
    [InlineData(true, "[4000, 0, \"Fa\\u0064e\", \"ignored\"]", 4.0f, 0, true, 0f, "Fade")]
    // thousands separators are allowed in the time only: in position 2 "1,500" is an action name
    [InlineData(true, "[\" 1,500 \", 0, \"1,500\"]", 1.5f, 0, true, 0f, "1,500")]
    [InlineData(true, "[1000, 1, 0, \"Fade\", {\"any\": [1]}, [2]]", 1.0f, 1, true, 0f, "Fade")]
    [InlineData(true, "[\"+1e3\", 1, true]", 1.0f, 1, true, 0f, "true")]
    public void Entries_are_read_by_the_lane_and_hold_rules(bool mustHit, string entry, float time, int lane, bool player, float hold, string action)
    {
        var read = ChartReader.Read(Chart(Section(mustHit, entry)));

        var note = Assert.Single(read.Notes);
        Assert.Equal((time, lane, player, hold, action), (note.time, note.Lane, note.IsPlayers, note.HoldMs, note.action));
        // An entry with an action lands in both lists, as a note and on the timeline; one without
        // leaves the timeline empty.
        if (action.Length > 0)
        {
            var timed = Assert.Single(read.Actions);
            Assert.Equal((time, action), (timed.time, timed.action));
            Assert.Equal([action], read.ActionNames);
        }
        else Assert.Empty(read.Actions);
    }

    [Fact]
    public void The_note_list_is_sorted_but_the_timeline_keeps_file_order()
    {
        // The file order is 4000, 3000, 3500, so a sorted list and a list in file order cannot be
        // mistaken for each other. The entry on lane -1 counts as a note too.
        var read = ChartReader.Read(Chart(Section(true, "[4000, 0, 0, \"Fade\"]", "[3000, 1, 0, \"Opponent_Fade\"]", "[3500, -1, \"Fade\"]")));

        Assert.Equal([3.0f, 3.5f, 4.0f], read.Notes.Select(n => n.time));
        Assert.Equal(["Fade", "Opponent_Fade", "Fade"], read.Actions.Select(a => a.action));
        Assert.Equal(["Fade", "Opponent_Fade"], read.ActionNames);
        // Equal text would not be enough here: both entries must hold the same string object.
        Assert.Same(read.Actions[0].action, read.Actions[2].action); // one string per distinct name
    }

    [Fact]
    public void Equal_times_keep_section_then_entry_order()
    {
        // sections out of time order, many equal times: the sort must be stable across merges
        var random = new Random(7);
        // The expected list is filled in file order alongside the chart text, so it can be sorted
        // independently of the reader and compared.
        var sections = new List<string>();
        var expected = new List<(float Time, int Lane, int Section)>();
        for (int s = 0; s < 12; s++)
        {
            var entries = new List<string>();
            for (int e = 0; e < 20; e++)
            {
                // Eight possible times for 240 entries give about 30 per time: plenty of ties, yet
                // below the 64 at which a moment is still accepted. The fixed seed makes each run
                // use the same chart.
                int ms = random.Next(8) * 250, lane = random.Next(4);
                entries.Add($"[{ms}, {lane}, 0]");
                expected.Add((ms / 1000f, lane, s));
            }
            sections.Add(Section(s % 2 == 0, [.. entries]));
        }

        var read = ChartReader.Read(Chart([.. sections]));

        // OrderBy is a stable sort and its key is the time alone, so ties stay in section and
        // entry order. Even sections were written with mustHit true and lanes stay below 4, hence
        // the side is the player's exactly when the section number is even.
        var stable = expected.Select((x, i) => (x, i)).OrderBy(p => p.x.Time).Select(p => (p.x.Time, p.x.Lane, p.x.Section % 2 == 0)).ToList();
        Assert.Equal(stable, read.Notes.Select(n => (n.time, n.Lane, n.IsPlayers)).ToList());
    }

    [Fact]
    public void Numbers_keep_their_text_as_written()
    {
        // keepDocument makes the reader hold on to the values as text beside the parsed notes. The
        // four entries spell the same time in three ways, and the last has a null lane.
        var read = ChartReader.Read(Chart(Section(true, "[1500, 1, 0]", "[1500.0, 1, 0]", "[1.5e3, 1, \"1.50\", \"Fa\\u0064e\"]", "[1500, null, 0]")), keepDocument: true);

        var texts = read.Document!.song!.notes[0].sectionNotes;
        Assert.Equal(["1500", "1500.0", "1.5e3"], texts.Take(3).Select(e => e[0]));
        // Numbers keep their spelling, quoted or not, but string escapes are decoded: the escaped
        // action comes back as Fade.
        Assert.Equal(new string?[] { "1.5e3", "1", "1.50", "Fade" }, texts[2]);
        // A JSON null stays a null reference and does not become the text "null".
        Assert.Null(texts[3][1]);
        Assert.All(read.Notes, n => Assert.Equal(1.5f, n.time));
        Assert.True(read.Document.song.notes[0].mustHitSection);
        Assert.Equal(16, read.Document.song.notes[0].lengthInStep);
    }

    [Fact]
    public void The_side_is_known_even_when_mustHitSection_follows_the_entries()
    {
        // In the first section the flag comes after the entries, so their sides can only be
        // settled once it has been seen: lane 1 is the player's, lane 5 the opponent's. The second
        // section has no flag and counts as false. The unknown "extra" member after the song does
        // no harm.
        var read = ChartReader.Read("{\"song\":{\"bpm\":120,\"notes\":[{\"sectionNotes\":[[1000,1,0],[1100,5,0]],\"mustHitSection\":true},{\"sectionNotes\":[[1200,1,0]]}]},\"extra\":[1,2]}");

        Assert.Equal([true, false, false], read.Notes.Select(n => n.IsPlayers));
    }

    /// <summary>
    /// A section or entry of -1 means the fault belongs to no particular one: a missing
    /// "sectionNotes" names section 2 but no entry. A null message marks a chart that must be read
    /// without error.
    /// </summary>
    [Theory]
    [InlineData("{\"song\":{\"notes\":[{\"mustHitSection\":true,\"sectionNotes\":[[1000,1,0],[\"abc\",1,0]]}]}}", 0, 1, "section 0, entry 1: the time \"abc\" is not a number")]
    [InlineData("{\"song\":{\"notes\":[{\"sectionNotes\":[[1000,1,0]]},{\"sectionNotes\":[[2000,1,0],[3000,1]]}]}}", 1, 1, "section 1, entry 1: the entry has 2 values; at least 3 are needed (time, lane, hold length or action)")]
    [InlineData("{\"song\":{\"notes\":[{\"sectionNotes\":[[1000,1,0],[null,1,0]]}]}}", 0, 1, "section 0, entry 1: the time is null, not a number")]
    [InlineData("{\"song\":{\"notes\":[{\"sectionNotes\":[[1000,1,0],[\"NaN\",1,0]]}]}}", 0, 1, "section 0, entry 1: the time \"NaN\" is not a finite number")]
    [InlineData("{\"song\":{\"notes\":[{\"sectionNotes\":[[1000,1,0],7]}]}}", 0, 1, "section 0, entry 1: the entry is not an array")]
    [InlineData("{\"song\":{\"notes\":[{\"sectionNotes\":[[1000,1,0]]},{\"sectionNotes\":[]},{\"mustHitSection\":true}]}}", 2, -1, "section 2: the section has no \"sectionNotes\" array")]
    [InlineData("{\"song\":{\"notes\":[{\"sectionNotes\":[[1000,1,0]]}]},\"x\":{}}", -1, -1, null)]
    [InlineData("{\"chart\":{}}", -1, -1, "the chart has no \"song\" object")]
    [InlineData("{\"song\":{\"speed\":2}}", -1, -1, "the chart's \"song\" has no \"notes\" array")]
    [InlineData("{\"song\":{\"notes\":[{\"sectionNotes\":[[1000,1,0],[2000,1,0}]}]}}", 0, 1, "section 0, entry 1: the JSON is broken: ")]
    [InlineData("[1,2,3]", -1, -1, "the chart is not a JSON object")]
    public void A_broken_chart_names_where_and_what(string chart, int section, int entry, string? message)
    {
        // The test owns the result, so it outlives the exception and can be examined below.
        var into = new ChartReadResult();

        var error = Record.Exception(() => ChartReader.ReadInto(chart, into));

        if (message == null)
        {
            Assert.Null(error);
            return;
        }
        var e = Assert.IsType<ChartFormatException>(error);
        // Only the start is compared, because the message for broken JSON goes on with further
        // detail after its colon.
        Assert.StartsWith(message, e.Message);
        Assert.Equal((section, entry), (e.Section, e.Entry));
        if (section >= 0) Assert.Equal(1.0f, into.Notes[0].time); // what was read before the fault stays
    }

    /// <summary>
    /// The entries are bytes because a C# string cannot carry invalid UTF-8. The two oversized
    /// values are built from MaxValueBytes, so they follow the limit if it changes. The huge number
    /// would also be past 24 hours, yet its length is what gets reported.
    /// </summary>
    public static TheoryData<string, byte[], string> BadValues => new()
    {
        { "lone surrogate", "[1000, 0, \"\\ud800\"]"u8.ToArray(), "the text at position 2 is not valid text" },
        { "reversed pair", "[1000, \"\\udfff\\ud800\", 0]"u8.ToArray(), "the text at position 1 is not valid text" },
        { "invalid UTF-8", [.. "[1000, 0, \""u8, 0xFF, 0xFE, .. "\"]"u8], "the text at position 2 is not valid UTF-8" },
        { "encoded surrogate", [.. "[1000, 0, 0, \""u8, 0xED, 0xA0, 0x80, .. "\"]"u8], "the text at position 3 is not valid UTF-8" },
        { "time past a day", "[3.4e35, 0, 0]"u8.ToArray(), "the time \"3.4e35\" is not between 0 and 24 hours" },
        { "negative time", "[-3.4e35, 0, 0]"u8.ToArray(), "the time \"-3.4e35\" is not between 0 and 24 hours" },
        { "huge action", Encoding.UTF8.GetBytes("[1000, 0, \"" + new string('a', ChartReader.MaxValueBytes + 1) + "\"]"), "the value at position 2 is 64 KB long" },
        { "huge number", Encoding.UTF8.GetBytes("[1" + new string('0', ChartReader.MaxValueBytes + 1) + ", 0, 0]"), "the value at position 0 is 64 KB long" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_value_that_is_no_text_or_out_of_range_is_the_readers_own_error(string what, byte[] entry, string message)
    {
        // A good entry goes first, so the error has to name entry 1 and a reader that always said
        // 0 would be caught.
        byte[] chart = [.. "{\"song\":{\"notes\":[{\"sectionNotes\":[[0,1,0],"u8, .. entry, .. "]}]}}"u8];

        var e = Assert.Throws<ChartFormatException>(() => ChartReader.Read(chart));

        // Assert.True is used in place of Assert.StartsWith so that a failure shows which case it
        // was, along with the full message.
        Assert.True(e.Message.StartsWith("section 0, entry 1: " + message, StringComparison.Ordinal), what + ": " + e.Message);
    }

    [Fact]
    public void Times_at_the_ends_of_the_day_and_a_leading_byte_order_mark_are_read()
    {
        // Both ends of the range are inclusive: 86400000 ms is exactly 24 hours, or 86400 s.
        byte[] chart = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Chart(Section(true, "[0, 0, 0]", "[86400000, 1, 0]")))];

        var read = ChartReader.Read(chart);

        Assert.Equal([0f, 86400f], read.Notes.Select(n => n.time));
    }

    [Fact]
    public void A_failing_entry_adds_nothing_but_keeps_the_side_of_the_entries_before_it()
    {
        var into = new ChartReadResult();

        // The third entry has two values where three are needed, so it fails after two good ones.
        // Lane 5 in a player's section belongs to the opponent, lane 1 to the player.
        Assert.Throws<ChartFormatException>(() => ChartReader.ReadInto(
            "{\"song\":{\"notes\":[{\"mustHitSection\":true,\"sectionNotes\":[[1000,5,0,\"Fade\"],[2000,1,\"Boom\",0,0],[3000,\"Late\"]]}]}}", into));

        Assert.Equal([(1.0f, false), (2.0f, true)], into.Notes.Select(n => (n.time, n.IsPlayers)));
        // "Late" sits in the refused entry and must not have been registered as a name.
        Assert.Equal(["Fade", "Boom"], into.ActionNames);
    }

    //  moment:  5000 ms |<-- 1 ms -->| 5001 ms
    //  entries:  n of them, gap ms apart: more than 64 within the moment are a pile
    [Theory]
    [InlineData(64, 0.0, null)]
    [InlineData(65, 0.0, "65 entries are at 5000 ms")]
    [InlineData(65, 0.015, "65 entries are at 5000 ms")]   // the last at 5000.96 ms
    [InlineData(65, 0.015625, null)]                      // the last at 5001 ms, a moment after the first
    [InlineData(100_000, 0.0, "100000 entries are at 5000 ms")]
    public void More_entries_than_fit_a_chord_at_one_moment_are_refused_with_the_time_and_the_count(int count, double gapMs, string? message)
    {
        // Six decimals are needed to write 0.015625 exactly: 64 gaps of it make 1 ms, which puts
        // the last entry at 5001 and leaves 64 in the first moment. Lanes run from 0 to 7, so both
        // sides count towards one pile.
        var entries = Enumerable.Range(0, count).Select(i => $"[{5000 + i * gapMs:0.######}, {i % 8}, 0]").ToArray();

        var error = Record.Exception(() => ChartReader.Read(Chart(Section(false, entries))));

        if (message == null)
        {
            Assert.Null(error);
            return;
        }
        var e = Assert.IsType<ChartFormatException>(error);
        Assert.Equal(message + ", within one millisecond; at most 64 may share one moment", e.Message);
    }

    [Fact]
    public void A_pile_split_over_sections_and_out_of_file_order_is_found_actions_and_all()
    {
        var pile = Enumerable.Repeat("[5000, 1, 0]", 40).ToArray();
        // The pile is 40 entries in the first section and 30 in the third plus an action on lane
        // -1, 71 in all. The entries at 9000 and 1000 between them mean that counting neighbours
        // in file order would miss it.
        string chart = Chart(Section(true, [.. pile, "[9000, 2, 0]"]), Section(false, "[1000, 0, 0]"), Section(false, [.. pile[..30], "[5000, -1, \"Fade\"]"]));

        var e = Assert.Throws<ChartFormatException>(() => ChartReader.ReadInto(chart, new ChartReadResult()));

        Assert.StartsWith("71 entries are at 5000 ms", e.Message);
    }

    /// <summary>
    /// The distance is measured from the last note kept, not the last one seen: with a range of
    /// 0.48, 1.20 and 1.40 fall to 1.00, while 1.60 stays although it is only 0.20 after 1.40. A
    /// hold replaces the note kept before it, tap or hold. A lane starts as if a note had been kept
    /// at 0, which drops a tap at 0.05 but not a hold.
    /// </summary>
    [Theory]
    // p = player tap, h = player hold, o = opponent tap, x = lane -1; @k puts it on lane k (default 0)
    [InlineData(0.1f, "p1.00 p1.05 p1.20", "p1.00 p1.20")]
    [InlineData(0.1f, "p1.00 h1.05 p1.20", "h1.05 p1.20")]
    [InlineData(0.1f, "o1.00 o1.05 o1.20", "o1.00 o1.05 o1.20")]
    [InlineData(0.1f, "p0.05", "")]
    [InlineData(0.1f, "h0.05 p0.50", "h0.05 p0.50")]
    [InlineData(0.1f, "p1.00 p1.05@1 x1.05 h1.08@2 o1.09", "p1.00 p1.05@1 x1.05 h1.08@2 o1.09")]
    [InlineData(0.1f, "p1.00 h1.02 h1.04", "h1.04")]
    [InlineData(0.48f, "p1.00 p1.20 p1.40 p1.60", "p1.00 p1.60")]
    [InlineData(0.1f, "p2.00 p2.10 p2.20", "p2.00 p2.10 p2.20")] // exactly the range apart: all stay (float seconds lost the middle one)
    public void Thinning_keeps_one_player_note_per_lane_within_the_range(float range, string notes, string kept)
    {
        var list = notes.Split(' ').Select(Note).ToList();

        ChartReader.Thin(list, range);

        // Thin changes the list in place, and each note carries its own token as its action, so
        // joining the actions spells out the survivors.
        Assert.Equal(kept, string.Join(' ', list.Select(n => n.action)));
    }

    private static NoteData Note(string token)
    {
        var parts = token[1..].Split('@');
        int lane = token[0] == 'x' ? -1 : parts.Length > 1 ? int.Parse(parts[1]) : 0;
        float hold = token[0] == 'h' ? 100 : 0;
        // Only o makes an opponent's note; p, h and x are the player's. For example, h1.08@2
        // becomes a player's note at 1.08 s on lane 2 with a 100 ms hold.
        return new NoteData(float.Parse(parts[0]), lane, hold, token, token[0] != 'o');
    }
}
