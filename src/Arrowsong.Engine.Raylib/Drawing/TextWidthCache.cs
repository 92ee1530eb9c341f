namespace Arrowsong.Engine.Desktop.Drawing;

/// <summary>
/// The drawn width of each line of a text, per font and size, so that a label showing the same text frame after
/// frame is measured once. Keyed by the text's characters (two equal strings share an entry); a hit allocates
/// nothing. Emptied whenever it grows past <see cref="MaxEntries"/>: texts that change all the time (a counter)
/// then cost one measurement each, and memory stays bounded.
/// </summary>
internal sealed class TextWidthCache
{
    /// <summary>Entries kept before the cache starts afresh; a screen shows a few hundred texts at most.</summary>
    public const int MaxEntries = 2048;

    /// <summary>Measures one line: the font, the text's bytes with the line's start offset, and the size.</summary>
    public delegate float LineMeasure(object font, byte[] bytes, int start, float size);

    private readonly Dictionary<Key, float[]> _widths = new();

    public int Count => _widths.Count;

    /// <summary>The width of each line of <paramref name="text"/> (laid out as <paramref name="lines"/>), in pixels.</summary>
    public float[] Widths(string text, TextLines lines, object font, float size, LineMeasure measure)
    {
        var key = new Key(text, font, size);
        if (_widths.TryGetValue(key, out var widths)) return widths;
        widths = new float[lines.Count];
        for (int i = 0; i < widths.Length; i++) widths[i] = measure(font, lines.Bytes, lines.Starts[i], size);
        if (_widths.Count >= MaxEntries) _widths.Clear();
        _widths[key] = widths;
        return widths;
    }

    private readonly record struct Key(string Text, object Font, float Size)
    {
        public bool Equals(Key other) =>
            Size.Equals(other.Size) && ReferenceEquals(Font, other.Font) && string.Equals(Text, other.Text, StringComparison.Ordinal);

        public override int GetHashCode() => HashCode.Combine(string.GetHashCode(Text, StringComparison.Ordinal), Font, Size);
    }
}
