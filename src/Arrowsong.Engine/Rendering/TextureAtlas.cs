namespace Arrowsong.Engine.Rendering;

/// <summary>
/// Many small pictures copied into one texture, so that drawing them one after another needs no texture switch.
/// Each packed sprite keeps its name, pivot and pixels per unit and points its rectangle into the page, so code that
/// draws sprites does not change. Every picture is ringed by <see cref="Padding"/> pixels copied from its own edge:
/// bilinear filtering at a sprite's border then samples the sprite, never its neighbour.
/// </summary>
public sealed class TextureAtlas
{
    /// <summary>Border around each picture, in pixels; two covers a picture drawn at down to half its size.</summary>
    public const int Padding = 2;

    private readonly Dictionary<Sprite, Sprite> _packed;

    private TextureAtlas(Texture2D texture, Sprite[] sprites, Dictionary<Sprite, Sprite> packed)
    {
        Texture = texture;
        Sprites = sprites;
        _packed = packed;
    }

    public Texture2D Texture { get; }

    /// <summary>The packed copy of a sprite given to <see cref="Pack"/>, or null when it is not in this atlas (another page).</summary>
    public Sprite? Find(Sprite original) => _packed.GetValueOrDefault(original);

    /// <summary>The packed sprites, in the order they were given.</summary>
    public IReadOnlyList<Sprite> Sprites { get; }

    /// <summary>The packed copy of a sprite given to <see cref="Pack"/>.</summary>
    public Sprite this[Sprite original] => _packed.TryGetValue(original, out var s)
        ? s
        : throw new KeyNotFoundException($"sprite '{original.Name}' is not in the atlas '{Texture.Name}'.");

    /// <summary>
    /// Packs the sprites (each with raw pixels: pictures drawn in code) into one texture; a sprite given twice is
    /// packed once. Throws when a sprite has only encoded pixels or the pictures do not fit in one page.
    /// </summary>
    public static TextureAtlas Pack(string name, IReadOnlyList<Sprite> sprites) => Pack(name, sprites, AtlasPacker.MaxSide, trim: false);

    // trimmed, the page ends where its pictures do rather than at a power of two: less to store and to upload
    private static TextureAtlas Pack(string name, IReadOnlyList<Sprite> sprites, int maxSide, bool trim)
    {
        var unique = new List<Sprite>();
        var seen = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (s.Texture.Pixels == null)
                throw new ArgumentException($"sprite '{s.Name}' has no raw pixels (an encoded image); only pictures drawn in code can be packed.", nameof(sprites));
            if (seen.Add(s)) unique.Add(s);
        }
        var sizes = new (int, int)[unique.Count];
        var areas = new RectI[unique.Count];
        for (int i = 0; i < unique.Count; i++)
        {
            areas[i] = PixelArea(unique[i]);
            sizes[i] = (areas[i].Width, areas[i].Height);
        }
        if (!AtlasPacker.TryPack(sizes, Padding, out var placed, out int width, out int height, maxSide))
            throw new InvalidOperationException($"the {unique.Count} pictures of atlas '{name}' do not fit in one {maxSide}² texture.");
        if (trim)
        {
            width = height = 1;
            foreach (var r in placed)
            {
                width = Math.Max(width, r.X + r.Width + Padding);
                height = Math.Max(height, r.Y + r.Height + Padding);
            }
        }

        var page = new byte[width * height * 4];
        for (int i = 0; i < unique.Count; i++) CopyExtruded(unique[i].Texture, areas[i], page, width, placed[i]);
        var texture = Texture2D.FromPixels(name, width, height, page);

        var packed = new Dictionary<Sprite, Sprite>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < unique.Count; i++)
        {
            var s = unique[i];
            var at = placed[i];
            // a sprite's rectangle may start part-way into a pixel; keep that fraction
            var rect = new RectF(at.X + (s.Rect.X - areas[i].X), at.Y + (s.Rect.Y - areas[i].Y), s.Rect.Width, s.Rect.Height);
            packed[s] = new Sprite(texture, rect, s.Pivot, s.PixelsPerUnit, s.Name);
        }
        var result = new Sprite[sprites.Count];
        for (int i = 0; i < result.Length; i++) result[i] = packed[sprites[i]];
        return new TextureAtlas(texture, result, packed);
    }

    /// <summary>
    /// Packs the sprites into as few pages of at most <paramref name="maxSide"/> pixels a side as the shelves fill,
    /// tallest first: a stage's pictures, too many for one page. Each page ends where its pictures do. Each sprite is in exactly one page (a sprite given
    /// twice once); the pages are named <paramref name="name"/> and their number from 0. Like <see cref="Pack"/>, the
    /// result depends only on the sprites given and their order.
    /// </summary>
    public static IReadOnlyList<TextureAtlas> PackPages(string name, IReadOnlyList<Sprite> sprites, int maxSide = AtlasPacker.MaxSide)
    {
        var unique = new List<Sprite>();
        var seen = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        foreach (var s in sprites)
            if (seen.Add(s)) unique.Add(s);
        var sizes = unique.Select(s => { var a = PixelArea(s); return (a.Width, a.Height); }).ToArray();
        for (int i = 0; i < sizes.Length; i++)
            if (Math.Max(sizes[i].Width, sizes[i].Height) + 2 * Padding > maxSide)
                throw new InvalidOperationException($"picture '{unique[i].Name}' ({sizes[i].Width}×{sizes[i].Height}) is larger than a {maxSide}² page of atlas '{name}'.");
        var plan = AtlasPacker.PackPages(sizes, Padding, maxSide);
        var pages = new List<TextureAtlas>(plan.Count);
        foreach (var page in plan) pages.Add(Pack($"{name}-{pages.Count}", page.Indices.Select(i => unique[i]).ToList(), maxSide, trim: true));
        return pages;
    }

    /// <summary>The whole pixels a sprite's rectangle covers in its texture, clamped to the texture.</summary>
    private static RectI PixelArea(Sprite s)
    {
        var r = s.Rect;
        int x0 = Math.Clamp((int)MathF.Floor(MathF.Min(r.X, r.X + r.Width)), 0, s.Texture.Width - 1);
        int y0 = Math.Clamp((int)MathF.Floor(MathF.Min(r.Y, r.Y + r.Height)), 0, s.Texture.Height - 1);
        int x1 = Math.Clamp((int)MathF.Ceiling(MathF.Max(r.X, r.X + r.Width)), x0 + 1, s.Texture.Width);
        int y1 = Math.Clamp((int)MathF.Ceiling(MathF.Max(r.Y, r.Y + r.Height)), y0 + 1, s.Texture.Height);
        return new RectI(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Copies the area into the page at <paramref name="to"/>, repeating its edge pixels over the padding.</summary>
    private static void CopyExtruded(Texture2D from, RectI area, byte[] page, int pageWidth, RectI to)
    {
        var src = from.Pixels!;
        for (int y = -Padding; y < area.Height + Padding; y++)
        {
            int sy = area.Y + Math.Clamp(y, 0, area.Height - 1);
            int rowStart = (sy * from.Width + area.X) * 4;
            int dy = to.Y + y;
            // left border, the row, the right border
            for (int x = -Padding; x < 0; x++) Array.Copy(src, rowStart, page, (dy * pageWidth + to.X + x) * 4, 4);
            Array.Copy(src, rowStart, page, (dy * pageWidth + to.X) * 4, area.Width * 4);
            int last = rowStart + (area.Width - 1) * 4;
            for (int x = area.Width; x < area.Width + Padding; x++) Array.Copy(src, last, page, (dy * pageWidth + to.X + x) * 4, 4);
        }
    }
}
