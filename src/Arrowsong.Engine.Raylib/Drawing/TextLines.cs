using System.Runtime.CompilerServices;
using System.Text;

namespace Arrowsong.Engine.Desktop.Drawing;

/// <summary>
/// A string as raylib wants it: UTF-8, one zero-terminated run per line. Kept per string instance (weakly), so a
/// label that shows the same text frame after frame encodes it once and draws it without allocating.
/// </summary>
internal sealed class TextLines
{
    private static readonly ConditionalWeakTable<string, TextLines> Cache = new();

    private TextLines(byte[] bytes, int[] starts)
    {
        Bytes = bytes;
        Starts = starts;
    }

    /// <summary>The encoded text with every '\n' replaced by a terminating zero, and one more at the end.</summary>
    public byte[] Bytes { get; }

    /// <summary>Byte offset of each line in <see cref="Bytes"/>.</summary>
    public int[] Starts { get; }

    public int Count => Starts.Length;

    public static TextLines Of(string text)
    {
        if (Cache.TryGetValue(text, out var lines)) return lines;
        lines = Encode(text);
        Cache.AddOrUpdate(text, lines);
        return lines;
    }

    private static TextLines Encode(string text)
    {
        var clean = text.Contains('\r') ? text.Replace("\r", "") : text;
        var bytes = new byte[Encoding.UTF8.GetByteCount(clean) + 1];
        Encoding.UTF8.GetBytes(clean, bytes);
        var starts = new List<int> { 0 };
        // '\n' never occurs inside a multi-byte UTF-8 sequence, so splitting on the byte is safe
        for (int i = 0; i < bytes.Length - 1; i++)
        {
            if (bytes[i] != (byte)'\n') continue;
            bytes[i] = 0;
            starts.Add(i + 1);
        }
        return new TextLines(bytes, starts.ToArray());
    }
}
