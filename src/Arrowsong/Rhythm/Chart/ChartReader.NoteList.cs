using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using static Arrowsong.Rhythm.ArrowManager;

namespace Arrowsong.Rhythm.Chart;

// Ordering and thinning of the note list once it is read, and the check that no moment holds a pile of entries.
public static partial class ChartReader
{
    /// <summary>Sorts by time, ascending; entries with equal times keep their order.</summary>
    public static void SortByTime(List<NoteData> notes)
    {
        var items = CollectionsMarshal.AsSpan(notes);
        if (IsSorted(items)) return;
        var buffer = ArrayPool<NoteData>.Shared.Rent(items.Length);
        try { MergeSort(items, buffer.AsSpan(0, items.Length)); }
        finally
        {
            Array.Clear(buffer, 0, items.Length);
            ArrayPool<NoteData>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// Keeps at most one player note per lane within <paramref name="range"/> seconds, hold notes winning over
    /// taps. The list must be sorted by time. Opponent notes and lanes outside 0 to 3 are never dropped.
    /// </summary>
    public static void Thin(List<NoteData> notes, float range)
    {
        var items = CollectionsMarshal.AsSpan(notes);
        // in whole microseconds: two notes exactly the range apart are both kept (float seconds would round one away)
        long rangeUs = (long)Math.Round(range * 1_000_000.0);
        Span<long> lastTime = stackalloc long[4];
        Span<int> lastKept = [-1, -1, -1, -1];
        bool[] drop = ArrayPool<bool>.Shared.Rent(items.Length);
        Array.Clear(drop, 0, items.Length);
        try
        {
            int dropped = 0;
            for (int i = 0; i < items.Length; i++)
            {
                var note = items[i];
                int k = note.Lane;
                if (k < 0 || k > 3 || !note.IsPlayers) continue;
                if (note.TimeUs - lastTime[k] >= rangeUs)
                {
                    lastTime[k] = note.TimeUs;
                    lastKept[k] = i;
                }
                else if (note.HoldMs <= 0)
                {
                    drop[i] = true;
                    dropped++;
                }
                else
                {
                    // a hold too close to the previous note replaces it
                    if (lastKept[k] >= 0)
                    {
                        drop[lastKept[k]] = true;
                        dropped++;
                    }
                    lastTime[k] = note.TimeUs;
                    lastKept[k] = i;
                }
            }
            if (dropped == 0) return;
            // one compaction pass leaves the same list as removing the dropped positions one by one
            int write = 0;
            for (int read = 0; read < items.Length; read++)
                if (!drop[read]) items[write++] = items[read];
            notes.RemoveRange(write, items.Length - write);
        }
        finally { ArrayPool<bool>.Shared.Return(drop); }
    }

    // a moment is a millisecond, the chart's own unit: entries closer than that are one instant to the player
    private const long MomentUs = 1000;

    /// <summary>
    /// Refuses a chart with more than <see cref="MaxEntriesAtOneMoment"/> entries within one millisecond, naming
    /// the time and how many are piled there. The entries may be in any order.
    /// </summary>
    private static void RefusePiles(ReadOnlySpan<NoteData> entries)
    {
        if (entries.Length <= MaxEntriesAtOneMoment) return;
        long[] rented = ArrayPool<long>.Shared.Rent(entries.Length);
        try
        {
            var times = rented.AsSpan(0, entries.Length);
            bool sorted = true;
            for (int i = 0; i < times.Length; i++)
            {
                times[i] = entries[i].TimeUs;
                if (i > 0 && times[i] < times[i - 1]) sorted = false;
            }
            if (!sorted) times.Sort();
            // a window of one more than allowed that spans under a moment is a pile
            for (int first = 0; first + MaxEntriesAtOneMoment < times.Length; first++)
            {
                if (times[first + MaxEntriesAtOneMoment] - times[first] >= MomentUs) continue;
                int end = first + MaxEntriesAtOneMoment + 1;
                while (end < times.Length && times[end] - times[first] < MomentUs) end++;
                string at = (times[first] / 1000.0).ToString("0.###", CultureInfo.InvariantCulture);
                throw new ChartFormatException(-1, -1,
                    $"{end - first} entries are at {at} ms, within one millisecond; at most {MaxEntriesAtOneMoment} may share one moment");
            }
        }
        finally { ArrayPool<long>.Shared.Return(rented); }
    }

    private static bool IsSorted(ReadOnlySpan<NoteData> items)
    {
        for (int i = 1; i < items.Length; i++)
            if (items[i].TimeUs < items[i - 1].TimeUs) return false;
        return true;
    }

    // stable: an element of the right half goes first only when strictly earlier
    private static void MergeSort(Span<NoteData> items, Span<NoteData> scratch)
    {
        if (items.Length <= 24)
        {
            InsertionSort(items);
            return;
        }
        int mid = items.Length / 2;
        MergeSort(items[..mid], scratch[..mid]);
        MergeSort(items[mid..], scratch[mid..]);
        if (items[mid - 1].TimeUs <= items[mid].TimeUs) return;
        var left = scratch[..mid];
        items[..mid].CopyTo(left);
        int i = 0, j = mid, k = 0;
        while (i < left.Length && j < items.Length)
            items[k++] = items[j].TimeUs < left[i].TimeUs ? items[j++] : left[i++];
        while (i < left.Length) items[k++] = left[i++];
    }

    private static void InsertionSort(Span<NoteData> items)
    {
        for (int i = 1; i < items.Length; i++)
        {
            var current = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].TimeUs > current.TimeUs)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = current;
        }
    }
}
