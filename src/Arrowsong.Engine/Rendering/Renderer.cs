using Arrowsong.Engine.Objects;

namespace Arrowsong.Engine.Rendering;

/// <summary>A world-space drawable, drawn through the main camera in order of layer, then order, then age.</summary>
public abstract class Renderer : Component
{
    internal long sequence;

    // where the render system keeps it while live (-1 otherwise), so that taking it away needs no search
    internal int slot = -1;

    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }
    public Color Color { get; set; } = Color.White;

    internal override void OnLiveChanged(bool live) => GameEngine.RequireCurrent().Rendering.SetRenderer(this, live);

    internal abstract void Emit(DrawList list, Camera camera);
}
