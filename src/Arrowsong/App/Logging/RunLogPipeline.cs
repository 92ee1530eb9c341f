using System.Runtime.CompilerServices;
using Arrowsong.Engine.Logging;
using Microsoft.Extensions.Logging;
using MsLogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Arrowsong.App.Logging;

/// <summary>
/// The run's Microsoft.Extensions.Logging pipeline. The engine's <see cref="Log"/> front has one sink, a bridge into
/// a <see cref="LoggerFactory"/> whose provider hands each line to the run's asynchronous sinks (the console and the
/// log file). A line crosses as a <see cref="LogLine"/> (a reused buffer and a length) that the sinks copy, so the
/// pipeline allocates nothing per line; a state of another type (a library's own lines) is formatted as usual.
/// </summary>
public static class RunLogPipeline
{
    private static readonly object Gate = new();
    private static LoggerFactory? _factory;
    private static AsyncLogSink[] _sinks = [];

    /// <summary>The run's logger factory; made, and bridged from the engine log, on first use.</summary>
    public static ILoggerFactory Factory
    {
        get
        {
            lock (Gate)
            {
                if (_factory != null) return _factory;
                var factory = new LoggerFactory([new Provider()], new LoggerFilterOptions { MinLevel = MsLogLevel.Trace });
                Log.AddSink(new Bridge(factory.CreateLogger("Arrowsong")));
                return _factory = factory;
            }
        }
    }

    /// <summary>Adds a sink to the pipeline; it leaves it by itself when disposed.</summary>
    internal static void Add(AsyncLogSink sink)
    {
        _ = Factory;
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    internal static void Remove(AsyncLogSink sink)
    {
        lock (Gate) _sinks = Array.FindAll(_sinks, s => s != sink);
    }

    public static MsLogLevel ToMs(Engine.Logging.LogLevel level) => level switch
    {
        Engine.Logging.LogLevel.Debug => MsLogLevel.Debug,
        Engine.Logging.LogLevel.Info => MsLogLevel.Information,
        Engine.Logging.LogLevel.Warning => MsLogLevel.Warning,
        _ => MsLogLevel.Error,
    };

    /// <summary>One engine log line on its way through the pipeline; valid only during the call.</summary>
    public readonly struct LogLine(char[] buffer, int length)
    {
        public static readonly Func<LogLine, Exception?, string> Format = static (line, _) => line.ToString();

        public ReadOnlySpan<char> Text => buffer.AsSpan(0, length);

        public override string ToString() => new(Text);
    }

    // the engine log's sink: copies the line into a reused buffer and logs it through the factory's logger
    private sealed class Bridge(ILogger logger) : ILogSink
    {
        [ThreadStatic] private static char[]? _buffer;

        public void Write(in LogEntry entry) => Write(entry.Level, entry.Message.AsSpan());

        public void Write(Engine.Logging.LogLevel level, ReadOnlySpan<char> message)
        {
            var buffer = _buffer;
            if (buffer == null || buffer.Length < message.Length)
                _buffer = buffer = new char[Math.Max(512, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)message.Length))];
            message.CopyTo(buffer);
            logger.Log(ToMs(level), default, new LogLine(buffer, message.Length), null, LogLine.Format);
        }
    }

    private sealed class Provider : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new SinkLogger();

        public void Dispose() { }
    }

    private sealed class SinkLogger : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(MsLogLevel logLevel)
        {
            if (logLevel == MsLogLevel.None) return false;
            var level = EngineLoggerProvider.ToEngine(logLevel);
            var sinks = _sinks;
            for (int i = 0; i < sinks.Length; i++)
                if (level >= sinks[i].MinimumLevel) return true;
            return false;
        }

        public void Log<TState>(MsLogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            var level = EngineLoggerProvider.ToEngine(logLevel);
            var sinks = _sinks;
            if (typeof(TState) == typeof(LogLine))
            {
                var text = Unsafe.As<TState, LogLine>(ref state).Text;
                for (int i = 0; i < sinks.Length; i++)
                    if (level >= sinks[i].MinimumLevel) sinks[i].Write(level, text);
                return;
            }
            string message = formatter(state, exception);
            if (exception != null) message += Environment.NewLine + exception;
            for (int i = 0; i < sinks.Length; i++)
                if (level >= sinks[i].MinimumLevel) sinks[i].Write(level, message);
        }
    }
}
