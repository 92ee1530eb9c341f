namespace Arrowsong.Engine.Logging;

/// <summary>Writes log lines as "[level] message" to a text writer (stderr or a log file).</summary>
public sealed class TextWriterSink : ILogSink, IDisposable
{
    private readonly TextWriter _writer;
    private readonly bool _ownsWriter;

    public TextWriterSink(TextWriter writer, bool ownsWriter = false)
    {
        _writer = writer;
        _ownsWriter = ownsWriter;
    }

    public static TextWriterSink ForFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        return new TextWriterSink(new StreamWriter(stream) { AutoFlush = true }, ownsWriter: true);
    }

    /// <summary>Lines below this level are not written.</summary>
    public LogLevel MinimumLevel { get; init; } = LogLevel.Debug;

    public void Write(in LogEntry entry) => Write(entry.Level, entry.Message.AsSpan());

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        _writer.Write('[');
        _writer.Write(Tag(level));
        _writer.Write("] ");
        _writer.WriteLine(message);
    }

    /// <summary>The short name of a level as the log shows it.</summary>
    public static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Warning => "warn",
        LogLevel.Error => "error",
        _ => "info",
    };

    public void Dispose()
    {
        Log.RemoveSink(this);
        if (_ownsWriter) _writer.Dispose();
    }
}
