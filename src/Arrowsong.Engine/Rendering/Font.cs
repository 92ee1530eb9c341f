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

    /// <summary>
    /// Pictures (raw pixels) the backend copies into the font's own glyph texture, beside the glyphs and a patch of
    /// white that plain rectangles (<see cref="Texture2D.White"/>) are then drawn from: an interface of text, boxes
    /// and these pictures, in this font, draws without a texture switch. Only the default font's is used.
    /// </summary>
    public Texture2D? PackedArt { get; init; }

    public object? BackendHandle { get; set; }

    /// <summary>The font text uses when none is set; the game sets it at start-up.</summary>
    public static Font? Default { get; set; }
}
