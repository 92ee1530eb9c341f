using System.Numerics;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.UI;

/// <summary>Scales a world sprite, when it starts, so that it stands <see cref="pixelHeightOnCanvas"/> canvas units tall on screen.</summary>
public sealed class SpriteScaler : Component
{
    /// <summary>The wanted height of the sprite, in canvas units.</summary>
    public float pixelHeightOnCanvas = 90f;

    private SpriteRenderer? _renderer;

    protected override void Start()
    {
        _renderer = GetComponent<SpriteRenderer>();
        var sprite = _renderer?.Sprite;
        var camera = Camera.Main;
        string why =
            sprite == null ? "no sprite to scale" :
            camera == null ? "no main camera" :
            CanvasRatio.Scale <= 0f ? "no interface canvas has reported its scale yet (a CanvasRatio must start first)" :
            sprite.Rect.Height <= 0f ? "the sprite has no height" : "";
        if (why.Length > 0)
        {
            Log.Warning($"SpriteScaler on '{GameObject.Name}': {why}; its scale is left as it is.");
            return;
        }
        float h = sprite!.Rect.Height / sprite.PixelsPerUnit;
        float w = CanvasRatio.Scale * pixelHeightOnCanvas / Screen.Height * (2f * camera!.OrthographicSize);
        Transform.LocalScale = new Vector2(w / h);
    }
}
