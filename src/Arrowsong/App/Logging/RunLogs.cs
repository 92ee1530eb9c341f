using Arrowsong.Engine.Logging;
using Microsoft.Extensions.Logging;
using ZLogger;
using ZLogger.Providers;
using LogLevel = Arrowsong.Engine.Logging.LogLevel;

namespace Arrowsong.App.Logging;

/// <summary>
/// The two places a run's log goes. The console (standard error; standard output is kept for what a command
/// prints) shows warnings and errors, or every line when verbose, as "[level] message". The log file has every
/// line with its local time and level.
/// </summary>
public static class RunLogs
{
    // indexed by the engine's level; strings made once so formatting a line allocates nothing
    private static readonly string[] Tags = ["debug", "info", "warn", "error"];

    /// <summary>Starts the console log and adds it to <see cref="Log"/>; dispose to flush and remove it.</summary>
    public static ZLoggerSink StartConsole(bool verbose)
    {
        var minimum = verbose ? LogLevel.Debug : LogLevel.Warning;
        var factory = LoggerFactory.Create(b => b
            .SetMinimumLevel(ZLoggerSink.ToMs(minimum))
            .AddZLoggerConsole(o =>
            {
                o.LogToStandardErrorThreshold = Microsoft.Extensions.Logging.LogLevel.Trace;
                o.UsePlainTextFormatter(f => f.SetPrefixFormatter($"[{0}] ", (in MessageTemplate t, in LogInfo info) => t.Format(Tag(info.LogLevel))));
            }));
        return Add(new ZLoggerSink(factory, minimum));
    }

    /// <summary>Starts this run's log file in <paramref name="folder"/> (the earlier runs' files move back) and adds it.</summary>
    public static ZLoggerSink StartFile(string folder)
    {
        string path = LogFiles.StartRun(folder);
        var factory = LoggerFactory.Create(b => b
            .SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Debug)
            .AddZLoggerFile(path, o => o.UsePlainTextFormatter(f => f.SetPrefixFormatter($"{0:yyyy-MM-dd HH:mm:ss.fff} [{1}] ",
                (in MessageTemplate t, in LogInfo info) => t.Format(info.Timestamp.Local, Tag(info.LogLevel))))));
        return Add(new ZLoggerSink(factory, LogLevel.Debug));
    }

    private static ZLoggerSink Add(ZLoggerSink sink)
    {
        Log.AddSink(sink);
        return sink;
    }

    private static string Tag(Microsoft.Extensions.Logging.LogLevel level) => level switch
    {
        Microsoft.Extensions.Logging.LogLevel.Trace or Microsoft.Extensions.Logging.LogLevel.Debug => Tags[0],
        Microsoft.Extensions.Logging.LogLevel.Information => Tags[1],
        Microsoft.Extensions.Logging.LogLevel.Warning => Tags[2],
        _ => Tags[3],
    };
}
