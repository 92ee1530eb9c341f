namespace Arrowsong.Rhythm.InputScripts;

/// <summary>
/// Keeps a match's lane presses and releases as they happen, to save them as an <see cref="InputScript"/> file
/// afterwards. Adding an event costs no allocation until the room made at the start is full; it then doubles.
/// </summary>
public sealed class InputRecorder
{
    private ScriptedEvent[] _events;
    private int _count;

    /// <param name="capacity">Events kept before the first growth (4096: a long song's presses and releases).</param>
    public InputRecorder(int capacity = 4096) => _events = new ScriptedEvent[Math.Max(capacity, 16)];

    public int Count => _count;

    /// <summary>The events so far, in the order they were added.</summary>
    public ReadOnlySpan<ScriptedEvent> Events => _events.AsSpan(0, _count);

    /// <summary>One press (<paramref name="down"/>) or release of <paramref name="lane"/> (0 to 3) at <paramref name="ms"/> on the chart's clock.</summary>
    public void Add(double ms, int lane, bool down)
    {
        // a bad event would make the saved file unreadable: refused here, where the mistake is made
        if (!double.IsFinite(ms)) throw new ArgumentOutOfRangeException(nameof(ms), ms, "The time must be a number.");
        if (lane is < 0 or > 3) throw new ArgumentOutOfRangeException(nameof(lane), lane, "The lane must be 0 to 3.");
        if (_count == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        _events[_count++] = new ScriptedEvent(ms, lane, down);
    }

    /// <summary>Forgets the events (a restarted match), keeping the room made for them.</summary>
    public void Clear() => _count = 0;

    /// <summary>
    /// Writes the events to <paramref name="path"/> in the script format: a new file beside it that then replaces
    /// it, so a run cut off while saving never leaves half a script (or spoils the one that was there).
    /// </summary>
    /// <exception cref="IOException">The file could not be written; the message names it.</exception>
    public void Save(string path)
    {
        string temp = path + ".new";
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new StreamWriter(stream, leaveOpen: true)) InputScript.Write(w, new ArraySegment<ScriptedEvent>(_events, 0, _count));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            try { File.Delete(temp); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
            throw new IOException($"the input recording {path} could not be written: {e.Message}", e);
        }
    }
}
