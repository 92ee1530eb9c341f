using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Engine.UI;

/// <summary>
/// The item objects of a scroll list: one live object per index of a contiguous window, and a pool of
/// deactivated ones. An object leaving the window goes back to the pool before any is taken for an index coming in,
/// so live and pooled together never exceed the largest window shown. Nothing is allocated once the arrays have
/// grown to that size.
/// </summary>
internal sealed class ScrollItems
{
    private readonly ScrollList _owner;
    private GameObject?[] _live = new GameObject?[8];
    private GameObject?[] _next = new GameObject?[8];
    private GameObject[] _pool = new GameObject[8];
    private int _pooled;
    private bool _createFailed;

    public ScrollItems(ScrollList owner) => _owner = owner;

    /// <summary>The index the first live object shows.</summary>
    public int First { get; private set; }

    public int Count { get; private set; }

    public int Last => First + Count - 1;

    /// <summary>Objects made so far (live and pooled).</summary>
    public int Made { get; private set; }

    public int Pooled => _pooled;

    /// <summary>The live object at a position in the window (index − <see cref="First"/>); null when it could not be made.</summary>
    public GameObject? At(int slot) => _live[slot];

    public GameObject? Get(int index) => index >= First && index <= Last ? _live[index - First] : null;

    public int IndexOf(GameObject item)
    {
        for (int i = 0; i < Count; i++)
            if (ReferenceEquals(_live[i], item)) return First + i;
        return -1;
    }

    /// <summary>
    /// Shows the indexes first..last (none when last &lt; first). An index that was live already keeps its
    /// object, and is filled again only from <paramref name="staleFrom"/> on; the others get an object and a fill.
    /// </summary>
    public void Show(int first, int last, int staleFrom, Transform parent)
    {
        int count = Math.Max(0, last - first + 1);
        if (count == 0) first = 0;
        for (int i = 0; i < Count; i++)
        {
            int index = First + i;
            if (index < first || index > last) Release(_live[i]);
        }
        if (_next.Length < count) _next = new GameObject?[Math.Max(count, _next.Length * 2)];
        for (int i = 0; i < count; i++)
        {
            int index = first + i;
            GameObject? item = null;
            bool kept = index >= First && index <= Last;
            if (kept) item = _live[index - First];
            if (!item.IsAlive())
            {
                item = Acquire(parent);
                kept = false;
            }
            _next[i] = item;
            if (item != null && (!kept || index >= staleFrom)) Fill(index, item);
        }
        Array.Clear(_live, 0, Count);
        (_live, _next) = (_next, _live);
        First = first;
        Count = count;
    }

    /// <summary>Fills every live object again.</summary>
    public void Refill()
    {
        for (int i = 0; i < Count; i++)
            if (_live[i].IsAlive()) Fill(First + i, _live[i]!);
    }

    private GameObject? Acquire(Transform parent)
    {
        while (_pooled > 0)
        {
            var pooled = _pool[--_pooled];
            _pool[_pooled] = null!;
            if (!pooled.IsAlive()) continue; // destroyed by someone else while it waited
            pooled.SetActive(true);
            return pooled;
        }
        var create = _owner.CreateItem;
        if (create == null)
        {
            if (!_createFailed) Log.Warning($"ScrollList '{_owner.GameObject.Name}': no CreateItem is set, so its items cannot be shown");
            _createFailed = true;
            return null;
        }
        GameObject? made;
        try { made = create(parent); }
        catch (Exception e)
        {
            if (!_createFailed) Log.Error($"ScrollList '{_owner.GameObject.Name}': CreateItem failed: {e}");
            _createFailed = true;
            return null;
        }
        if (!made.IsAlive()) return null;
        if (made.Transform.Parent != parent) made.Transform.SetParent(parent);
        made.SetActive(true);
        Made++;
        return made;
    }

    private void Release(GameObject? item)
    {
        if (!item.IsAlive()) return;
        item!.SetActive(false);
        if (_pooled == _pool.Length) Array.Resize(ref _pool, _pool.Length * 2);
        _pool[_pooled++] = item;
    }

    private void Fill(int index, GameObject item)
    {
        var fill = _owner.Fill;
        if (fill == null) return;
        try { fill(index, item); }
        catch (Exception e) { Log.Error($"ScrollList '{_owner.GameObject.Name}': Fill of item {index} failed: {e}"); }
    }
}
