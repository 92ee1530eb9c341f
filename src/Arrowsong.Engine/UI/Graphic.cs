using System.Numerics;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Engine.UI;

/// <summary>An interface element with a rectangle (<see cref="Size"/> in canvas units about <see cref="Pivot"/>).</summary>
public abstract class Graphic : Component
{
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Pivot as a fraction of the rectangle, (0,0) bottom-left.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// A multiplier on <see cref="Color"/> owned by the selectable that targets this graphic (hover, pressed,
    /// disabled), kept apart so that the colour the game sets is never overwritten by a state.
    /// </summary>
    internal Color tint = Color.White;

    /// <summary>The colour to draw with: <see cref="Color"/> under the current state tint.</summary>
    internal Color EmitColor => Color * tint;

    /// <summary>Whether pointer presses stop on this element.</summary>
    public bool RaycastTarget { get; set; } = true;

    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    internal abstract void Emit(DrawList list, Canvas canvas, in Matrix3x2 m);

    /// <summary>Whether a canvas-space point falls inside the rectangle.</summary>
    internal bool Contains(Canvas canvas, Vector2 canvasPoint)
    {
        var m = canvas.CanvasMatrix(Transform);
        if (!Matrix3x2.Invert(m, out var inv)) return false;
        var p = Vector2.Transform(canvasPoint, inv);
        float x0 = -Pivot.X * Size.X, y0 = -Pivot.Y * Size.Y;
        return p.X >= x0 && p.X <= x0 + Size.X && p.Y >= y0 && p.Y <= y0 + Size.Y;
    }

    /// <summary>Screen placement of the rectangle under a canvas-space matrix: centre-of-pivot position, size, rotation.</summary>
    internal static void Place(Canvas canvas, in Matrix3x2 m, Vector2 size, Vector2 pivot, out Vector2 pos, out Vector2 px, out Vector2 origin, out float rotation)
    {
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        rotation = -MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        px = new Vector2(size.X * sx, size.Y * sy) * canvas.ScaleFactor;
        origin = new Vector2(pivot.X * px.X, (1f - pivot.Y) * px.Y);
        pos = canvas.CanvasToScreen(m.Translation);
    }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }

/// <summary>A pointer press, release or click on an interface element.</summary>
public readonly record struct PointerEvent(Vector2 ScreenPosition, Vector2 CanvasPosition, int PointerId);
