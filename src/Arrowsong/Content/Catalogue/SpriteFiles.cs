using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Content.Catalogue;

/// <summary>
/// Loads PNG files as sprites, each file once; a missing or broken file gives a log line and no sprite. The files
/// are read as a player's are (a regular file, of a picture's size at most): a song folder's icon is the player's.
/// </summary>
internal sealed class SpriteFiles
{
    private readonly Dictionary<string, Sprite?> _loaded = new(StringComparer.Ordinal);

    public Sprite? Load(string fullPath, string shownName, string owner)
    {
        if (_loaded.TryGetValue(fullPath, out var known)) return known;
        Sprite? sprite = null;
        try
        {
            var texture = Texture2D.FromPng(shownName, CustomSongFiles.ReadBytes(fullPath, CustomSongFiles.MaxPictureBytes));
            sprite = Sprite.FromTexture(texture, name: Path.GetFileNameWithoutExtension(fullPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"{owner}: the picture '{shownName}' could not be loaded ({Reason(e)}); it is left out.");
        }
        _loaded[fullPath] = sprite;
        return sprite;
    }

    private static string Reason(Exception e) => e switch
    {
        FileNotFoundException or DirectoryNotFoundException => "no such file",
        _ => e.Message,
    };
}
