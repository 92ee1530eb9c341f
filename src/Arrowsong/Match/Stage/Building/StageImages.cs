using System.Numerics;
using System.Text.Json;
using Arrowsong.Content.Bundles;
using Arrowsong.Content.Data;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Match.Stage.Building;

/// <summary>
/// The stage's pictures: each image is taken from its own bundle by entry name (never from anywhere else) and
/// loaded once; sprites are made once per image and pivot. A bundle that packs its pictures into atlas pages
/// (<see cref="StageAtlasFile"/>) gives each picture as a rectangle of its page, so the stage draws from a texture
/// or two; a bundle of one file per picture, as earlier builds made, is read as it is.
/// </summary>
internal sealed class StageImages
{
    /// <summary>Larger images are refused before anything decodes them: a bundle is downloaded data.</summary>
    public const int MaxSide = 8192;

    private readonly StageBundle _bundle;
    private readonly StageLog _log;
    private readonly float _pixelsPerUnit;
    private readonly StageAtlasFile? _atlas;
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Path, Vector2 Pivot), Sprite?> _sprites = new();

    public StageImages(StageBundle bundle, float pixelsPerUnit, StageLog log)
    {
        _bundle = bundle;
        _pixelsPerUnit = pixelsPerUnit;
        _log = log;
        _atlas = ReadAtlas();
    }

    /// <summary>Textures loaded so far (each image or page once, however many sprites use it).</summary>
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
        made = _atlas != null && _atlas.Images.TryGetValue(path, out var place) && place != null ? Packed(path, place, pivot, usedBy) : Whole(path, pivot, usedBy);
        _sprites[(path, pivot)] = made;
        return made;
    }

    private Sprite? Whole(string path, Vector2 pivot, string usedBy)
    {
        var texture = Texture(path, $"image '{path}' ({usedBy})");
        return texture == null ? null : new Sprite(texture, new RectF(0, 0, texture.Width, texture.Height), pivot, _pixelsPerUnit, path);
    }

    private Sprite? Packed(string path, StageAtlasPlace place, Vector2 pivot, string usedBy)
    {
        if (place.Page < 0 || place.Page >= _atlas!.Pages.Count || string.IsNullOrEmpty(_atlas.Pages[place.Page]))
        {
            _log.Warn($"image '{path}' ({usedBy}) is on page {place.Page} of {StageAtlasFile.EntryName}, which has no such page; it is not shown");
            return null;
        }
        string page = _atlas.Pages[place.Page];
        var texture = Texture(page, $"page '{page}' of image '{path}' ({usedBy})");
        if (texture == null) return null;
        if (place.Width <= 0 || place.Height <= 0 || place.X < 0 || place.Y < 0 || place.X + place.Width > texture.Width || place.Y + place.Height > texture.Height)
        {
            _log.Warn($"image '{path}' ({usedBy}) is placed at {place.X},{place.Y} {place.Width}×{place.Height}, outside its {texture.Width}×{texture.Height} page; it is not shown");
            return null;
        }
        return new Sprite(texture, new RectF(place.X, place.Y, place.Width, place.Height), pivot, _pixelsPerUnit, path);
    }

    private Texture2D? Texture(string entry, string what)
    {
        if (_textures.TryGetValue(entry, out var known)) return known;
        Texture2D? texture = null;
        if (!_bundle.Images.TryGetValue(entry, out var bytes))
            _log.Warn($"{what} is not in the stage's bundle; it is not shown");
        else
        {
            try
            {
                texture = Texture2D.FromPng(entry, bytes);
                if (texture.Width is <= 0 or > MaxSide || texture.Height is <= 0 or > MaxSide)
                {
                    _log.Warn($"{what} is {texture.Width}×{texture.Height} pixels, not 1 to {MaxSide} on a side; it is not shown");
                    texture = null;
                }
            }
            catch (InvalidDataException)
            {
                _log.Warn($"{what} is not a PNG image; it is not shown");
            }
        }
        _textures[entry] = texture;
        return texture;
    }

    /// <summary>The bundle's atlas.json; null when it has none, or (logged) when it cannot be read: each picture is then looked for as a file of its own.</summary>
    private StageAtlasFile? ReadAtlas()
    {
        if (!_bundle.Images.TryGetValue(StageAtlasFile.EntryName, out var bytes)) return null;
        try
        {
            var atlas = JsonSerializer.Deserialize<StageAtlasFile>(bytes);
            if (atlas is { Pages: not null, Images: not null }) return atlas;
            _log.Warn($"{StageAtlasFile.EntryName} holds no pages; each picture is looked for as a file of its own");
        }
        catch (JsonException e)
        {
            _log.Warn($"{StageAtlasFile.EntryName} cannot be read ({e.Message}); each picture is looked for as a file of its own");
        }
        return null;
    }
}
