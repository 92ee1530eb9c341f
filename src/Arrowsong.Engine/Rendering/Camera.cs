using System.Numerics;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Engine.Rendering;

/// <summary>An orthographic camera: its position is the world point at the centre of the screen.</summary>
public sealed class Camera : Component
{
    /// <summary>Half the screen height, in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = new(0.08f, 0.07f, 0.12f);

    /// <summary>Layers the camera draws (bit mask).</summary>
    public int CullingMask { get; set; } = ~0;

    public float PixelsPerUnit => Screen.Height * 0.5f / OrthographicSize;

    public static Camera? Main => GameEngine.Current?.Rendering.MainCamera;

    internal override void OnLiveChanged(bool live) => GameEngine.RequireCurrent().Rendering.SetCamera(this, live);

    public Vector2 WorldToScreen(Vector2 world)
    {
        var c = Transform.Position;
        float s = PixelsPerUnit;
        return new Vector2(Screen.Width * 0.5f + (world.X - c.X) * s, Screen.Height * 0.5f - (world.Y - c.Y) * s);
    }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var c = Transform.Position;
        float s = PixelsPerUnit;
        return new Vector2(c.X + (screen.X - Screen.Width * 0.5f) / s, c.Y - (screen.Y - Screen.Height * 0.5f) / s);
    }
}
