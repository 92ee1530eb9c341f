using System.Numerics;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Engine.Desktop.Window;

/// <summary>
/// Where the logical frame sits in the window: scaled to fit without distortion, centred, with black bars on the
/// two sides that are left over. <see cref="Scale"/> is window pixels per logical pixel; the offsets are the
/// window pixels left of and above the frame (whole pixels, so the frame's edges stay sharp).
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, float LogicalWidth, float LogicalHeight)
{
    public static Letterbox Fit(float windowWidth, float windowHeight, float logicalWidth = Screen.Width, float logicalHeight = Screen.Height)
    {
        // a minimised window reports 0×0: keep a usable scale so pointer mapping never divides by zero
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(1f, 0f, 0f, logicalWidth, logicalHeight);
        float scale = MathF.Min(windowWidth / logicalWidth, windowHeight / logicalHeight);
        float x = MathF.Floor((windowWidth - logicalWidth * scale) * 0.5f);
        float y = MathF.Floor((windowHeight - logicalHeight * scale) * 0.5f);
        return new Letterbox(scale, x, y, logicalWidth, logicalHeight);
    }

    /// <summary>The frame's rectangle in window pixels.</summary>
    public RectF Destination => new(OffsetX, OffsetY, LogicalWidth * Scale, LogicalHeight * Scale);

    /// <summary>A window pixel position to logical coordinates (outside 0..size over the bars).</summary>
    public Vector2 WindowToLogical(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    public Vector2 LogicalToWindow(Vector2 logical) => new(logical.X * Scale + OffsetX, logical.Y * Scale + OffsetY);
}
