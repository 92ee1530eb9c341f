namespace Arrowsong.Engine.Rendering;

/// <summary>
/// A TrueType font by file path. The backend loads it with the code points it is asked for; a font that fails to
/// load falls back to the backend's built-in font with a line in the log.
/// </summary>
public sealed class Font
{
    private Lazy<Texture2D?>? _packedArt;

    public Font(string path, string? extraCharacters = null)
    {
        Path = path;
        ExtraCharacters = extraCharacters ?? "";
    }

    /// <summary>A font whose <see cref="PackedArt"/> is made by <paramref name="packedArt"/> when first asked for
    /// (once, whichever thread asks): pictures painted in the background need not hold up the start.</summary>
    public Font(string path, string? extraCharacters, Func<Texture2D?> packedArt) : this(path, extraCharacters) =>
        _packedArt = new Lazy<Texture2D?>(packedArt);

    public string Path { get; }

    /// <summary>Characters beyond printable ASCII that text may use (arrows, accented letters).</summary>
    public string ExtraCharacters { get; }

    /// <summary>
    /// Pictures (raw pixels) the backend copies into the font's own glyph texture, beside the glyphs and a patch of
    /// white that plain rectangles (<see cref="Texture2D.White"/>) are then drawn from: an interface of text, boxes
    /// and these pictures, in this font, draws without a texture switch. Only the default font's is used.
    /// </summary>
    public Texture2D? PackedArt
    {
        get => _packedArt?.Value;
        init => _packedArt = new Lazy<Texture2D?>(value);
    }

    /// <summary>Whether the font has packed art at all (made or still to be made).</summary>
    public bool HasPackedArt => _packedArt != null;

    /// <summary>The packed art when it has been made already, else null: for counting, which must not wait on it.</summary>
    public Texture2D? PackedArtIfMade => _packedArt is { IsValueCreated: true } made ? made.Value : null;

    public object? BackendHandle { get; set; }

    /// <summary>The font text uses when none is set; the game sets it at start-up.</summary>
    public static Font? Default { get; set; }
}
