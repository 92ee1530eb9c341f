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

    public void Write(in LogEntry entry)
    {
        string tag = entry.Level switch { LogLevel.Warning => "warn", LogLevel.Error => "error", _ => "info" };
        _writer.WriteLine($"[{tag}] {entry.Message}");
    }

    public void Dispose()
    {
        Log.RemoveSink(this);
        if (_ownsWriter) _writer.Dispose();
    }
}
