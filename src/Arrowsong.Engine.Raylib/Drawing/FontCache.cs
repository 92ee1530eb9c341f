using System.Numerics;
using System.Text;
using Arrowsong.Engine.Logging;
using Raylib_cs;
using EngineFont = Arrowsong.Engine.Rendering.Font;
using EngineTexture = Arrowsong.Engine.Rendering.Texture2D;
using GpuFont = Raylib_cs.Font;

namespace Arrowsong.Engine.Desktop.Drawing;

/// <summary>
/// Loads TrueType fonts on first use with the characters the game draws, and falls back to raylib's built-in
/// font (with one warning per font) when a file is missing or cannot be read. A font with
/// <see cref="EngineFont.PackedArt"/> gets one texture for its glyphs, that art and a patch of white: the default
/// font's page then also stands for plain rectangles and the art (<see cref="PageOf"/>). Like textures, handles
/// belong to one window and are cleared at dispose.
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    /// <summary>Glyph height in the atlas, in pixels; text is drawn scaled from it (bilinear).</summary>
    public const int AtlasSize = 64;

    // arrows for the lanes, and the marks the interface uses (stars, notes, ticks, crosses, the diamond, the
    // steppers' triangles and the back chevron)
    private const string AlwaysIncluded = "\u2190\u2191\u2192\u2193★♪✓✗×◆◀▶‹›·…";

    /// <summary>Room between the glyphs, the art and the white patch on a shared page, as raylib pads its glyphs.</summary>
    private const int PagePadding = 4;

    /// <summary>Side of the white patch; rectangles sample its middle, so filtering never reaches its edge.</summary>
    private const int WhiteSide = 8;

    private readonly List<EngineFont> _loaded = new();
    private LoadedFont? _builtIn;

    /// <summary>
    /// The loaded default font's page when it holds <paramref name="texture"/>: the white patch for
    /// <see cref="EngineTexture.White"/>, the art for its packed art; null otherwise (the texture is its own).
    /// </summary>
    public LoadedFont? PageOf(EngineTexture texture)
    {
        var font = EngineFont.Default;
        if (font == null || !font.HasPackedArt) return null;
        var loaded = Get(font);
        if (!loaded.HasPage) return null;
        return ReferenceEquals(texture, EngineTexture.White) || ReferenceEquals(texture, loaded.Art) ? loaded : null;
    }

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
        if (font.PackedArt is { Pixels: not null } art && LoadWithArt(font.Path, codepoints, art) is { } page) return page;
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

    /// <summary>
    /// The font's glyphs rasterised as raylib does for <c>LoadFontEx</c>, on one page with the art below them and the
    /// white patch beside it; null (and the font loads as usual) when the file yields no glyphs.
    /// </summary>
    private LoadedFont? LoadWithArt(string path, int[] codepoints, EngineTexture art)
    {
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, AtlasSize, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, PagePadding, 0);
        Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedR8G8B8A8);

        // the glyphs where raylib put them (their rectangles stay true), the art under them, the white to its right
        int artY = atlas.Height + PagePadding;
        int whiteX = art.Width + PagePadding;
        int width = Math.Max(atlas.Width, whiteX + WhiteSide);
        int height = artY + Math.Max(art.Height, WhiteSide);
        var page = new byte[width * height * 4];
        var glyphPixels = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 4);
        for (int y = 0; y < atlas.Height; y++) glyphPixels.Slice(y * atlas.Width * 4, atlas.Width * 4).CopyTo(page.AsSpan(y * width * 4));
        for (int y = 0; y < art.Height; y++) art.Pixels.AsSpan(y * art.Width * 4, art.Width * 4).CopyTo(page.AsSpan(((artY + y) * width) * 4));
        for (int y = 0; y < WhiteSide; y++) page.AsSpan(((artY + y) * width + whiteX) * 4, WhiteSide * 4).Fill(255);
        Raylib.UnloadImage(atlas);

        Raylib_cs.Texture2D texture;
        fixed (byte* p = page)
            texture = Raylib.LoadTextureFromImage(new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        if (texture.Id == 0)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib.MemFree(recs);
            return null;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        var font = new GpuFont { BaseSize = AtlasSize, GlyphCount = codepoints.Length, GlyphPadding = PagePadding, Texture = texture, Recs = recs, Glyphs = glyphs };
        var white = new Rectangle(whiteX + WhiteSide / 4f, artY + WhiteSide / 4f, WhiteSide / 2f, WhiteSide / 2f);
        return new LoadedFont(this, font, isBuiltIn: false, art, new Vector2(0, artY), white);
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

/// <summary>A font ready to draw with; with a page, its texture also holds <see cref="Art"/> and a white patch.</summary>
internal sealed class LoadedFont(FontCache owner, GpuFont font, bool isBuiltIn, EngineTexture? art = null, Vector2 artOffset = default, Rectangle white = default)
{
    public readonly FontCache Owner = owner;
    public readonly GpuFont Font = font;

    /// <summary>raylib's small pixel font, which needs letter spacing (a tenth of the size) to read well.</summary>
    public readonly bool IsBuiltIn = isBuiltIn;

    /// <summary>The engine texture copied into the page, at <see cref="ArtOffset"/>; null without a page.</summary>
    public readonly EngineTexture? Art = art;
    public readonly Vector2 ArtOffset = artOffset;

    /// <summary>The middle of the page's white patch, for plain rectangles.</summary>
    public readonly Rectangle White = white;

    public bool HasPage => Art != null;
}
