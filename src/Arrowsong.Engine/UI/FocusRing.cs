using System.Numerics;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Engine.UI;

/// <summary>
/// The outline around the focused element, drawn over every canvas: a bright band with a thin dark edge on both
/// sides so that it reads on light and dark backgrounds alike. It turns and scales with the element's rectangle;
/// its widths are in logical screen pixels and do not scale.
/// </summary>
internal static class FocusRing
{
    public static readonly Color Bright = new(1f, 0.84f, 0.25f);
    public static readonly Color Dark = new(0.04f, 0.03f, 0.08f, 0.9f);

    /// <summary>Space between the element's rectangle and the bright band, in logical pixels.</summary>
    public const float Gap = 4f;

    /// <summary>Width of the bright band, in logical pixels.</summary>
    public const float Width = 3f;

    /// <summary>Width of the dark edge on each side of the bright band, in logical pixels.</summary>
    public const float Edge = 1.5f;

    public static void Emit(DrawList list, Selectable focused)
    {
        var g = focused.TargetGraphic;
        if (g == null || !g.IsActiveAndEnabled) return;
        var canvas = g.Canvas;
        if (canvas == null) return;
        var m = canvas.CanvasMatrix(g.Transform);
        // inside a masked area (a scrolled list) the ring is clipped as the element is, and not drawn at all for an
        // element scrolled out of sight
        var clip = MaskAround(canvas, g.Transform);
        if (clip is { } c)
        {
            if (!RectMask.Overlaps(RectMask.ScreenBounds(canvas, m, g.Size, g.Pivot), c)) return;
            list.PushClip(c, focused);
        }
        Graphic.Place(canvas, m, g.Size, g.Pivot, out var pos, out var px, out var origin, out float rotation);
        Frame(list, pos, px, origin, rotation, Gap - Edge, Gap + Width + Edge, Dark, focused);
        Frame(list, pos, px, origin, rotation, Gap, Gap + Width, Bright, focused);
        if (clip != null) list.PopClip(focused);
    }

    // the overlap of the live masks on the way from the element up to its canvas, as the canvas's drawing clips it
    private static RectF? MaskAround(Canvas canvas, Transform element)
    {
        RectF? clip = null;
        for (var t = element; t != null; t = t.Parent)
        {
            var mask = t.GameObject.GetComponent<RectMask>();
            if (mask != null && mask.IsActiveAndEnabled)
            {
                var rect = mask.ScreenRect(canvas, canvas.CanvasMatrix(t));
                clip = clip is { } inner ? RectMask.Intersect(inner, rect) : rect;
            }
            if (ReferenceEquals(t, canvas.Transform)) break;
        }
        return clip;
    }

    /// <summary>
    /// A band from <paramref name="inner"/> to <paramref name="outer"/> pixels outside a rectangle of size
    /// <paramref name="px"/> placed like the element (its pivot <paramref name="origin"/> at <paramref name="pos"/>),
    /// as four bars turned about the same point.
    /// </summary>
    private static void Frame(DrawList list, Vector2 pos, Vector2 px, Vector2 origin, float rotation, float inner, float outer, Color color, Selectable from)
    {
        float band = outer - inner;
        Bar(list, pos, origin, rotation, new Vector2(-outer, -outer), new Vector2(px.X + 2 * outer, band), color, from); // top
        Bar(list, pos, origin, rotation, new Vector2(-outer, px.Y + inner), new Vector2(px.X + 2 * outer, band), color, from); // bottom
        Bar(list, pos, origin, rotation, new Vector2(-outer, -inner), new Vector2(band, px.Y + 2 * inner), color, from); // left
        Bar(list, pos, origin, rotation, new Vector2(px.X + inner, -inner), new Vector2(band, px.Y + 2 * inner), color, from); // right
    }

    // topLeft is the bar's corner in the element's own pixels (from its top-left corner, y down)
    private static void Bar(DrawList list, Vector2 pos, Vector2 origin, float rotation, Vector2 topLeft, Vector2 size, Color color, Selectable from) =>
        list.AddQuad(Texture2D.White, new RectF(0, 0, 1, 1), pos, size, origin - topLeft, rotation, color, from);
}
