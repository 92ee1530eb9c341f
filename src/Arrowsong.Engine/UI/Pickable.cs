using Arrowsong.Engine.Rendering;

namespace Arrowsong.Engine.UI;

/// <summary>
/// An interface element as it was last drawn, for pointer picking: its canvas and the screen rectangle (logical
/// pixels) it was clipped to, or null when no mask clipped it.
/// </summary>
internal readonly record struct Pickable(Graphic Graphic, Canvas Canvas, RectF? Clip)
{
    public void Deconstruct(out Graphic graphic, out Canvas canvas)
    {
        graphic = Graphic;
        canvas = Canvas;
    }

    /// <summary>Whether a screen point is inside the clip (always, when unclipped).</summary>
    public bool ClipContains(System.Numerics.Vector2 screen) => Clip is not { } r || r.Contains(screen);
}
