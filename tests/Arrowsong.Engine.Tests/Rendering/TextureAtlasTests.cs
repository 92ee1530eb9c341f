/*
 * Checks the packing of sprites into shared textures at two levels: the placing of bare
 * rectangles, and the copying of pixels into atlas pages. The packer tests look only at sizes,
 * gaps and page limits. The atlas tests build small pictures with computed pixels, pack them, and
 * compare the pixels in the page with those of the source, so a sprite that is misplaced or cut
 * wrongly shows up as a wrong colour.
 */
using System.Numerics;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Engine.Tests.Batching;

public sealed class TextureAtlasTests
{
    /// <summary>
    /// Each array is a flat run of width and height pairs, so its length must be even: 2000, 10,
    /// 10, 2000 stands for a 2000×10 and a 10×2000 rectangle.
    /// </summary>
    public static TheoryData<int[]> SizeSets => new()
    {
        new[] { 96, 96, 96, 96, 160, 160, 24, 16, 128, 128 },  // note art: heads, bursts, a tail, glows
        new[] { 1, 1 },
        new[] { 2000, 10, 10, 2000 },                          // one long, one tall
        Enumerable.Range(1, 60).SelectMany(i => new[] { i * 7 % 90 + 1, i * 13 % 70 + 1 }).ToArray(),
    };

    [Theory]
    [MemberData(nameof(SizeSets))]
    public void Packed_rectangles_keep_their_size_and_gap_and_stay_in_the_page(int[] flat)
    {
        var sizes = Enumerable.Range(0, flat.Length / 2).Select(i => (flat[2 * i], flat[2 * i + 1])).ToArray();
        const int gap = 2;
        Assert.True(AtlasPacker.TryPack(sizes, gap, out var placed, out int w, out int h));
        // A number with a single bit set gives zero when ANDed with itself minus one, so both
        // sides must be powers of two. The width is then equal to the height or twice it, such as
        // 256×256 or 512×256.
        Assert.True(w >= h && w <= 2 * h && (w & (w - 1)) == 0 && (h & (h - 1)) == 0, $"page {w}×{h}");
        for (int i = 0; i < placed.Length; i++)
        {
            var r = placed[i];
            Assert.Equal(sizes[i], (r.Width, r.Height));
            Assert.True(r.X >= gap && r.Y >= gap && r.X + r.Width + gap <= w && r.Y + r.Height + gap <= h, $"{r} leaves the {w}×{h} page");
            // Growing one rectangle of a pair by the gap on all sides is enough to test their
            // distance, so each pair is checked once.
            var grown = new RectI(r.X - gap, r.Y - gap, r.Width + 2 * gap, r.Height + 2 * gap);
            for (int j = i + 1; j < placed.Length; j++)
                Assert.False(grown.Overlaps(placed[j]), $"{placed[j]} lies within the gap of {r}");
        }
    }

    /// <summary>
    /// Even placed side by side, the two squares need 4000 + 200 plus three gaps of 2, or 4206
    /// pixels. The packer answers with false and does not throw.
    /// </summary>
    [Fact]
    public void More_than_one_page_holds_is_refused() =>
        Assert.False(AtlasPacker.TryPack([(4000, 4000), (200, 200)], 2, out _, out _, out _));

    [Fact]
    public void Packed_sprites_show_their_own_pixels_with_their_edges_repeated_around_them()
    {
        // a 3×2 picture with every pixel different, and a sprite for the right 2×2 of a 4×2 texture
        var left = Picture("left", 3, 2);
        var wide = Picture("wide", 4, 2);
        var part = new Sprite(wide, new RectF(2, 0, 2, 2), new Vector2(0.5f, 0f), 50f, "part");
        var whole = Sprite.FromTexture(left, 30f);

        var atlas = TextureAtlas.Pack("page", [whole, part, whole]);

        // A sprite given twice is packed into one entry, but the list keeps one place for each
        // sprite given, in the order given.
        Assert.Equal([atlas[whole], atlas[part], atlas[whole]], atlas.Sprites);
        Assert.Equal(("part", new Vector2(0.5f, 0f), 50f, new Vector2(2, 2)), (atlas[part].Name, atlas[part].Pivot, atlas[part].PixelsPerUnit, new Vector2(atlas[part].Rect.Width, atlas[part].Rect.Height)));
        Assert.Same(atlas.Texture, atlas[part].Texture);
        int pad = TextureAtlas.Padding;
        foreach (var (sprite, source, x0) in new[] { (whole, left, 0), (part, wide, 2) })
        {
            var r = atlas[sprite].Rect;
            int w = (int)r.Width, h = (int)r.Height;
            for (int y = -pad; y < h + pad; y++)
                for (int x = -pad; x < w + pad; x++)
                {
                    // Positions in the padding are clamped to the sprite's own edge, not the
                    // source texture's. For the part, x = -1 maps to column 2 and not to column 1,
                    // which belongs to its neighbour in the wide texture.
                    int sx = x0 + Math.Clamp(x, 0, w - 1), sy = Math.Clamp(y, 0, h - 1);
                    Assert.Equal(At(source, sx, sy), At(atlas.Texture, (int)r.X + x, (int)r.Y + y));
                }
        }
    }

    [Fact]
    public void Pictures_too_many_for_one_page_spread_over_pages_each_picture_in_one_with_its_pixels()
    {
        // five 100×90 pictures, two of them given twice; a 256² page holds four
        var pictures = Enumerable.Range(0, 5).Select(i => Sprite.FromTexture(Picture(new string('p', i + 1), 100, 90))).ToList(); // each its own pixels
        var given = pictures.Concat([pictures[0], pictures[3]]).ToList();

        var pages = TextureAtlas.PackPages("stage", given, maxSide: 256);

        Assert.Equal(["stage-0", "stage-1"], pages.Select(p => p.Texture.Name));
        Assert.All(pages, p => Assert.True(p.Texture.Width <= 256 && p.Texture.Height <= 256));
        foreach (var picture in pictures)
        {
            // Find gives null on a page without the picture, and exactly one page may have it, so
            // the pictures given twice must not be packed again on the second page.
            var packed = Assert.Single(pages, p => p.Find(picture) != null).Find(picture)!;
            var r = packed.Rect;
            Assert.Equal((picture.Name, 100f, 90f), (packed.Name, r.Width, r.Height));
            for (int y = 0; y < 90; y += 7)
                for (int x = 0; x < 100; x += 7)
                    Assert.Equal(At(picture.Texture, x, y), At(packed.Texture, (int)r.X + x, (int)r.Y + y));
        }
        // A picture wider than a page can't be helped by adding pages, so it is an error that
        // names the picture.
        var tooBig = Assert.Throws<InvalidOperationException>(() => TextureAtlas.PackPages("stage", [Sprite.FromTexture(Picture("wide", 300, 10))], maxSide: 256));
        Assert.Contains("'wide'", tooBig.Message);
    }

    [Fact]
    public void An_encoded_picture_cannot_be_packed()
    {
        var png = PngEncoder.Encode(2, 2, new byte[16]);
        var e = Assert.Throws<ArgumentException>(() => TextureAtlas.Pack("page", [Sprite.FromTexture(Texture2D.FromPng("photo", png))]));
        Assert.Contains("photo", e.Message);
    }

    private static Texture2D Picture(string name, int w, int h)
    {
        var rgba = new byte[w * h * 4];
        // Red and green follow the pixel's index and wrap at 256. The name's length shifts red, so
        // equally large pictures differ: the first pixel has red 1 for "p" and 2 for "pp".
        for (int i = 0; i < w * h; i++) (rgba[4 * i], rgba[4 * i + 1], rgba[4 * i + 2], rgba[4 * i + 3]) = ((byte)(i * 20 + name.Length), (byte)i, 7, 255);
        return Texture2D.FromPixels(name, w, h, rgba);
    }

    /// <summary>
    /// Reads the four bytes of a pixel as one number, so a single comparison covers all channels.
    /// Rows follow one another without gaps: in a texture 4 wide, (2, 1) starts at byte 24.
    /// </summary>
    private static uint At(Texture2D t, int x, int y) => BitConverter.ToUInt32(t.Pixels!, (y * t.Width + x) * 4);
}
