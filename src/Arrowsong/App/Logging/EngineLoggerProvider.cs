using Arrowsong.Engine.Logging;
using Microsoft.Extensions.Logging;
using MsLogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Arrowsong.App.Logging;

/// <summary>
/// A Microsoft.Extensions.Logging provider whose loggers write into the engine's <see cref="Log"/>, so lines of a
/// library that logs that way (the content host's web server) land in the same console and file as ours. Those
/// lines are never on a played frame: formatting them may allocate.
/// </summary>
public sealed class EngineLoggerProvider : ILoggerProvider
{
    private readonly MsLogLevel _minimum;

    /// <param name="minimum">Lines below this level are not passed on.</param>
    public EngineLoggerProvider(MsLogLevel minimum = MsLogLevel.Warning) => _minimum = minimum;

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, _minimum);

    public void Dispose() { }

    public static Engine.Logging.LogLevel ToEngine(MsLogLevel level) => level switch
    {
        MsLogLevel.Trace or MsLogLevel.Debug => Engine.Logging.LogLevel.Debug,
        MsLogLevel.Information => Engine.Logging.LogLevel.Info,
        MsLogLevel.Warning => Engine.Logging.LogLevel.Warning,
        _ => Engine.Logging.LogLevel.Error,
    };

    private sealed class Logger(string category, MsLogLevel minimum) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(MsLogLevel logLevel) =>
            logLevel != MsLogLevel.None && logLevel >= minimum && Engine.Logging.Log.IsEnabled(ToEngine(logLevel));

        public void Log<TState>(MsLogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            string message = formatter(state, exception);
            if (exception != null) message += Environment.NewLine + exception;
            Engine.Logging.Log.Write(ToEngine(logLevel), category + ": " + message);
        }
    }
}
