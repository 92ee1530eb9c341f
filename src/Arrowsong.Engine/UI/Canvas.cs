using System.Numerics;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Engine.UI;

/// <summary>
/// The root of a screen-space interface. Its children are laid out in canvas units (origin at the screen centre,
/// y up); <see cref="ScaleFactor"/> logical pixels per unit. Canvases draw over the world, lowest sort order first.
/// </summary>
public sealed class Canvas : Component
{
    internal long sequence;

    private int _sortOrder;

    /// <summary>Lower orders draw first, then older canvases first. A change shows from the next frame.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            if (isLive) GameEngine.Current?.Rendering.CanvasOrderChanged();
        }
    }

    public float ScaleFactor { get; set; } = 1f;

    internal override void OnLiveChanged(bool live) => GameEngine.RequireCurrent().Rendering.SetCanvas(this, live);

    /// <summary>Canvas units to logical screen pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 p) =>
        new(Screen.Width * 0.5f + p.X * ScaleFactor, Screen.Height * 0.5f - p.Y * ScaleFactor);

    public Vector2 ScreenToCanvas(Vector2 s) =>
        new((s.X - Screen.Width * 0.5f) / ScaleFactor, (Screen.Height * 0.5f - s.Y) / ScaleFactor);

    /// <summary>Canvas-space matrix of a transform under this canvas (the canvas's own transform is ignored).</summary>
    internal Matrix3x2 CanvasMatrix(Transform t)
    {
        Matrix3x2.Invert(Transform.LocalToWorld, out var inv);
        return t.LocalToWorld * inv;
    }
}
