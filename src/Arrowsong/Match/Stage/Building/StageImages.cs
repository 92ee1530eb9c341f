using System.Numerics;
using Arrowsong.Content.Bundles;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Match.Stage.Building;

/// <summary>
/// The stage's pictures: each image is taken from its own bundle by entry name (never from anywhere else) and
/// loaded once; sprites are made once per image and pivot.
/// </summary>
internal sealed class StageImages
{
    /// <summary>Larger images are refused before anything decodes them: a bundle is downloaded data.</summary>
    public const int MaxSide = 8192;

    private readonly StageBundle _bundle;
    private readonly StageLog _log;
    private readonly float _pixelsPerUnit;
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Path, Vector2 Pivot), Sprite?> _sprites = new();

    public StageImages(StageBundle bundle, float pixelsPerUnit, StageLog log)
    {
        _bundle = bundle;
        _pixelsPerUnit = pixelsPerUnit;
        _log = log;
    }

    /// <summary>Textures loaded so far (each image once, however many sprites use it).</summary>
    public int TextureCount => _textures.Count(p => p.Value != null);

    /// <summary>The sprite of <paramref name="path"/> with <paramref name="pivot"/>; null (logged once per image) when the bundle cannot give it.</summary>
    public Sprite? Sprite(string path, Vector2 pivot, string usedBy)
    {
        if (string.IsNullOrEmpty(path))
        {
            _log.Warn($"{usedBy} names no image");
            return null;
        }
        if (_sprites.TryGetValue((path, pivot), out var made)) return made;
        var texture = Texture(path, usedBy);
        made = texture == null ? null : new Sprite(texture, new RectF(0, 0, texture.Width, texture.Height), pivot, _pixelsPerUnit, path);
        _sprites[(path, pivot)] = made;
        return made;
    }

    private Texture2D? Texture(string path, string usedBy)
    {
        if (_textures.TryGetValue(path, out var known)) return known;
        Texture2D? texture = null;
        if (!_bundle.Images.TryGetValue(path, out var bytes))
            _log.Warn($"image '{path}' ({usedBy}) is not in the stage's bundle; it is not shown");
        else
        {
            try
            {
                texture = Texture2D.FromPng(path, bytes);
                if (texture.Width is <= 0 or > MaxSide || texture.Height is <= 0 or > MaxSide)
                {
                    _log.Warn($"image '{path}' ({usedBy}) is {texture.Width}×{texture.Height} pixels, not 1 to {MaxSide} on a side; it is not shown");
                    texture = null;
                }
            }
            catch (InvalidDataException)
            {
                _log.Warn($"image '{path}' ({usedBy}) is not a PNG image; it is not shown");
            }
        }
        _textures[path] = texture;
        return texture;
    }
}
