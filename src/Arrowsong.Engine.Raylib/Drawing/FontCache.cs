using System.Text;
using Arrowsong.Engine.Logging;
using Raylib_cs;
using EngineFont = Arrowsong.Engine.Rendering.Font;
using GpuFont = Raylib_cs.Font;

namespace Arrowsong.Engine.Desktop.Drawing;

/// <summary>
/// Loads TrueType fonts on first use with the characters the game draws, and falls back to raylib's built-in
/// font (with one warning per font) when a file is missing or cannot be read. Like textures, handles belong to
/// one window and are cleared at dispose.
/// </summary>
internal sealed class FontCache : IDisposable
{
    /// <summary>Glyph height in the atlas, in pixels; text is drawn scaled from it (bilinear).</summary>
    public const int AtlasSize = 64;

    // arrows for the lanes, and the marks the interface uses (stars, notes, ticks, crosses, the diamond, the
    // steppers' triangles and the back chevron)
    private const string AlwaysIncluded = "\u2190\u2191\u2192\u2193★♪✓✗×◆◀▶‹›·…";

    private readonly List<EngineFont> _loaded = new();
    private LoadedFont? _builtIn;

    /// <summary>The font to draw with: the given one, else the engine default, else raylib's own.</summary>
    public LoadedFont Get(EngineFont? font)
    {
        font ??= EngineFont.Default;
        if (font == null) return BuiltIn;
        if (font.BackendHandle is LoadedFont h && h.Owner == this) return h;
        h = Load(font);
        font.BackendHandle = h;
        _loaded.Add(font);
        return h;
    }

    private LoadedFont BuiltIn => _builtIn ??= new LoadedFont(this, Raylib.GetFontDefault(), isBuiltIn: true);

    private LoadedFont Load(EngineFont font)
    {
        if (!File.Exists(font.Path))
        {
            Log.Warning($"font '{font.Path}' was not found; text is drawn with the built-in font");
            return BuiltIn;
        }
        var codepoints = Codepoints(font.ExtraCharacters);
        var loaded = Raylib.LoadFontEx(font.Path, AtlasSize, codepoints, codepoints.Length);
        // raylib hands back its default font when a file cannot be parsed
        if (loaded.Texture.Id == 0 || loaded.Texture.Id == Raylib.GetFontDefault().Texture.Id || loaded.GlyphCount == 0)
        {
            Log.Warning($"font '{font.Path}' could not be loaded; text is drawn with the built-in font");
            return BuiltIn;
        }
        Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
        return new LoadedFont(this, loaded, isBuiltIn: false);
    }

    /// <summary>Printable ASCII, Latin-1, the arrows and marks, and the font's own extra characters.</summary>
    internal static int[] Codepoints(string extra)
    {
        var set = new SortedSet<int>();
        for (int c = 0x20; c <= 0x7E; c++) set.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) set.Add(c);
        foreach (var rune in AlwaysIncluded.EnumerateRunes()) set.Add(rune.Value);
        foreach (var rune in extra.EnumerateRunes())
            if (!Rune.IsControl(rune)) set.Add(rune.Value);
        var result = new int[set.Count];
        set.CopyTo(result);
        return result;
    }

    public void Dispose()
    {
        foreach (var font in _loaded)
        {
            if (font.BackendHandle is not LoadedFont h || h.Owner != this) continue;
            if (!h.IsBuiltIn) Raylib.UnloadFont(h.Font);
            font.BackendHandle = null;
        }
        _loaded.Clear();
        _builtIn = null; // raylib's own font goes with the window
    }
}

/// <summary>A font ready to draw with.</summary>
internal sealed class LoadedFont(FontCache owner, GpuFont font, bool isBuiltIn)
{
    public readonly FontCache Owner = owner;
    public readonly GpuFont Font = font;

    /// <summary>raylib's small pixel font, which needs letter spacing (a tenth of the size) to read well.</summary>
    public readonly bool IsBuiltIn = isBuiltIn;
}
