/*
 * Packs planned stages with StagePages.Pack and follows the pictures from painting to drawing. The
 * packer returns named entries: an atlas in JSON, which maps a picture's path to a page index and
 * a rectangle, and the PNG pages themselves. One test compares pixels, one compares two packings,
 * and one builds the stage in a StageRig and looks at the textures it drew with. The planned
 * catalogue is shared by the tests, and they only read from it.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Arrowsong.Content.Bundles;
using Arrowsong.Content.Data;
using Arrowsong.Content.Generator;
using Arrowsong.Content.Generator.Bundles;
using Arrowsong.Engine.Rendering;
using Arrowsong.Tests.Stage;

namespace Arrowsong.Tests.Generator;

/// <summary>
/// A stage's pictures go into its bundle packed in atlas pages: each picture keeps every pixel it was painted with,
/// the pages are the same bytes from the same seed, and the game draws the stage from those pages.
/// </summary>
public sealed class StagePagesTests(PlannedCatalogue catalogue) : IClassFixture<PlannedCatalogue>
{
    // the stage with the most pictures: singers' poses, layers, props, a boss and swap portraits
    private PlannedSong Song => catalogue.Songs.MaxBy(s => s.Stage.Images.Count)!;

    [Fact]
    public void A_stages_pictures_pack_into_a_page_or_two_with_every_pictures_pixels_unchanged()
    {
        var images = Song.Stage.Images;
        var entries = StagePages.Pack(images).ToDictionary(e => e.Entry, e => e.Bytes);
        var atlas = JsonSerializer.Deserialize<StageAtlasFile>(entries[StageAtlasFile.EntryName])!;
        var pages = atlas.Pages.Select(p => PngReader.Read(entries[p])).ToArray();

        Assert.InRange(pages.Length, 1, 2);
        Assert.All(pages, p => Assert.True(p.Width <= AtlasPacker.MaxSide && p.Height <= AtlasPacker.MaxSide, $"a page of {p.Width}×{p.Height}"));
        // The order counts here as well as the names: the atlas must list the pictures in the
        // order they were handed to the packer.
        Assert.Equal(images.Select(i => i.Path), atlas.Images.Keys);
        foreach (var image in images)
        {
            var painted = image.Paint();
            var place = atlas.Images[image.Path];
            var page = pages[place.Page];
            Assert.Equal((painted.Width, painted.Height), (place.Width, place.Height));
            // The painted picture is hashed from its own origin, the packed one from its place in
            // the page with the page's width as stride. Equal hashes mean that nothing was scaled,
            // shifted or overlapped by a neighbour.
            Assert.True(Hash(painted.ToRgba8(), painted.Width, 0, 0, painted.Width, painted.Height)
                        == Hash(page.Rgba, page.Width, place.X, place.Y, place.Width, place.Height),
                $"'{image.Path}' changed its pixels in page {place.Page}");
        }
    }

    [Fact]
    public void The_same_pictures_make_the_same_pages_byte_for_byte()
    {
        var images = catalogue.Songs[1].Stage.Images;
        // The comparer is needed because tuples compare a byte array by reference, so two equal
        // packings would otherwise count as different.
        Assert.Equal(StagePages.Pack(images), StagePages.Pack(images), new EntryComparer());
    }

    [Fact]
    public void The_game_draws_a_packed_stage_from_its_pages()
    {
        var song = Song;
        var entries = StagePages.Pack(song.Stage.Images).ToDictionary(e => e.Entry, e => e.Bytes);
        var atlas = JsonSerializer.Deserialize<StageAtlasFile>(entries[StageAtlasFile.EntryName])!;
        using var rig = new StageRig();

        var root = rig.Build(new StageBundle(song.Plan.NameJson, JsonSerializer.Serialize(song.Stage.File), entries));
        // The rig has to run for a while before the checks below, which read its complaints and
        // the last frame it drew.
        rig.Seconds(0.5);

        Assert.Empty(rig.Complaints());
        var sprites = new List<SpriteRenderer>();
        // Inactive objects are included, so pictures that the stage shows only later are checked
        // against the atlas too.
        root.GetComponentsInChildren(sprites, includeInactive: true);
        Assert.NotEmpty(sprites);
        foreach (var sprite in sprites.Where(s => s.Sprite != null))
        {
            // A sprite keeps its picture's path as its name, which is the key that finds its page
            // and rectangle in the atlas.
            var place = atlas.Images[sprite.Sprite!.Name];
            Assert.Equal(atlas.Pages[place.Page], sprite.Sprite.Texture.Name);
            Assert.Equal(new RectF(place.X, place.Y, place.Width, place.Height), sprite.Sprite.Rect);
        }
        // Only draw calls that come from this stage's own renderers are counted. Their distinct
        // textures can't outnumber the pages, and at least one must have been drawn.
        var stageTextures = rig.G.Backend.LastFrame.Where(c => c.Source0 is SpriteRenderer r && sprites.Contains(r)).Select(c => c.Texture).Distinct();
        Assert.InRange(stageTextures.Count(), 1, atlas.Pages.Count);
    }

    // SHA-256 of a rectangle's rows, with its size, as the match art's pixel test hashes each picture
    private static string Hash(byte[] rgba, int stride, int x, int y, int w, int h)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // Hashing the size first keeps shapes apart: a 2 × 8 and a 4 × 4 picture can hold the same
        // 64 bytes.
        sha.AppendData(BitConverter.GetBytes(w));
        sha.AppendData(BitConverter.GetBytes(h));
        // Rows are taken one by one because the rectangle is narrower than its page. In a page 100
        // pixels wide, a picture at (10, 5) starts at byte (5 * 100 + 10) * 4 = 2040.
        for (int row = 0; row < h; row++) sha.AppendData(rgba, ((y + row) * stride + x) * 4, w * 4);
        return Convert.ToHexString(sha.GetHashAndReset());
    }

    private sealed class EntryComparer : IEqualityComparer<(string Entry, byte[] Bytes)>
    {
        public bool Equals((string Entry, byte[] Bytes) a, (string Entry, byte[] Bytes) b) => a.Entry == b.Entry && a.Bytes.AsSpan().SequenceEqual(b.Bytes);
        /// <summary>
        /// Equal entries have equal names, so hashing the name alone keeps the contract with
        /// Equals.
        /// </summary>
        public int GetHashCode((string Entry, byte[] Bytes) e) => e.Entry.GetHashCode();
    }
}
