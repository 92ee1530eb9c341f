using Arrowsong.Engine.Logging;

namespace Arrowsong.App.Logging;

/// <summary>
/// Keeps every line logged before this run's log file exists (the window and the audio device start before the
/// game host), so the file can begin with them. Bounded: a command that never opens a log file keeps only its first
/// lines. Runs before any match, so it may make strings.
/// </summary>
internal sealed class EarlyLogLines : ILogSink
{
    private const int MaxLines = 2000;

    private readonly List<(LogLevel Level, long UtcTicks, string Text)> _lines = new();

    public void Write(in LogEntry entry) => Write(entry.Level, entry.Message);

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        lock (_lines)
            if (_lines.Count < MaxLines) _lines.Add((level, DateTime.UtcNow.Ticks, message.ToString()));
    }

    /// <summary>Hands the kept lines, oldest first, to <paramref name="sink"/> and forgets them.</summary>
    public void MoveTo(AsyncLogSink sink)
    {
        lock (_lines)
        {
            for (int i = 0; i < _lines.Count; i++) sink.Write(_lines[i].Level, _lines[i].UtcTicks, _lines[i].Text);
            _lines.Clear();
        }
    }
}
