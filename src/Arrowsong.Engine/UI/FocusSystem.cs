using Arrowsong.Engine.Input;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Engine.UI;

/// <summary>
/// The keyboard focus: follows the top focus scope, keeps one usable selectable focused in it, and turns Tab, the
/// arrows, Enter/Space and Esc into moves, submits and cancels. Runs once per frame after the pointer events and
/// before the updates, and takes the keys it acts on so that game code does not act on them again.
/// </summary>
internal sealed class FocusSystem
{
    private readonly InputSystem _input;
    private readonly List<FocusScope> _scopes = new();
    private readonly List<Selectable> _candidates = new();
    private long _sequence;
    private FocusScope? _top;
    private long _topSequence;

    // bumped when any selectable comes, goes or changes its interactable state: an empty scope looks for a
    // selectable again only then, not every frame
    private int _selectablesVersion;
    private int _searchedVersion = -1;

    public Selectable? Current { get; private set; }
    public FocusScope? TopScope => _top;

    public FocusSystem(InputSystem input) => _input = input;

    internal void SetScope(FocusScope scope, bool live)
    {
        if (live) { scope.sequence = ++_sequence; _scopes.Add(scope); }
        else _scopes.Remove(scope);
    }

    internal void SelectablesChanged() => _selectablesVersion++;

    public void Process()
    {
        Refresh();
        if (_top != null && Current != null) HandleKeys(_top, Current);
        else if (_top?.Cancel != null && _input.GetKeyDown(Key.Escape)) Cancel(_top);
    }

    /// <summary>Focuses a selectable of the top scope; any other is ignored. Null clears the focus.</summary>
    public void Set(Selectable? s)
    {
        // a popup opened earlier this frame is the top scope already for a selectable that asks for the focus
        var top = FindTop();
        if (top != _top || (top != null && top.sequence != _topSequence)) Follow(top);
        if (s == null) { Current = null; _searchedVersion = _selectablesVersion; return; }
        if (top != null && CanHold(s, top)) MoveTo(s);
    }

    /// <summary>Draws the ring around the focused element; nothing while no scope is up or nothing is focused.</summary>
    internal void EmitRing(DrawList list)
    {
        var current = Current;
        if (current == null) return;
        var top = FindTop();
        if (top != null && CanHold(current, top)) FocusRing.Emit(list, current);
    }

    private void Refresh()
    {
        var top = FindTop();
        bool changed = top != _top || (top != null && top.sequence != _topSequence);
        if (changed) Follow(top);
        if (top == null) { Current = null; return; }
        if (changed || (Current != null && !CanHold(Current, top))) { MoveTo(DefaultOf(top)); return; }
        if (Current == null && _searchedVersion != _selectablesVersion) MoveTo(DefaultOf(top));
    }

    private void Follow(FocusScope? top)
    {
        _top = top;
        _topSequence = top?.sequence ?? 0;
        _searchedVersion = -1;
    }

    private void HandleKeys(FocusScope top, Selectable current)
    {
        var input = _input;
        if (input.GetKeyDown(Key.Tab))
        {
            input.ConsumeKey(Key.Tab);
            bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            FocusNavigation.Collect(top, _candidates);
            MoveTo(FocusNavigation.Next(_candidates, current, back ? -1 : 1));
        }
        if (top.ArrowNavigation)
        {
            Arrow(top, Key.Left, new System.Numerics.Vector2(-1, 0));
            Arrow(top, Key.Right, new System.Numerics.Vector2(1, 0));
            Arrow(top, Key.Up, new System.Numerics.Vector2(0, -1)); // screen y runs down
            Arrow(top, Key.Down, new System.Numerics.Vector2(0, 1));
        }
        bool enter = input.GetKeyDown(Key.Enter), space = input.GetKeyDown(Key.Space);
        if (enter || space)
        {
            if (enter) input.ConsumeKey(Key.Enter);
            if (space) input.ConsumeKey(Key.Space);
            var focused = Current;
            if (focused != null)
            {
                try { focused.Submit(); }
                catch (Exception e) { Log.Error($"Exception while submitting '{focused.Name}': {e}"); }
            }
        }
        if (top.Cancel != null && input.GetKeyDown(Key.Escape)) Cancel(top);
    }

    private void Arrow(FocusScope top, Key key, System.Numerics.Vector2 direction)
    {
        if (!_input.GetKeyDown(key)) return;
        _input.ConsumeKey(key);
        var current = Current;
        if (current == null) return;
        FocusNavigation.Collect(top, _candidates);
        var next = FocusNavigation.Nearest(_candidates, current, direction);
        if (next != null) MoveTo(next);
    }

    private void Cancel(FocusScope top)
    {
        _input.ConsumeKey(Key.Escape);
        try { top.Cancel?.Invoke(); }
        catch (Exception e) { Log.Error($"Exception in the cancel action of '{top.Name}': {e}"); }
    }

    private Selectable? DefaultOf(FocusScope top)
    {
        _searchedVersion = _selectablesVersion;
        var preferred = top.DefaultSelection;
        if (preferred != null && CanHold(preferred, top)) return preferred;
        FocusNavigation.Collect(top, _candidates);
        return _candidates.Count > 0 ? _candidates[0] : null;
    }

    private void MoveTo(Selectable? s)
    {
        if (s == Current) return;
        Current = s;
        s?.RaiseFocused();
    }

    /// <summary>Among live scopes: the highest priority, then the highest canvas sort order, then the latest enabled.</summary>
    private FocusScope? FindTop()
    {
        FocusScope? best = null;
        int bestOrder = 0;
        for (int i = 0; i < _scopes.Count; i++)
        {
            var s = _scopes[i];
            if (!s.IsAlive() || !s.IsActiveAndEnabled) continue;
            int order = s.GameObject.GetComponentInParent<Canvas>()?.SortOrder ?? int.MinValue;
            if (best == null || s.Priority > best.Priority
                || (s.Priority == best.Priority && (order > bestOrder || (order == bestOrder && s.sequence > best.sequence))))
            {
                best = s;
                bestOrder = order;
            }
        }
        return best;
    }

    private static bool CanHold(Selectable s, FocusScope top) =>
        s.IsAlive() && s.IsActiveAndEnabled && s.Interactable && FocusNavigation.ScopeOf(s) == top;
}
