namespace Arrowsong.App.Logging;

/// <summary>
/// Keeps the strings of recent log lines so a line that comes back (a stage action, a popup shown again) is handed
/// to the logger without making a new string. Looked up by span, so a hit allocates nothing. Main thread only.
/// </summary>
internal sealed class LogLineCache
{
    // lines longer than this are rare and rarely repeat: not worth keeping (characters)
    private const int MaxLineChars = 200;
    private const int Capacity = 512;

    private readonly Dictionary<string, string> _lines = new(Capacity, StringComparer.Ordinal);
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> _bySpan;

    public LogLineCache() => _bySpan = _lines.GetAlternateLookup<ReadOnlySpan<char>>();

    public string Get(ReadOnlySpan<char> line)
    {
        if (_bySpan.TryGetValue(line, out var known)) return known;
        var text = line.ToString();
        if (line.Length > MaxLineChars) return text;
        // a full cache starts again rather than growing: a run that logs thousands of distinct lines is not hot
        if (_lines.Count >= Capacity) _lines.Clear();
        _lines[text] = text;
        return text;
    }
}
