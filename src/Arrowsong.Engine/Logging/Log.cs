namespace Arrowsong.Engine.Logging;

/// <summary>How much a line matters; ordered, so a sink can take everything from one level up.</summary>
public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>One line written to the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine log: debug lines, information, warnings and errors, fanned out to the sinks. Interpolated messages
/// are formatted into a reused buffer (<see cref="LogInterpolatedStringHandler"/>) and handed to the sinks as a
/// span, and nothing is formatted at a level no sink takes, so a log call on a played frame allocates nothing.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = new();
    private static readonly object Gate = new();

    // the lowest level any sink takes; above Error when there is no sink, so every line is skipped
    private static volatile int _lowest = int.MaxValue;

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Add(sink);
            UpdateLowest();
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Remove(sink);
            UpdateLowest();
        }
    }

    /// <summary>Some sink takes lines of this level: a caller with a costly message may ask first.</summary>
    public static bool IsEnabled(LogLevel level) => (int)level >= _lowest;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e) => Write(LogLevel.Error, e.ToString());

    public static void Debug(ref LogInterpolatedStringHandler message) => Write(LogLevel.Debug, ref message);
    public static void Info(ref LogInterpolatedStringHandler message) => Write(LogLevel.Info, ref message);
    public static void Warning(ref LogInterpolatedStringHandler message) => Write(LogLevel.Warning, ref message);
    public static void Error(ref LogInterpolatedStringHandler message) => Write(LogLevel.Error, ref message);

    public static void Write(LogLevel level, string message)
    {
        if (!IsEnabled(level)) return;
        var entry = new LogEntry(level, message);
        lock (Gate)
        {
            for (int i = 0; i < Sinks.Count; i++)
            {
                if (level < Sinks[i].MinimumLevel) continue;
                try { Sinks[i].Write(entry); }
                catch { /* a broken sink must never take the game down */ }
            }
        }
    }

    public static void Write(LogLevel level, ref LogInterpolatedStringHandler message)
    {
        try
        {
            if (IsEnabled(level)) Write(level, message.Text);
        }
        finally { message.Release(); }
    }

    /// <summary>Writes a line already formatted into a buffer; sinks copy what they keep.</summary>
    public static void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (!IsEnabled(level)) return;
        lock (Gate)
        {
            for (int i = 0; i < Sinks.Count; i++)
            {
                if (level < Sinks[i].MinimumLevel) continue;
                try { Sinks[i].Write(level, message); }
                catch { /* a broken sink must never take the game down */ }
            }
        }
    }

    private static void UpdateLowest()
    {
        int lowest = int.MaxValue;
        for (int i = 0; i < Sinks.Count; i++) lowest = Math.Min(lowest, (int)Sinks[i].MinimumLevel);
        _lowest = lowest;
    }
}
