using System.Numerics;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Engine.UI;

public enum ScrollAxis { Vertical, Horizontal }

/// <summary>
/// A scrolling list that makes objects only for the items in view (and one beyond each edge, for keyboard
/// navigation), reusing them as the list moves. The wheel, a drag and PageUp/PageDown/Home/End scroll it.
/// Items sit under an internal content object that clips them to <see cref="ViewSize"/> and takes the pointer
/// over the whole viewport. Only the size along the axis is read (<see cref="ItemHeight"/> for a vertical list,
/// <see cref="ItemWidth"/> for a horizontal one): items are centred across the viewport.
/// </summary>
public sealed class ScrollList : Component
{
    private readonly ScrollLayout _layout = new();
    private readonly ScrollMotion _motion = new();
    private readonly ScrollItems _items;
    private readonly ScrollInput _input;
    private Transform? _content;
    private RectMask? _mask;
    private Image? _hitArea;

    private ScrollAxis _axis;
    private Vector2 _viewSize = new(400, 600);
    private float _padding;
    private int _count;
    private bool _measured = true;
    private bool _placed;
    private float _placedAt;
    private float _reportedAt;

    public ScrollList()
    {
        _items = new ScrollItems(this);
        _input = new ScrollInput(this, _motion);
    }

    public ScrollAxis Axis { get => _axis; set { if (_axis != value) { _axis = value; _measured = false; } } }

    /// <summary>The viewport in canvas units, centred on the object; the content is clipped to it.</summary>
    public Vector2 ViewSize
    {
        get => _viewSize;
        set
        {
            _viewSize = Vector2.Max(value, Vector2.Zero);
            if (_mask != null) _mask.Size = _viewSize;
            if (_hitArea != null) _hitArea.Size = _viewSize;
            _placed = false;
        }
    }

    /// <summary>Space (canvas units) before the first item and after the last.</summary>
    public float Padding { get => _padding; set { if (_padding != value) { _padding = value; _measured = false; } } }

    /// <summary>Makes one item object under the given parent; called only when the pool needs one more.</summary>
    public Func<Transform, GameObject>? CreateItem { get; set; }

    /// <summary>
    /// The control of an item that takes the focus when the focused item is scrolled away and the focus moves to it
    /// and the item has no control of the same name as the one that had it; unset or null, its first one.
    /// </summary>
    public Func<GameObject, Selectable?>? FocusTarget { get; set; }

    /// <summary>Shows item <c>index</c> on an object: whenever an object takes another index, and on refresh.</summary>
    public Action<int, GameObject>? Fill { get; set; }

    public Func<int, float>? ItemWidth { get; set; }
    public Func<int, float>? ItemHeight { get; set; }

    /// <summary>Gap (canvas units) before an item; null for none.</summary>
    public Func<int, float>? SpaceBefore { get; set; }

    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep { get; set; } = 120f;

    /// <summary>Whether PageUp/PageDown/Home/End scroll this list even when the pointer is elsewhere.</summary>
    public bool KeyboardTarget { get; set; }

    /// <summary>Seconds for an eased scroll (wheel, keys, smooth jumps) to close 63% of the way; 0 jumps.</summary>
    public float SmoothTime { get; set; } = 0.06f;

    public int ItemCount => _count;

    /// <summary>Canvas units from the start of the content, within [0, <see cref="MaxScroll"/>].</summary>
    public float ScrollPosition
    {
        get => _motion.Position;
        set
        {
            EnsureMeasured();
            MovedByPlayer = false;
            _motion.Jump(float.IsFinite(value) ? Math.Clamp(value, 0f, MaxScroll) : 0f);
            Apply(int.MaxValue);
        }
    }

    public float MaxScroll
    {
        get
        {
            EnsureMeasured();
            return _layout.MaxScroll(ViewLength);
        }
    }

    /// <summary>The first item that meets the viewport; -1 when none does.</summary>
    public int FirstVisible
    {
        get
        {
            EnsureMeasured();
            _layout.Visible(_motion.Position, ViewLength, out int first, out int last);
            return first <= last ? first : -1;
        }
    }

    /// <summary>The last item that meets the viewport; -1 when none does.</summary>
    public int LastVisible
    {
        get
        {
            EnsureMeasured();
            _layout.Visible(_motion.Position, ViewLength, out int first, out int last);
            return first <= last ? last : -1;
        }
    }

    /// <summary>Raised with the new position after the position changed.</summary>
    public event Action<float>? Scrolled;

    /// <summary>The viewport's length along the axis, canvas units.</summary>
    internal float ViewLength => _axis == ScrollAxis.Vertical ? _viewSize.Y : _viewSize.X;

    /// <summary>The internal object the items sit under; it clips them and takes the pointer over the viewport.</summary>
    internal Transform? Content => _content;

    protected internal override void Awake() => EnsureContent();

    protected internal override void Update()
    {
        var engine = GameEngine.RequireCurrent();
        float dt = engine.Time.UnscaledDeltaTime;
        EnsureMeasured();
        float max = MaxScroll;

        if (!_input.Handle(engine, engine.Input, dt, max)) _motion.Step(dt, SmoothTime, max);
        Apply(int.MaxValue);
    }

    protected internal override void OnDisable()
    {
        _input.Reset();
        // a list that is hidden mid-ease shows up where it was heading
        if (_motion.Moving) _motion.Jump(_motion.Target);
    }

    /// <summary>A new number of items: every size is read again, the position kept (within range) and every live item filled again.</summary>
    public void SetItemCount(int count)
    {
        _count = Math.Max(0, count);
        Measure();
        Apply(0);
    }

    /// <summary>
    /// A new number of items of which the last <paramref name="added"/> are new, the ones before them unchanged:
    /// sizes are read again, and only live items from the first new index on are filled again.
    /// </summary>
    public void Rebuild(int total, int added)
    {
        int old = _count;
        _count = Math.Max(0, total);
        Measure();
        Apply(Math.Clamp(_count - Math.Max(0, added), 0, old));
    }

    /// <summary>Fills every live item again (same count, changed data).</summary>
    public void RefreshVisible()
    {
        EnsureMeasured();
        Apply(int.MaxValue);
        _items.Refill();
    }

    /// <summary>Scrolls so that an item's leading edge is at the start of the viewport (the first item: the very start), within range.</summary>
    public void ScrollTo(int index, bool smooth = false)
    {
        EnsureMeasured();
        if (_count == 0) return;
        index = Math.Clamp(index, 0, _count - 1);
        MoveTo(RevealStart(index), smooth);
    }

    /// <summary>Scrolls the least that shows the whole item (its start, when it is longer than the viewport).</summary>
    public void EnsureVisible(int index, bool smooth = true)
    {
        if (_placingFocus) return;
        EnsureMeasured();
        if (_count == 0) return;
        index = Math.Clamp(index, 0, _count - 1);
        float from = _motion.Target, view = ViewLength;
        float start = RevealStart(index), end = RevealEnd(index);
        float to = from;
        if (end - start >= view || start < from) to = start;
        else if (end > from + view) to = end - view;
        if (to != from) MoveTo(to, smooth);
    }

    /// <summary>The index a live item object shows; -1 for any other object.</summary>
    public int IndexOf(GameObject item) => _items.IndexOf(item);

    /// <summary>The live object showing an index; null when that index is not live.</summary>
    public GameObject? GetItem(int index) => _items.Get(index);

    // the first item reveals the padding before it, the last the padding after it
    private float RevealStart(int index) => index == 0 ? 0f : _layout.Start(index);
    private float RevealEnd(int index) => index == _count - 1 ? _layout.Length : _layout.End(index);

    /// <summary>
    /// The last move came from the player's wheel, drag or page keys rather than from the code (a move to show the
    /// focused item): only then does the focus follow what is in view.
    /// </summary>
    internal bool MovedByPlayer { get; set; }

    private void MoveTo(float position, bool smooth)
    {
        MovedByPlayer = false;
        position = Math.Clamp(position, 0f, MaxScroll);
        if (smooth && SmoothTime > 0f) _motion.Head(position);
        else
        {
            _motion.Jump(position);
            Apply(int.MaxValue);
        }
    }

    private void EnsureContent()
    {
        if (_content != null) return;
        var content = new GameObject("Content", Transform);
        _mask = content.AddComponent<RectMask>();
        _mask.Size = _viewSize;
        // an invisible backdrop, so that the gaps between items still count as the list for the wheel and drags
        _hitArea = content.AddComponent<Image>();
        _hitArea.Color = Color.Clear;
        _hitArea.Size = _viewSize;
        _content = content.Transform;
    }

    private void EnsureMeasured()
    {
        if (!_measured) Measure();
    }

    private void Measure()
    {
        var size = _axis == ScrollAxis.Vertical ? ItemHeight : ItemWidth;
        if (size == null && _count > 0)
            Log.Warning($"ScrollList '{GameObject.Name}': no {(_axis == ScrollAxis.Vertical ? "ItemHeight" : "ItemWidth")} is set; every item is taken as 1 unit long");
        _layout.Measure(_count, _padding, size, SpaceBefore, GameObject.Name);
        _measured = true;
        _placed = false;
        _motion.Clamp(_layout.MaxScroll(ViewLength));
    }

    /// <summary>
    /// Brings the live objects in line with the position: the window of items (one more each side), their places,
    /// and the <see cref="Scrolled"/> notice. Live items from <paramref name="staleFrom"/> on are filled again.
    /// </summary>
    private void Apply(int staleFrom)
    {
        EnsureContent();
        _motion.Clamp(_layout.MaxScroll(ViewLength));
        float position = _motion.Position;
        _layout.Visible(position, ViewLength, out int first, out int last);
        int from = Math.Max(0, first - 1), to = Math.Min(_layout.Count - 1, last + 1);
        if (ViewLength <= 0f || _layout.Count == 0) { from = 0; to = -1; }
        bool windowChanged = from != _items.First || to != _items.Last;
        Selectable? focused = null;
        // while the list moves, the focus must not stay on an item that has gone out of sight
        int focusedIndex = MovedByPlayer && (windowChanged || position != _placedAt) ? FocusedIndex(out focused) : -1;
        if (windowChanged || staleFrom <= _items.Last) _items.Show(from, to, staleFrom, _content!);
        if (focusedIndex >= 0 && VisibleShare(focusedIndex) < 0.5f) KeepFocusInView(focusedIndex, focused!, first, last);
        if (windowChanged || !_placed || position != _placedAt) Place(position);
        if (position != _reportedAt)
        {
            _reportedAt = position;
            try { Scrolled?.Invoke(position); }
            catch (Exception e) { Log.Error($"ScrollList '{GameObject.Name}': a Scrolled handler failed: {e}"); }
        }
    }

    // the list index of the item holding the keyboard focus, or -1 when the focus is elsewhere
    private int FocusedIndex(out Selectable? focused)
    {
        focused = GameEngine.Current?.KeyboardFocus.Current;
        if (focused == null || _content == null) return -1;
        for (var t = focused.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.Parent, _content)) return _items.IndexOf(t.GameObject);
        return -1;
    }

    private readonly List<Selectable> _itemSelectables = new();

    /// <summary>
    /// The focused item was scrolled (by the wheel or a drag) more than half out of sight, where its ring is cut or
    /// not drawn at all and its object may go back to the pool to show another index: the focus moves to the same
    /// control (by name) of the nearest item wholly in view instead of staying on an item the player cannot see or
    /// falling back to the screen's first control, so Enter acts on something in view.
    /// </summary>
    private void KeepFocusInView(int lostIndex, Selectable lost, int first, int last)
    {
        if (last < first) return;
        // the nearest item wholly in view (a card cut by the edge may have its button hidden), else the nearest
        bool above = _layout.Start(lostIndex) < _motion.Position;
        int step = above ? 1 : -1;
        int index = Math.Clamp(lostIndex, first, last);
        for (int i = index; i >= first && i <= last; i += step)
            if (WhollyInView(i)) { index = i; break; }
        var item = _items.Get(index);
        if (!item.IsAlive()) return;
        _itemSelectables.Clear();
        item!.GetComponentsInChildren(_itemSelectables);
        Selectable? same = null, firstOne = null;
        foreach (var s in _itemSelectables)
        {
            if (!s.Interactable || !s.Navigable) continue;
            if (s.GameObject.Name == lost.GameObject.Name) { same = s; break; }
            firstOne ??= s;
        }
        _itemSelectables.Clear();
        var pick = same;
        if (pick == null && FocusTarget != null)
        {
            try { pick = FocusTarget(item); }
            catch (Exception e) { Log.Error($"ScrollList '{GameObject.Name}': FocusTarget failed: {e}"); }
        }
        pick ??= firstOne;
        if (pick == null) return;
        // a handler of the new focus may ask to show it (EnsureVisible): it is in view already, and a move now
        // would stop the player's scroll where it is
        _placingFocus = true;
        try { GameEngine.Current?.KeyboardFocus.Set(pick); }
        finally { _placingFocus = false; }
    }

    private bool _placingFocus;

    // how much of an item the viewport shows, 0 to 1
    private float VisibleShare(int index)
    {
        float start = _layout.Start(index) - _motion.Position, size = _layout.Size(index);
        if (size <= 0f) return 0f;
        float shown = Math.Min(start + size, ViewLength) - Math.Max(start, 0f);
        return Math.Clamp(shown / size, 0f, 1f);
    }

    private bool WhollyInView(int index)
    {
        float start = _layout.Start(index) - _motion.Position;
        return start >= -0.5f && start + _layout.Size(index) <= ViewLength + 0.5f;
    }

    private void Place(float position)
    {
        _placed = true;
        _placedAt = position;
        bool vertical = _axis == ScrollAxis.Vertical;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items.At(i);
            if (!item.IsAlive()) continue;
            int index = _items.First + i;
            float along = _layout.Start(index) - position + _layout.Size(index) * 0.5f;
            item!.Transform.LocalPosition = vertical
                ? new Vector2(0f, _viewSize.Y * 0.5f - along)
                : new Vector2(-_viewSize.X * 0.5f + along, 0f);
        }
    }
}
