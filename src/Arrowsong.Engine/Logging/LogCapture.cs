/*
 * Registers itself as a log sink on construction and stores entries until disposed. Queries run on
 * a snapshot copied under the lock, so lines logged meanwhile cannot disturb an enumeration.
 */
namespace Arrowsong.Engine.Logging;

/// <summary>Collects log lines while it lives; tests assert on them.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = new();

    public LogCapture() => Log.AddSink(this);

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }

    public void Write(in LogEntry entry) { lock (_entries) _entries.Add(entry); }

    /// <summary>
    /// Case-sensitive; a null level matches every level.
    /// </summary>
    public bool Contains(string text, LogLevel? level = null) =>
        Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal) && (level == null || e.Level == level));

    public int Count(string text) => Entries.Count(e => e.Message.Contains(text, StringComparison.Ordinal));

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    public void Clear() { lock (_entries) _entries.Clear(); }

    /// <summary>
    /// Stops the capture but keeps the entries, which stay readable afterwards.
    /// </summary>
    public void Dispose() => Log.RemoveSink(this);
}
