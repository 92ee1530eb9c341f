using Arrowsong.Engine.Desktop.Drawing;

namespace Arrowsong.Engine.Tests.Batching;

public sealed class TextWidthCacheTests
{
    /// <summary>
    /// Static because the measuring lambda captures nothing; a test sets it to 0 before it counts.
    /// </summary>
    private static int _measured;

    // a line's width: its length times the size, so every font and size gives its own figure
    private static readonly TextWidthCache.LineMeasure Measure = static (font, line, size) =>
    {
        _measured++;
        return line.Length * size * (font is string s ? s.Length : 1);
    };

    [Fact]
    public void Each_text_font_and_size_is_measured_once_and_a_repeat_allocates_nothing()
    {
        var cache = new TextWidthCache();
        _measured = 0;
        string text = "Score: 120\nMisses: 3";
        var copy = new string(text.AsSpan()); // equal characters, another string: the same entry

        // The lines have 10 and 9 characters, and the font "f" counts as 1, so the widths are 200
        // and 180.
        Assert.Equal([10 * 20f, 9 * 20f], cache.Widths(text, "f", 20f, Measure).ToArray());
        Assert.Equal(2, _measured);
        Assert.Equal([10 * 20f, 9 * 20f], cache.Widths(copy, "f", 20f, Measure).ToArray());
        Assert.Equal(2, _measured);
        Assert.Equal([10 * 24f, 9 * 24f], cache.Widths(text, "f", 24f, Measure).ToArray());
        Assert.Equal([10 * 40f, 9 * 40f], cache.Widths(text, "ff", 20f, Measure).ToArray());
        // Three different keys of two lines each; the equal copy added nothing.
        Assert.Equal(6, _measured);

        cache.Widths(text, "f", 20f, Measure);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) cache.Widths(text, "f", 20f, Measure);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Texts_that_keep_changing_never_grow_it_past_its_bound_nor_allocate_once_warm()
    {
        var cache = new TextWidthCache();
        // Three times as many texts as fit, so the bound is reached repeatedly; each seventh has
        // two lines, so entries of different sizes replace one another.
        var texts = Enumerable.Range(0, TextWidthCache.MaxEntries * 3).Select(i => i % 7 == 0 ? $"{i}\n{i}" : i.ToString()).ToArray();
        foreach (var text in texts)
        {
            cache.Widths(text, "f", 20f, Measure);
            Assert.InRange(cache.Count, 1, TextWidthCache.MaxEntries);
        }
        // a counter that changes every frame: misses all the way, and no allocation once the cache has its room
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var text in texts) cache.Widths(text, "f", 20f, Measure);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        _measured = 0;
        // The loop held "7\n7" but not "7" alone, so the first call measures and the second has to
        // find it.
        cache.Widths("7", "f", 20f, Measure); // started afresh, still caching
        cache.Widths("7", "f", 20f, Measure);
        Assert.Equal(1, _measured);
    }

    [Theory]
    [InlineData("one", new[] { "one" })]
    [InlineData("a\nb\n", new[] { "a", "b", "" })]
    [InlineData("win\r\ndows", new[] { "win", "dows" })]
    [InlineData("é ◆\n→", new[] { "é ◆", "→" })]
    public void Lines_are_split_at_new_lines_and_encoded_without_carriage_returns(string text, string[] expected)
    {
        var lines = new TextLines();
        Assert.Equal(expected.Length, TextLines.Count(text));
        for (int i = 0; i < expected.Length; i++)
        {
            var bytes = lines.Encode(TextLines.Line(text, i));
            // The bytes end in a zero, which is cut off before decoding.
            Assert.Equal(0, bytes[^1]);
            Assert.Equal(expected[i], System.Text.Encoding.UTF8.GetString(bytes[..^1]));
        }
    }
}
