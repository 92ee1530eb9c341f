using System.Numerics;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Engine.UI;

/// <summary>
/// What scrolls a <see cref="ScrollList"/>: the wheel and a drag while the pointer is over it (and nothing covers
/// it), PageUp/PageDown/Home/End while it is the keyboard target or under the pointer.
/// </summary>
internal sealed class ScrollInput
{
    /// <summary>Logical pixels a press must travel along the axis before it becomes a drag.</summary>
    private const float DragThreshold = 8f;

    /// <summary>Time constant (seconds) of the drag speed estimate that a release coasts with.</summary>
    private const float VelocitySmoothing = 0.05f;

    private readonly ScrollList _list;
    private readonly ScrollMotion _motion;
    private bool _pressing, _dragging;
    private Vector2 _pressScreen;
    private float _dragFrom, _dragScroll, _dragVelocity;

    public ScrollInput(ScrollList list, ScrollMotion motion)
    {
        _list = list;
        _motion = motion;
    }

    /// <summary>Reads this frame's input into the motion; true while a drag holds the position (no easing then).</summary>
    public bool Handle(GameEngine engine, InputSystem input, float dt, float max)
    {
        HandleDrag(engine, input, dt, max);
        if (_dragging) return true;
        HandleWheel(engine, input, max);
        HandleKeys(engine, input, max);
        return false;
    }

    /// <summary>Forgets a press in progress (the list was hidden).</summary>
    public void Reset() => _pressing = _dragging = false;

    private void HandleWheel(GameEngine engine, InputSystem input, float max)
    {
        float wheel = input.WheelDelta;
        if (wheel == 0f || !PointerOver(engine, input.PointerPosition)) return;
        // wheel up (positive) goes towards the start
        _list.MovedByPlayer = true;
        _motion.Head(Math.Clamp(_motion.Target - wheel * _list.WheelStep, 0f, max));
    }

    private void HandleKeys(GameEngine engine, InputSystem input, float max)
    {
        bool up = input.GetKeyDown(Key.PageUp), down = input.GetKeyDown(Key.PageDown);
        bool home = input.GetKeyDown(Key.Home), end = input.GetKeyDown(Key.End);
        if (!(up || down || home || end)) return;
        if (!_list.KeyboardTarget && !PointerOver(engine, input.PointerPosition)) return;
        float to = _motion.Target, page = _list.ViewLength;
        if (up) to -= page;
        if (down) to += page;
        if (home) to = 0f;
        if (end) to = max;
        _list.MovedByPlayer = true;
        _motion.Head(Math.Clamp(to, 0f, max));
    }

    /// <summary>
    /// A press on the list that travels past the threshold along the axis becomes a drag: the content follows the
    /// pointer, the element the press began on loses it (no click), and the release coasts on.
    /// </summary>
    private void HandleDrag(GameEngine engine, InputSystem input, float dt, float max)
    {
        var screen = input.PointerPosition;
        if (input.GetButtonDown(PointerButton.Left))
        {
            _pressing = PointerOver(engine, screen);
            _dragging = false;
            _pressScreen = screen;
            return;
        }
        if (!_pressing) return;
        if (!input.GetButton(PointerButton.Left))
        {
            if (_dragging) _motion.Coast(_dragVelocity);
            _pressing = _dragging = false;
            return;
        }
        if (!_dragging)
        {
            var moved = screen - _pressScreen;
            if (MathF.Abs(_list.Axis == ScrollAxis.Vertical ? moved.Y : moved.X) <= DragThreshold) return;
            _dragging = true;
            engine.UIEvents.CancelPress();
            // the content follows from here on, so it does not jump by the threshold
            _dragFrom = PointerAlong(screen);
            _dragScroll = _motion.Position;
            _dragVelocity = 0f;
        }
        float position = Math.Clamp(_dragScroll + PointerAlong(screen) - _dragFrom, 0f, max);
        if (dt > 0f)
        {
            float speed = (position - _motion.Position) / dt;
            _dragVelocity += (speed - _dragVelocity) * (1f - MathF.Exp(-dt / VelocitySmoothing));
        }
        _list.MovedByPlayer = true;
        _motion.Jump(position);
    }

    /// <summary>
    /// The pointer's distance along the axis in the content's units, growing the way the scroll position grows
    /// (content dragged up, or to the left, scrolls on).
    /// </summary>
    private float PointerAlong(Vector2 screen)
    {
        bool vertical = _list.Axis == ScrollAxis.Vertical;
        var canvas = _list.GameObject.GetComponentInParent<Canvas>();
        var content = _list.Content;
        if (canvas == null || content == null) return vertical ? -screen.Y : -screen.X;
        if (!Matrix3x2.Invert(canvas.CanvasMatrix(content), out var inv)) return 0f;
        var local = Vector2.Transform(canvas.ScreenToCanvas(screen), inv);
        return vertical ? local.Y : -local.X;
    }

    /// <summary>
    /// Whether the pointer is over the list's viewport with nothing else on top (a popup covering the list takes
    /// the pointer), going by what was last drawn. A list nested inside another gets the pointer first.
    /// </summary>
    private bool PointerOver(GameEngine engine, Vector2 screen)
    {
        var hit = engine.UIEvents.Pick(screen, out _);
        var content = _list.Content;
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            if (t == content) return true;
            if (t.GameObject != _list.GameObject && t.GameObject.GetComponent<ScrollList>() != null) return false;
        }
        return false;
    }
}
