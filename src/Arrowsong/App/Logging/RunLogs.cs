using Arrowsong.Engine.Logging;

namespace Arrowsong.App.Logging;

/// <summary>
/// The two places a run's log goes, both behind the run's Microsoft.Extensions.Logging pipeline
/// (<see cref="RunLogPipeline"/>). The console (standard error; standard output is kept for what a command
/// prints) shows warnings and errors, or every line when verbose, as "[level] message". The log file has every
/// line with its local time and level, from the first line of the run: the build's version, commit and platform,
/// then what is logged before the file exists (the window and the audio device start first), kept for its head.
/// </summary>
public static class RunLogs
{
    private static readonly object Gate = new();
    private static EarlyLogLines? _early;

    /// <summary>Starts the console log and adds it to <see cref="Log"/>; dispose to flush and remove it.</summary>
    public static IDisposable StartConsole(bool verbose)
    {
        var console = new AsyncLogSink(new BufferedStream(Console.OpenStandardError(), 4096),
            verbose ? LogLevel.Debug : LogLevel.Warning, withTime: false, ownsOutput: true);
        RunLogPipeline.Add(console);
        var early = new EarlyLogLines();
        lock (Gate) _early = early;
        Log.AddSink(early);
        return new ConsoleRun(console, early);
    }

    /// <summary>
    /// Starts this run's log file in <paramref name="folder"/> (the earlier runs' files move back) and adds it. A
    /// folder that cannot be written turns the file log off for the run rather than stop the game: one warning says
    /// so, and null comes back.
    /// </summary>
    public static AsyncLogSink? StartFile(string folder)
    {
        FileStream stream;
        try
        {
            string path = LogFiles.StartRun(folder);
            stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 64 * 1024);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the lines kept for the file's head have nowhere to go; keeping them would cost every later line a string
            ForgetEarlyLines();
            Log.Warning($"Logs are off for this run: the log folder '{folder}' cannot be written ({e.Message}).");
            return null;
        }
        var file = new AsyncLogSink(stream, LogLevel.Debug, withTime: true, ownsOutput: true);
        // first, before what was logged while the file did not exist: which build wrote it, on what
        file.Write(LogLevel.Info, BuildInfo.LogLine);
        var early = ForgetEarlyLines();
        early?.MoveTo(file);
        RunLogPipeline.Add(file);
        return file;
    }

    // the early lines stop being kept; returns them so a file can start with them
    private static EarlyLogLines? ForgetEarlyLines()
    {
        EarlyLogLines? early;
        lock (Gate)
        {
            early = _early;
            _early = null;
        }
        if (early != null) Log.RemoveSink(early);
        return early;
    }

    private sealed class ConsoleRun(AsyncLogSink console, EarlyLogLines early) : IDisposable
    {
        public void Dispose()
        {
            Log.RemoveSink(early);
            lock (Gate)
                if (_early == early) _early = null;
            console.Dispose();
        }
    }
}
