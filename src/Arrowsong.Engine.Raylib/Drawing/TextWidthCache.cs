namespace Arrowsong.Engine.Desktop.Drawing;

/// <summary>
/// The drawn width of each line of a text, per font and size, so that a label showing the same text frame after
/// frame is measured once. Keyed by the text's characters (two equal strings share an entry). The widths live in
/// one shared array and the entries in a dictionary that keeps its room when emptied, so neither a hit nor, once
/// warm, a miss allocates. Emptied whenever it grows past <see cref="MaxEntries"/>: texts that change all the time
/// (a counter) then cost one measurement each, and memory stays bounded.
/// </summary>
internal sealed class TextWidthCache
{
    /// <summary>Entries kept before the cache starts afresh; a screen shows a few hundred texts at most.</summary>
    public const int MaxEntries = 2048;

    /// <summary>Measures one line of text (no '\n' in it) in the font at the size, in pixels.</summary>
    public delegate float LineMeasure(object font, ReadOnlySpan<char> line, float size);

    private readonly Dictionary<Key, (int Start, int Count)> _entries = new(MaxEntries);
    private float[] _widths = new float[MaxEntries];
    private int _used;

    public int Count => _entries.Count;

    /// <summary>The width of each line of <paramref name="text"/>, in pixels; valid until the next call.</summary>
    public ReadOnlySpan<float> Widths(string text, object font, float size, LineMeasure measure)
    {
        var key = new Key(text, font, size);
        if (_entries.TryGetValue(key, out var entry)) return _widths.AsSpan(entry.Start, entry.Count);
        int lines = TextLines.Count(text);
        if (_entries.Count >= MaxEntries || _used + lines > _widths.Length)
        {
            _entries.Clear();
            _used = 0;
            if (lines > _widths.Length) _widths = new float[Math.Max(lines, _widths.Length * 2)];
        }
        for (int i = 0; i < lines; i++) _widths[_used + i] = measure(font, TextLines.Line(text, i), size);
        entry = (_used, lines);
        _used += lines;
        _entries[key] = entry;
        return _widths.AsSpan(entry.Start, entry.Count);
    }

    private readonly record struct Key(string Text, object Font, float Size)
    {
        public bool Equals(Key other) =>
            Size.Equals(other.Size) && ReferenceEquals(Font, other.Font) && string.Equals(Text, other.Text, StringComparison.Ordinal);

        public override int GetHashCode() => HashCode.Combine(string.GetHashCode(Text, StringComparison.Ordinal), Font, Size);
    }
}
