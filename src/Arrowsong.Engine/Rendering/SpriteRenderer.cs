using System.Numerics;

namespace Arrowsong.Engine.Rendering;

/// <summary>Draws a sprite at its transform, tinted by <see cref="Renderer.Color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>When set, the sprite is stretched to this size in world units instead of its own.</summary>
    public Vector2? DrawSize { get; set; }

    internal override void Emit(DrawList list, Camera camera)
    {
        var sprite = Sprite;
        if (sprite == null || Color.A <= 0f) return;
        var t = Transform;
        var scale = t.LossyScale;
        var worldSize = (DrawSize ?? sprite.Size) * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        float ppu = camera.PixelsPerUnit;
        var size = worldSize * ppu;
        var src = sprite.Rect;
        bool fx = FlipX ^ (scale.X < 0), fy = FlipY ^ (scale.Y < 0);
        if (fx) src = src with { Width = -src.Width };
        if (fy) src = src with { Height = -src.Height };
        var origin = new Vector2(sprite.Pivot.X * size.X, (1f - sprite.Pivot.Y) * size.Y);
        list.AddQuad(sprite.Texture, src, camera.WorldToScreen(t.Position), size, origin, -t.Rotation, Color, this);
    }
}
