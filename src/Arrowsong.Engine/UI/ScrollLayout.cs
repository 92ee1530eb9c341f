using Arrowsong.Engine.Logging;

namespace Arrowsong.Engine.UI;

/// <summary>
/// Where each item of a scroll list lies along its axis, in canvas units from the start of the content: sizes and
/// gaps are read once per count change into running sums, and the items in a window are found by binary search,
/// so a frame of scrolling costs O(log n) and allocates nothing.
/// </summary>
internal sealed class ScrollLayout
{
    private float[] _start = [];
    private float[] _size = [];

    public int Count { get; private set; }

    /// <summary>The whole content: padding, every gap and item, padding.</summary>
    public float Length { get; private set; }

    /// <summary>The leading edge of an item (after its gap).</summary>
    public float Start(int index) => _start[index];

    public float Size(int index) => _size[index];

    public float End(int index) => _start[index] + _size[index];

    /// <summary>
    /// Reads every size and gap. A size that is not a positive number counts as 1 and a gap that is not a
    /// non-negative number as 0, so the sums stay strictly increasing; a size function that throws is logged once.
    /// </summary>
    public void Measure(int count, float padding, Func<int, float>? size, Func<int, float>? spaceBefore, string owner)
    {
        count = Math.Max(0, count);
        if (_start.Length < count)
        {
            int capacity = Math.Max(count, _start.Length * 2);
            _start = new float[capacity];
            _size = new float[capacity];
        }
        if (!float.IsFinite(padding) || padding < 0f) padding = 0f;
        bool failed = false;
        float at = padding;
        for (int i = 0; i < count; i++)
        {
            float gap = Read(spaceBefore, i, 0f, ref failed, owner);
            float s = Read(size, i, 1f, ref failed, owner);
            at += gap >= 0f ? gap : 0f;
            _start[i] = at;
            _size[i] = s > 0f ? s : 1f;
            at += _size[i];
        }
        Count = count;
        Length = at + padding;
    }

    /// <summary>How far the content can scroll in a viewport of the given length.</summary>
    public float MaxScroll(float view) => MathF.Max(0f, Length - MathF.Max(0f, view));

    /// <summary>
    /// The items that meet the window [offset, offset + view): first..last, with first &gt; last when none does
    /// (an empty list, or the window lies in a gap; then first and last are the items on either side of it).
    /// </summary>
    public void Visible(float offset, float view, out int first, out int last)
    {
        if (Count == 0 || view <= 0f) { first = 0; last = -1; return; }
        first = FirstEndingAfter(offset);
        last = LastStartingBefore(offset + view);
    }

    /// <summary>The first item whose far edge lies beyond <paramref name="offset"/>; Count when none does.</summary>
    private int FirstEndingAfter(float offset)
    {
        int lo = 0, hi = Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_start[mid] + _size[mid] > offset) hi = mid; else lo = mid + 1;
        }
        return lo;
    }

    /// <summary>The last item whose leading edge lies before <paramref name="offset"/>; -1 when none does.</summary>
    private int LastStartingBefore(float offset)
    {
        int lo = 0, hi = Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_start[mid] < offset) lo = mid + 1; else hi = mid;
        }
        return lo - 1;
    }

    private static float Read(Func<int, float>? f, int index, float fallback, ref bool failed, string owner)
    {
        if (f == null) return fallback;
        try
        {
            float v = f(index);
            return float.IsFinite(v) ? v : fallback;
        }
        catch (Exception e)
        {
            if (!failed) Log.Error($"ScrollList '{owner}': reading the size of item {index} failed; it takes the default ({e.Message})");
            failed = true;
            return fallback;
        }
    }
}
