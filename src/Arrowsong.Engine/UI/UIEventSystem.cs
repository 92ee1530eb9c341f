using Arrowsong.Engine.Input;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Engine.UI;

/// <summary>
/// Turns the pointer into presses, releases and clicks on interface elements: the topmost element drawn under the
/// pointer that has a handler (on itself or a parent) receives them. Runs at the start of the update phase.
/// </summary>
internal sealed class UIEventSystem
{
    private readonly GameEngine _engine;
    private Component? _pressedDown, _pressedUp, _pressedClick;
    private Graphic? _pressedGraphic;
    private Selectable? _hovered;

    public UIEventSystem(GameEngine engine) => _engine = engine;

    /// <summary>Whether the pointer went down on an interface element this frame.</summary>
    public bool PointerOverUI { get; private set; }

    public void Process()
    {
        var input = _engine.Input;
        UpdateHover(input.PointerPosition);
        // the left button's changes in the order they happened, each where the pointer was at the time: a click
        // pressed and let go within one frame is a press and then its release
        foreach (ref readonly var change in input.Events)
        {
            if (change.Kind != InputEventKind.Pointer || change.Button != PointerButton.Left) continue;
            if (change.Down) Press(change.Pointer);
            else Release(change.Pointer);
        }
    }

    private void Press(System.Numerics.Vector2 screen)
    {
        var hit = Pick(screen, out var canvas);
        PointerOverUI = hit != null;
        if (hit == null || canvas == null) return;
        var e = new PointerEvent(screen, canvas.ScreenToCanvas(screen), 0);
        _pressedGraphic = hit;
        _pressedDown = FindHandler<IPointerDownHandler>(hit);
        _pressedUp = FindHandler<IPointerUpHandler>(hit);
        _pressedClick = FindHandler<IPointerClickHandler>(hit);
        if (_pressedDown is IPointerDownHandler d) Safe(d, e, static (h, ev) => h.OnPointerDown(ev));
    }

    private void Release(System.Numerics.Vector2 screen)
    {
        PointerOverUI = false;
        if (_pressedGraphic == null) return;
        var canvas = _pressedGraphic.IsAlive() ? _pressedGraphic.Canvas : null;
        var e = new PointerEvent(screen, canvas?.ScreenToCanvas(screen) ?? default, 0);
        if (_pressedUp is IPointerUpHandler u && _pressedUp.IsAlive()) Safe(u, e, static (h, ev) => h.OnPointerUp(ev));
        var hit = Pick(screen, out _);
        if (hit != null && _pressedClick is IPointerClickHandler c && _pressedClick.IsAlive() && _pressedClick.IsActiveAndEnabled
            && FindHandler<IPointerClickHandler>(hit) == _pressedClick)
            Safe(c, e, static (h, ev) => h.OnPointerClick(ev));
        _pressedGraphic = null;
        _pressedDown = _pressedUp = _pressedClick = null;
    }

    /// <summary>The selectable that handles the topmost element under the pointer is hovered; an element above it without one hides it.</summary>
    private void UpdateHover(System.Numerics.Vector2 screen)
    {
        var hit = Pick(screen, out _);
        var hovered = hit != null ? FindHandler<IPointerClickHandler>(hit) as Selectable : null;
        if (hovered == _hovered) return;
        _hovered?.SetHovered(false);
        _hovered = hovered;
        hovered?.SetHovered(true);
    }

    /// <summary>
    /// Ends the pending press without a click: the pressed element hears its release now, and the pointer's
    /// release later does nothing (a scroll list took the press over as a drag).
    /// </summary>
    internal void CancelPress()
    {
        if (_pressedGraphic == null) return;
        var screen = _engine.Input.PointerPosition;
        var canvas = _pressedGraphic.IsAlive() ? _pressedGraphic.Canvas : null;
        var e = new PointerEvent(screen, canvas?.ScreenToCanvas(screen) ?? default, 0);
        if (_pressedUp is IPointerUpHandler u && _pressedUp.IsAlive()) Safe(u, e, static (h, ev) => h.OnPointerUp(ev));
        _pressedGraphic = null;
        _pressedDown = _pressedUp = _pressedClick = null;
    }

    /// <summary>The topmost pickable element drawn (and not clipped away) at a screen point, and its canvas.</summary>
    internal Graphic? Pick(System.Numerics.Vector2 screen, out Canvas? canvas)
    {
        var items = _engine.Rendering.Pickables;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var (g, cv) = items[i];
            if (!g.IsAlive() || !g.IsActiveAndEnabled || !cv.IsAlive() || !items[i].ClipContains(screen)) continue;
            if (g.Contains(cv, cv.ScreenToCanvas(screen))) { canvas = cv; return g; }
        }
        canvas = null;
        return null;
    }

    private static Component? FindHandler<T>(Graphic g) where T : class
    {
        for (var t = g.Transform; t != null; t = t.Parent)
            foreach (var c in t.GameObject.components)
                if (c is T && c.IsActiveAndEnabled) return c;
        return null;
    }

    // handler and event go in as arguments so that a press allocates no closure (a lane press is a hot path)
    private static void Safe<THandler>(THandler handler, PointerEvent pointer, Action<THandler, PointerEvent> call)
    {
        try { call(handler, pointer); }
        catch (Exception e) { Logging.Log.Error($"Exception in a pointer handler: {e}"); }
    }
}
