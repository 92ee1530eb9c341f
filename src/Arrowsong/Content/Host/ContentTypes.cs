/*
 * Looks up a media type by a path's last extension, ignoring letter case, with a binary type as
 * the fallback.
 */
namespace Arrowsong.Content.Host;

/// <summary>The media type the host sends for a file, by extension.</summary>
public static class ContentTypes
{
    private static readonly Dictionary<string, string> ByExtension = new(StringComparer.OrdinalIgnoreCase)
    {
        [".json"] = "application/json; charset=utf-8",
        [".zip"] = "application/zip",
        [".wav"] = "audio/wav",
        [".ogg"] = "audio/ogg",
        [".mp3"] = "audio/mpeg",
        [".png"] = "image/png",
        [".jpg"] = "image/jpeg",
        [".jpeg"] = "image/jpeg",
        [".txt"] = "text/plain; charset=utf-8",
        [".html"] = "text/html; charset=utf-8",
        [".ttf"] = "font/ttf",
    };

    /// <summary>
    /// "a/SONG.JSON" gives the JSON type; "pack.tar.gz" is looked up as ".gz" and, like a name
    /// without a dot, gets the fallback.
    /// </summary>
    public static string For(string path) =>
        ByExtension.TryGetValue(Path.GetExtension(path), out var type) ? type : "application/octet-stream";
}
