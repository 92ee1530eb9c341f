using System.Numerics;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Match.Stage.Building;

/// <summary>
/// A background layer's depth and tiling. The layer follows the camera by <see cref="parallax"/> (0 stays put, 1
/// moves with the camera); a tiled layer repeats its sprite sideways across the whole view, its picture shifted by
/// <see cref="mainTextureOffset"/> (in picture widths; a growing offset slides the picture to the left), which is
/// what a scrolling layer changes.
/// </summary>
public sealed class StageLayer : Component
{
    /// <summary>Share of the camera's movement the layer follows.</summary>
    public float parallax;

    /// <summary>The sprite repeats horizontally.</summary>
    public bool tiled;

    /// <summary>Offset of the picture inside the layer, in picture widths and heights; only x is shown, and only when tiled.</summary>
    public Vector2 mainTextureOffset;

    /// <summary>Where the layer sits (world units) while the camera looks at the world origin.</summary>
    public Vector2 origin;

    private SpriteRenderer? _sprite;
    private readonly List<SpriteRenderer> _tiles = new();

    /// <summary>The repeats drawn beside the layer's own sprite, half on each side.</summary>
    public IReadOnlyList<SpriteRenderer> Tiles => _tiles;

    protected override void Awake() => _sprite = GetComponent<SpriteRenderer>();

    protected override void LateUpdate()
    {
        // after the camera has moved and shaken this frame, before the frame is drawn
        var camera = Camera.Main;
        var at = origin;
        if (parallax != 0f && camera != null) at += camera.Transform.Position * parallax;
        if (tiled && _sprite?.Sprite is { } sprite) at.X -= Tile(sprite, camera);
        Transform.Position = at;
    }

    // lays the repeats out and returns how far (world units) the layer slides left for the offset
    private float Tile(Sprite sprite, Camera? camera)
    {
        var renderer = _sprite!;
        float width = (renderer.DrawSize ?? sprite.Size).X;
        float worldWidth = width * MathF.Abs(Transform.LossyScale.X);
        if (worldWidth <= 1e-4f) return 0f;
        float halfView = camera == null ? 0f : camera.OrthographicSize * Screen.Width / Screen.Height;
        // the layer slides by up to one width, so one more repeat on each side than the view needs
        int each = (int)MathF.Ceiling(halfView / worldWidth) + 1;
        while (_tiles.Count < each * 2) _tiles.Add(NewTile());
        for (int i = 0; i < _tiles.Count; i++)
        {
            var tile = _tiles[i];
            int k = i / 2 + 1;
            tile.Transform.LocalPosition = new Vector2(i % 2 == 0 ? -k * width : k * width, 0f);
            tile.Sprite = sprite;
            tile.Color = renderer.Color;
            tile.Enabled = renderer.Enabled;
            tile.SortingLayer = renderer.SortingLayer;
            tile.SortingOrder = renderer.SortingOrder;
            tile.FlipX = renderer.FlipX;
            tile.FlipY = renderer.FlipY;
            tile.DrawSize = renderer.DrawSize;
        }
        float shift = mainTextureOffset.X - MathF.Floor(mainTextureOffset.X);
        return shift * worldWidth;
    }

    private SpriteRenderer NewTile()
    {
        var go = new GameObject(GameObject.Name + " repeat", Transform);
        return go.AddComponent<SpriteRenderer>();
    }
}
