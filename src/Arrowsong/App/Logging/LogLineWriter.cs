using System.Text;
using Arrowsong.Engine.Logging;

namespace Arrowsong.App.Logging;

/// <summary>
/// A text writer whose lines become log lines at one level: for code that reports progress to a writer (the
/// content build) but whose report belongs in the log rather than on the console.
/// </summary>
public sealed class LogLineWriter : TextWriter
{
    private readonly LogLevel _level;
    private readonly StringBuilder _line = new();

    public LogLineWriter(LogLevel level) => _level = level;

    public override Encoding Encoding => Encoding.UTF8;

    public override void Write(char value)
    {
        if (value == '\n') Flush();
        else if (value != '\r') _line.Append(value);
    }

    public override void Flush()
    {
        if (_line.Length == 0) return;
        Log.Write(_level, _line.ToString().TrimStart());
        _line.Clear();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) Flush();
        base.Dispose(disposing);
    }
}
