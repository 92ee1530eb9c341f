/*
 * Checks that log lines are formatted correctly, reach the sinks that want them and cost nothing
 * otherwise. Sinks are registered on the static Log and so shared by the whole process; each test
 * has to take its own away again, even when an assertion fails.
 */
using System.Globalization;
using Arrowsong.Engine.Logging;

namespace Arrowsong.Engine.Tests.Logging;

public sealed class LogTests
{
    [Fact]
    public void Interpolated_lines_read_as_string_interpolation_would()
    {
        using var capture = new LogCapture();
        double seconds = 1.25;
        int count = 7;
        string? missing = null;
        var when = new DateTime(2026, 1, 2);
        Log.Info($"took {seconds:0.0} s for {count,4} notes, [{count,-3}] {missing}|{when:yyyy-MM-dd}|{new Uri("http://a.b/")}");
        // A long line with a value after it shows that neither the text nor what follows is cut
        // off.
        Log.Warning($"{new string('x', 600)}{count}");

        // Built with the current culture, as the log does, so the decimal sign matches on any
        // machine.
        var expected = string.Create(CultureInfo.CurrentCulture,
            $"took {seconds:0.0} s for {count,4} notes, [{count,-3}] {missing}|{when:yyyy-MM-dd}|{new Uri("http://a.b/")}");
        Assert.Equal([new LogEntry(LogLevel.Info, expected), new LogEntry(LogLevel.Warning, new string('x', 600) + "7")], capture.Entries);
    }

    [Fact]
    public void A_sink_gets_only_its_levels_and_nothing_is_formatted_when_no_sink_takes_a_level()
    {
        using var capture = new LogCapture();
        var warnings = new SpanSink(LogLevel.Warning);
        Log.AddSink(warnings);
        try
        {
            Log.Debug("d");
            Log.Info($"i {1}");
            Log.Error($"e {2}");
            Assert.Equal(["e 2"], warnings.Lines);
            Assert.Equal(["d", "i 1", "e 2"], capture.Messages);
        }
        finally { Log.RemoveSink(warnings); }

        // Removes the last sink, which the checks below depend on. The using disposes the capture
        // a second time, so Dispose has to bear that.
        capture.Dispose();
        var counted = new Counted();
        Log.Info($"nobody listens: {counted}");
        Assert.Equal(0, counted.Formatted);
        Assert.False(Log.IsEnabled(LogLevel.Error));
    }

    [Fact]
    public void An_interpolated_line_to_a_span_sink_allocates_nothing()
    {
        // Keeping the lines would allocate a string for each and spoil the measurement, so this
        // sink just counts.
        var sink = new SpanSink(LogLevel.Debug, keep: false);
        Log.AddSink(sink);
        try
        {
            for (int i = 0; i < 100; i++) Line(i); // warm the pool and the JIT
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++) Line(i);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // 100 warm-up lines and 1000 measured ones; the count proves the lines were really
            // delivered.
            Assert.Equal(1100, sink.Count);
        }
        finally { Log.RemoveSink(sink); }

        static void Line(int i) => Log.Debug($"frame {i}: {i * 0.5f:0.00} ms, late {i % 2 == 0}, {'x'}{i,6:0}");
    }

    private sealed class SpanSink(LogLevel minimum, bool keep = true) : ILogSink
    {
        public List<string> Lines { get; } = new();
        public int Count { get; private set; }
        public LogLevel MinimumLevel => minimum;
        public void Write(in LogEntry entry) => Write(entry.Level, entry.Message);

        public void Write(LogLevel level, ReadOnlySpan<char> message)
        {
            Count++;
            if (keep) Lines.Add(message.ToString());
        }
    }

    /// <summary>
    /// Its ToString counts its own calls, which reveals whether a line was formatted although
    /// nobody took it.
    /// </summary>
    private sealed class Counted
    {
        public int Formatted { get; private set; }
        public override string ToString() => (++Formatted).ToString(CultureInfo.InvariantCulture);
    }
}
