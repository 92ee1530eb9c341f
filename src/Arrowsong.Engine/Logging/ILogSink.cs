namespace Arrowsong.Engine.Logging;

/// <summary>Receives every log line at or above its level; stderr, the log file and test captures are sinks.</summary>
public interface ILogSink
{
    /// <summary>Lines below this level never reach the sink (read when the sink is added).</summary>
    LogLevel MinimumLevel => LogLevel.Debug;

    void Write(in LogEntry entry);

    /// <summary>
    /// A line formatted into a borrowed buffer, valid only during the call. Sinks on the frame's path override this
    /// to avoid the string; the default makes one.
    /// </summary>
    void Write(LogLevel level, ReadOnlySpan<char> message) => Write(new LogEntry(level, message.ToString()));
}
