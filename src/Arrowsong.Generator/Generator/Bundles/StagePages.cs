using Arrowsong.Content.Data;
using Arrowsong.Content.Generator.Stages;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Content.Generator.Bundles;

/// <summary>
/// A stage's pictures packed into atlas pages for its bundle: a match then draws the backdrop layers, the singers,
/// the props and the portraits from one or two textures instead of switching for each picture. Every picture keeps
/// its pixels; the pages and their places depend only on the pictures, so a build stays byte for byte repeatable.
/// </summary>
internal static class StagePages
{
    public const string PageFolder = "atlas/";

    /// <summary>"atlas.json" and the page entries (PNG) of the stage's pictures, painted one at a time.</summary>
    public static List<(string Entry, byte[] Bytes)> Pack(IReadOnlyList<StageImage> pictures)
    {
        // each canvas goes as soon as its pixels are taken: a float canvas is four times the picture's bytes
        var sprites = new List<Sprite>(pictures.Count);
        foreach (var picture in pictures) sprites.Add(picture.Paint().ToSprite(picture.Path, 100f));
        var pages = TextureAtlas.PackPages("page", sprites);

        var file = new StageAtlasFile();
        var entries = new List<(string, byte[])>();
        for (int p = 0; p < pages.Count; p++)
        {
            string entry = $"{PageFolder}page-{p}.png";
            file.Pages.Add(entry);
            entries.Add((entry, PngEncoder.Encode(pages[p].Texture)));
            foreach (var original in sprites)
            {
                var packed = pages[p].Find(original);
                if (packed == null) continue;
                var r = packed.Rect;
                file.Images[original.Name] = new StageAtlasPlace { Page = p, X = (int)r.X, Y = (int)r.Y, Width = (int)r.Width, Height = (int)r.Height };
            }
        }
        // the places in the pictures' own order, whatever page they landed in
        var ordered = new Dictionary<string, StageAtlasPlace>(StringComparer.Ordinal);
        foreach (var picture in pictures) ordered[picture.Path] = file.Images[picture.Path];
        file.Images = ordered;
        entries.Insert(0, (StageAtlasFile.EntryName, System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(file)));
        return entries;
    }
}
