namespace Arrowsong.Rhythm.Judging;

/// <summary>
/// One frame's lane events from every source (keys, the pointer, auto-play, a script), put in time order before they
/// are judged. Sized once; adding past its room grows it (a burst of more than a few dozen events in a frame is rare).
/// </summary>
public sealed class LaneEventQueue
{
    private LaneEvent[] _items = new LaneEvent[64];

    public int Count { get; private set; }

    public ref readonly LaneEvent this[int i] => ref _items[i];

    public void Clear() => Count = 0;

    public void Add(in LaneEvent e)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = e;
    }

    /// <summary>Sorts by <see cref="LaneEvent.Compare"/>, keeping the order of equal events (an insertion sort: a frame holds few, mostly in order).</summary>
    public void Sort()
    {
        for (int i = 1; i < Count; i++)
        {
            var current = _items[i];
            int j = i - 1;
            while (j >= 0 && LaneEvent.Compare(_items[j], current) > 0)
            {
                _items[j + 1] = _items[j];
                j--;
            }
            _items[j + 1] = current;
        }
    }
}
