using System.Numerics;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Engine.UI;

/// <summary>
/// Clips everything drawn in its object's subtree (the object's own graphics included) to a rectangle of
/// <see cref="Size"/> canvas units centred on the object. The clip is the rectangle's axis-aligned bounds on
/// screen; masks inside masks clip to the overlap. Clipped-away parts take no pointer presses either. The mask has
/// its own size rather than borrowing a graphic's, so an object can clip without drawing anything.
/// </summary>
public sealed class RectMask : Component
{
    /// <summary>Width and height in canvas units, centred on the object.</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>The mask's rectangle on screen (logical pixels) under a canvas-space matrix.</summary>
    internal RectF ScreenRect(Canvas canvas, in Matrix3x2 m) => ScreenBounds(canvas, m, Size, new Vector2(0.5f, 0.5f));

    /// <summary>
    /// Screen bounds (logical pixels, top-left origin) of a rectangle of <paramref name="size"/> canvas units about
    /// <paramref name="pivot"/> ((0,0) bottom-left), placed by a canvas-space matrix.
    /// </summary>
    internal static RectF ScreenBounds(Canvas canvas, in Matrix3x2 m, Vector2 size, Vector2 pivot)
    {
        float x0 = -pivot.X * size.X, y0 = -pivot.Y * size.Y;
        float x1 = x0 + size.X, y1 = y0 + size.Y;
        var a = canvas.CanvasToScreen(Vector2.Transform(new Vector2(x0, y0), m));
        var b = canvas.CanvasToScreen(Vector2.Transform(new Vector2(x1, y0), m));
        var c = canvas.CanvasToScreen(Vector2.Transform(new Vector2(x1, y1), m));
        var d = canvas.CanvasToScreen(Vector2.Transform(new Vector2(x0, y1), m));
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    internal static RectF Intersect(in RectF a, in RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new RectF(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>Whether two rectangles share more than an edge.</summary>
    internal static bool Overlaps(in RectF a, in RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
