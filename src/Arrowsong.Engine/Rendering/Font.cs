namespace Arrowsong.Engine.Rendering;

/// <summary>
/// A TrueType font by file path. The backend loads it with the code points it is asked for; a font that fails to
/// load falls back to the backend's built-in font with a line in the log.
/// </summary>
public sealed class Font
{
    public Font(string path, string? extraCharacters = null)
    {
        Path = path;
        ExtraCharacters = extraCharacters ?? "";
    }

    public string Path { get; }

    /// <summary>Characters beyond printable ASCII that text may use (arrows, accented letters).</summary>
    public string ExtraCharacters { get; }

    public object? BackendHandle { get; set; }

    /// <summary>The font text uses when none is set; the game sets it at start-up.</summary>
    public static Font? Default { get; set; }
}
