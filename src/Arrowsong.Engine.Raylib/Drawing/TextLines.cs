using System.Text;

namespace Arrowsong.Engine.Desktop.Drawing;

/// <summary>
/// A text's lines as raylib wants them: UTF-8 with a terminating zero, encoded on each draw into one buffer the
/// renderer keeps. Encoding a line costs a few nanoseconds and no allocation, so a text that changes every frame (a
/// score, a timer) draws as cheaply as one that never changes; carriage returns are left out.
/// </summary>
internal sealed class TextLines
{
    private byte[] _buffer = new byte[256];

    /// <summary>How many lines <paramref name="text"/> has ('\n' separates them).</summary>
    public static int Count(ReadOnlySpan<char> text) => text.Count('\n') + 1;

    /// <summary>The <paramref name="index"/>-th line of <paramref name="text"/>.</summary>
    public static ReadOnlySpan<char> Line(ReadOnlySpan<char> text, int index)
    {
        for (int i = 0; i < index; i++)
        {
            int next = text.IndexOf('\n');
            if (next < 0) return [];
            text = text[(next + 1)..];
        }
        int end = text.IndexOf('\n');
        return end < 0 ? text : text[..end];
    }

    /// <summary>Encodes <paramref name="line"/> into the buffer; valid until the next call. Empty when the line is.</summary>
    public ReadOnlySpan<byte> Encode(ReadOnlySpan<char> line)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (_buffer.Length < needed) _buffer = new byte[Math.Max(needed, _buffer.Length * 2)];
        int n = 0;
        while (line.Length > 0)
        {
            int cr = line.IndexOf('\r');
            var run = cr < 0 ? line : line[..cr];
            n += Encoding.UTF8.GetBytes(run, _buffer.AsSpan(n));
            line = cr < 0 ? [] : line[(cr + 1)..];
        }
        _buffer[n] = 0;
        return _buffer.AsSpan(0, n + 1);
    }
}
