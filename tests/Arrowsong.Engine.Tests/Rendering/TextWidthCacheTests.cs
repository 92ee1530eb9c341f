using Arrowsong.Engine.Desktop.Drawing;

namespace Arrowsong.Engine.Tests.Batching;

public sealed class TextWidthCacheTests
{
    private static int _measured;

    // a line's width: its byte count times the size, so every font and size gives its own figure
    private static readonly TextWidthCache.LineMeasure Measure = static (font, bytes, start, size) =>
    {
        _measured++;
        int end = Array.IndexOf(bytes, (byte)0, start);
        return (end - start) * size * (font is string s ? s.Length : 1);
    };

    [Fact]
    public void Each_text_font_and_size_is_measured_once_and_a_repeat_allocates_nothing()
    {
        var cache = new TextWidthCache();
        _measured = 0;
        string text = "Score: 120\nMisses: 3";
        var copy = new string(text.AsSpan()); // equal characters, another string: the same entry

        Assert.Equal([10 * 20f, 9 * 20f], cache.Widths(text, TextLines.Of(text), "f", 20f, Measure));
        Assert.Equal(2, _measured);
        Assert.Equal([10 * 20f, 9 * 20f], cache.Widths(copy, TextLines.Of(copy), "f", 20f, Measure));
        Assert.Equal(2, _measured);
        Assert.Equal([10 * 24f, 9 * 24f], cache.Widths(text, TextLines.Of(text), "f", 24f, Measure));
        Assert.Equal([10 * 40f, 9 * 40f], cache.Widths(text, TextLines.Of(text), "ff", 20f, Measure));
        Assert.Equal(6, _measured);

        var lines = TextLines.Of(text);
        cache.Widths(text, lines, "f", 20f, Measure);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) cache.Widths(text, lines, "f", 20f, Measure);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Texts_that_keep_changing_never_grow_it_past_its_bound()
    {
        var cache = new TextWidthCache();
        for (int i = 0; i < TextWidthCache.MaxEntries * 3; i++)
        {
            string text = i.ToString();
            cache.Widths(text, TextLines.Of(text), "f", 20f, Measure);
            Assert.InRange(cache.Count, 1, TextWidthCache.MaxEntries);
        }
        _measured = 0;
        cache.Widths("7", TextLines.Of("7"), "f", 20f, Measure); // started afresh, still caching
        cache.Widths("7", TextLines.Of("7"), "f", 20f, Measure);
        Assert.Equal(1, _measured);
    }
}
