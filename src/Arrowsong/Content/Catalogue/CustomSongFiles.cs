using Arrowsong.Engine.Storage;

namespace Arrowsong.Content.Catalogue;

/// <summary>
/// Reads the files players put in their song folders (and name on the command line) as <see cref="PlainFile"/>
/// does: only regular files, never more than a limit, text only when it is UTF-8. The limits are the songs'.
/// </summary>
public static class CustomSongFiles
{
    /// <summary>The largest audio file of a player's song, in bytes (200 MB: about 20 minutes of CD-quality WAV).</summary>
    public const long MaxAudioBytes = 200L * 1024 * 1024;

    /// <summary>The largest song.json, in bytes.</summary>
    public const long MaxMetadataBytes = 64 * 1024;

    /// <summary>The largest picture (a song's icon), in bytes: a 2048-pixel square PNG is well under it.</summary>
    public const long MaxPictureBytes = 16L * 1024 * 1024;

    /// <inheritdoc cref="PlainFile.Problem"/>
    public static string Problem(string path, long maxBytes) => PlainFile.Problem(path, maxBytes);

    /// <inheritdoc cref="PlainFile.ReadBytes"/>
    public static byte[] ReadBytes(string path, long maxBytes) => PlainFile.ReadBytes(path, maxBytes);

    /// <inheritdoc cref="PlainFile.ReadText"/>
    public static string ReadText(string path, long maxBytes) => PlainFile.ReadText(path, maxBytes);

    /// <inheritdoc cref="PlainFile.WithoutBom"/>
    public static ReadOnlySpan<byte> WithoutBom(ReadOnlySpan<byte> utf8) => PlainFile.WithoutBom(utf8);

    /// <inheritdoc cref="PlainFile.IsRegularFile"/>
    public static bool IsRegularFile(string path) => PlainFile.IsRegularFile(path);
}
