/*
 * Covers the text format of input scripts, one "milliseconds lane down|up" event per line, from
 * parsing through writing to recording and loading. It then checks that the play command validates
 * its script and recording path before a run starts, and passes both on in the game options. Tests
 * that touch the disk work inside a temporary folder belonging to the test instance, which the
 * constructor creates and Dispose removes.
 */
using Arrowsong.App;
using Arrowsong.Cli;
using Arrowsong.Engine.Backends;
using Arrowsong.Rhythm.InputScripts;

namespace Arrowsong.Tests.Rhythm;

/// <summary>Input scripts: the lines read and refused, the file written back, the recorder, and play's --input and --record.</summary>
public sealed class InputScriptTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives each one an empty
    /// folder and parallel runs do not collide.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "arrowsong-tests", Guid.NewGuid().ToString("N"));

    public InputScriptTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A file still held open makes the delete throw an IOException; a leftover temporary
        // folder should not fail a test that passed.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Fields may be separated by any run of spaces or tabs, the direction ignores case, and a byte
    /// order mark before the first field is skipped.
    /// </summary>
    [Theory]
    [InlineData("1234.5 2 down", 1234.5, 2, true)]
    [InlineData("  -80\t0\tup  ", -80.0, 0, false)]
    [InlineData("0 3 DOWN", 0.0, 3, true)]
    [InlineData("+.25 1   up", 0.25, 1, false)]
    [InlineData("\uFEFF5 1 down", 5.0, 1, true)]
    public void A_good_line_reads_as_its_event(string line, double ms, int lane, bool down) =>
        Assert.Equal(new ScriptedEvent(ms, lane, down), Assert.Single(InputScript.Parse(line).Events));

    [Theory]
    [InlineData("100 1", "line 3: 2 fields where 3 are wanted")]
    [InlineData("100 1 down now", "line 3: 4 fields where 3 are wanted")]
    [InlineData("soon 1 down", "line 3: the time 'soon' is not a number")]
    [InlineData("1,5 1 down", "line 3: the time '1,5' is not a number")]
    [InlineData("1e3 1 down", "line 3: the time '1e3' is not a number")]
    [InlineData("NaN 1 down", "line 3: the time 'NaN' is not a finite number")]
    [InlineData("-Infinity 1 down", "line 3: the time '-Infinity' is not a finite number")]
    [InlineData("100 4 down", "line 3: the lane '4' is not 0, 1, 2 or 3")]
    [InlineData("100 -1 down", "line 3: the lane '-1' is not 0, 1, 2 or 3")]
    [InlineData("100 1.0 down", "line 3: the lane '1.0' is not 0, 1, 2 or 3")]
    [InlineData("100 1 press", "line 3: 'press' is neither down nor up")]
    public void A_bad_line_is_one_error_naming_its_line_and_what_is_wrong(string bad, string message)
    {
        // The bad line is third, after a comment and a good event, which shows that comment lines
        // count in the numbering. The last line is wrong too, with lane 4, so the error must be
        // the first one met.
        string text = "# ms lane down|up\n10 0 down\n" + bad + "\n20 0 up\n300 4 down\n";
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void Comments_and_blank_lines_are_skipped_and_the_events_come_by_time_in_file_order_at_a_tie()
    {
        // The text mixes CRLF, LF and a lone CR, and each ends a line. The two events at 500 ms
        // keep their file order, down before up, and so do the two at 100.
        var script = InputScript.Parse("# left pair\r\n500 0 down\r\n\r\n   # indented comment\n 100 2 down\n\t\n500 0 up\n100 2 up\r-20 3 down");
        Assert.Equal(
            [new(-20, 3, true), new(100, 2, true), new(100, 2, false), new(500, 0, true), new(500, 0, false)],
            script.Events);
        Assert.Empty(InputScript.Parse("# nothing but a comment\n\n").Events);
    }

    [Fact]
    public void Written_events_read_back_as_they_were_to_a_thousandth_of_a_millisecond()
    {
        // Three decimals are written, so 98765.4321 becomes 98765.432 and -0.0001 becomes 0. That
        // ties the last event with the second, and on reading back the tie is settled by file
        // order: up first, then down.
        ScriptedEvent[] events = [new(-12.5, 0, true), new(0, 1, false), new(1234.567, 2, true), new(98765.4321, 3, false), new(-0.0001, 1, true)];
        var w = new StringWriter();
        InputScript.Write(w, events);
        string text = w.ToString();
        Assert.StartsWith("# ", text);
        Assert.Contains("1234.567 2 down" + Environment.NewLine, text);
        Assert.Contains(Environment.NewLine + "0 1 down", text); // just below zero is written as 0, not -0

        var back = InputScript.Parse(text).Events;
        Assert.Equal(
            [new(-12.5, 0, true), new(0, 1, false), new(0, 1, true), new(1234.567, 2, true), new(98765.432, 3, false)],
            back);
    }

    [Fact]
    public void The_recorder_adds_without_allocating_grows_past_its_room_and_saves_a_script_in_place_of_the_old_file()
    {
        var recorder = new InputRecorder(capacity: 64);
        recorder.Add(0, 0, true); // the first call's one-off costs (the method's compilation) are not the recorder's
        recorder.Clear();
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        // The 64 adds exactly fill the capacity, which Clear must have left in place.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 64; i++) recorder.Add(i * 10.5, i % 4, i % 2 == 0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // This time is later than the others, so the recorded order is also time order and the
        // loaded script can be compared with it directly.
        recorder.Add(10_000, 3, false); // past the room made: it grows and keeps every event
        Assert.Equal(65, recorder.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => recorder.Add(1, 4, true));
        Assert.Throws<ArgumentOutOfRangeException>(() => recorder.Add(double.NaN, 1, true));

        string path = Path.Combine(_folder, "take.txt");
        File.WriteAllText(path, "an older take");
        recorder.Save(path);
        Assert.Equal(recorder.Events.ToArray(), InputScript.Load(path).Events);
        // The folder must hold nothing but the take: saving may not leave a temporary file behind.
        Assert.Equal([Path.GetFileName(path)], Directory.GetFiles(_folder).Select(Path.GetFileName));

        // take.txt is a file, so nothing can be created beneath it and the save has to fail. The
        // error names the path, and the earlier take must still load unchanged.
        string blocked = Path.Combine(_folder, "take.txt", "inside.txt"); // a folder that is a file
        var e = Assert.Throws<IOException>(() => recorder.Save(blocked));
        Assert.Contains(blocked, e.Message);
        Assert.Equal(recorder.Events.ToArray(), InputScript.Load(path).Events);
    }

    [Fact]
    public void Loading_names_the_file_with_the_line_or_the_reason_it_cannot_be_read()
    {
        string bad = Path.Combine(_folder, "bad.txt");
        File.WriteAllText(bad, "10 0 down\n20 9 up\n");
        Assert.StartsWith(bad + " line 2: the lane '9'", Assert.Throws<FormatException>(() => InputScript.Load(bad)).Message);

        string missing = Path.Combine(_folder, "missing.txt");
        Assert.StartsWith($"the input script {missing} cannot be read: missing.txt does not exist", Assert.Throws<IOException>(() => InputScript.Load(missing)).Message);
        Assert.Contains("is a folder", Assert.Throws<IOException>(() => InputScript.Load(_folder)).Message);
    }

    /// <summary>
    /// Each row sets either the input or the recording, and {path} stands for that file's full
    /// path, filled in before comparing.
    /// </summary>
    [Theory]
    [InlineData("bad.txt", null, "error: {path} line 3: the lane '7' is not 0, 1, 2 or 3 (left, down, up, right)")]
    [InlineData("missing.txt", null, "error: the input script {path} cannot be read: missing.txt does not exist")]
    [InlineData(null, "takes", "error: the recording {path} is a folder, not a file")]
    public void Play_refuses_a_script_it_cannot_play_or_a_recording_it_could_not_save_before_anything_starts(string? input, string? record, string expected)
    {
        File.WriteAllText(Path.Combine(_folder, "bad.txt"), "# a take\n10 0 down\n20 7 up\n");
        Directory.CreateDirectory(Path.Combine(_folder, "takes"));
        // The data folder is named but not created here, so its absence after the command shows
        // that no run got far enough to make it.
        string data = Path.Combine(_folder, "data");
        var request = new PlayCommand.Request
        {
            Song = "Tutorial",
            InputFile = input == null ? null : Path.Combine(_folder, input),
            RecordPath = record == null ? null : Path.Combine(_folder, record),
            Options = new GameOptions { DataDir = data, Headless = true, BuildContentIfMissing = false },
        };
        var errors = new StringWriter();
        // Exit code 2 goes with exactly one line on the error writer, compared in full below.
        Assert.Equal(2, PlayCommand.Run(request, new StringWriter(), errors, new HeadlessBackend()));
        Assert.Equal(expected.Replace("{path}", Path.Combine(_folder, input ?? record!)) + Environment.NewLine, errors.ToString());
        Assert.False(Directory.Exists(data)); // no run was started
    }

    [Fact]
    public void Play_hands_the_script_and_the_full_recording_path_to_the_run()
    {
        string script = Path.Combine(_folder, "take.txt");
        // The lines are out of time order on purpose: the events handed to the run must come
        // sorted, 100 before 250.
        File.WriteAllText(script, "250 1 down\n100 1 down\n");
        var request = new PlayCommand.Request { Song = "Tutorial", InputFile = script, RecordPath = Path.Combine("relative", "out.txt") };

        Assert.True(PlayCommand.WithScripts(request, TextWriter.Null, out var options));
        Assert.Equal([100.0, 250.0], options.InputScript!.Events.Select(e => e.Ms));
        // The relative path is resolved against the current directory up front, so the options
        // carry a full path.
        Assert.Equal(Path.GetFullPath(Path.Combine("relative", "out.txt")), options.RecordPath);
        // Both options may be left out: the call still succeeds and leaves the two settings null.
        Assert.True(PlayCommand.WithScripts(new PlayCommand.Request { Song = "Tutorial" }, TextWriter.Null, out var plain));
        Assert.Equal((null, null), (plain.InputScript, plain.RecordPath));
    }

    [Fact]
    public void Play_takes_the_two_options()
    {
        // This only parses the command line and does not run the command, so neither file has to
        // exist.
        var parsed = CommandLine.Build().Parse(["play", "--song", "Tutorial", "--input", "a.txt", "--record", "b.txt"]);
        Assert.Empty(parsed.Errors);
        Assert.Equal(("a.txt", "b.txt"), (parsed.GetValue<string?>("--input"), parsed.GetValue<string?>("--record")));
    }
}
