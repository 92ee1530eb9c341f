using Arrowsong.Engine.Logging;
using Microsoft.Extensions.Logging;
using ZLogger;
using MsLogLevel = Microsoft.Extensions.Logging.LogLevel;
using LogLevel = Arrowsong.Engine.Logging.LogLevel;

namespace Arrowsong.App.Logging;

/// <summary>
/// Hands the engine's log lines to a Microsoft.Extensions.Logging factory whose providers are ZLogger's: the line is
/// queued and written on ZLogger's own thread, so the frame neither formats the timestamp nor waits on the file.
/// Disposing flushes what is queued.
/// </summary>
public sealed class ZLoggerSink : ILogSink, IDisposable
{
    private readonly ILoggerFactory _factory;
    private readonly ILogger _logger;
    private readonly LogLineCache _lines = new();
    private bool _disposed;

    public ZLoggerSink(ILoggerFactory factory, LogLevel minimumLevel)
    {
        _factory = factory;
        _logger = factory.CreateLogger("Arrowsong");
        MinimumLevel = minimumLevel;
    }

    public LogLevel MinimumLevel { get; }

    public void Write(in LogEntry entry) => Send(entry.Level, entry.Message);

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        // the cache is not thread-safe, and only the frame needs it to be free of allocation
        string text;
        lock (_lines) text = _lines.Get(message);
        Send(level, text);
    }

    public static MsLogLevel ToMs(LogLevel level) => level switch
    {
        LogLevel.Debug => MsLogLevel.Debug,
        LogLevel.Warning => MsLogLevel.Warning,
        LogLevel.Error => MsLogLevel.Error,
        _ => MsLogLevel.Information,
    };

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Log.RemoveSink(this);
        _factory.Dispose();
    }

    private void Send(LogLevel level, string message)
    {
        if (_disposed) return;
        _logger.ZLog(ToMs(level), $"{message}");
    }
}
