using System.Text.Json;
using Arrowsong.Content.Data;
using Arrowsong.Content.Generator.Stages;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Content.Generator.Bundles;

/// <summary>
/// A stage's pictures packed into atlas pages for its bundle: a match then draws the backdrop layers, the singers,
/// the props and the portraits from one or two textures instead of switching for each picture. Every picture keeps
/// its pixels, ringed as <see cref="TextureAtlas"/> rings them by its own edge; the pages and their places depend
/// only on the pictures, so a build stays byte for byte repeatable. A page is composed row by row as it is encoded,
/// never whole: a song in the making holds its pictures and a few rows, not another copy of them.
/// </summary>
internal static class StagePages
{
    public const string PageFolder = "atlas/";

    private const int Padding = TextureAtlas.Padding;

    /// <summary>"atlas.json" and the page entries (PNG) of the stage's pictures, painted one at a time.</summary>
    public static List<(string Entry, byte[] Bytes)> Pack(IReadOnlyList<StageImage> pictures)
    {
        // each canvas goes as soon as its pixels are taken: a float canvas is four times the picture's bytes
        var painted = new List<(byte[] Rgba, int Width, int Height)>(pictures.Count);
        foreach (var picture in pictures)
        {
            var canvas = picture.Paint();
            painted.Add((canvas.ToRgba8(), canvas.Width, canvas.Height));
        }
        var plan = AtlasPacker.PackPages(painted.Select(p => (p.Width, p.Height)).ToArray(), Padding);

        var file = new StageAtlasFile();
        var places = new StageAtlasPlace[pictures.Count];
        var entries = new List<(string, byte[])>();
        for (int p = 0; p < plan.Count; p++)
        {
            var (indices, placed, width, height) = plan[p];
            string entry = $"{PageFolder}page-{p}.png";
            file.Pages.Add(entry);
            for (int k = 0; k < indices.Length; k++)
            {
                var r = placed[k];
                places[indices[k]] = new StageAtlasPlace { Page = p, X = r.X, Y = r.Y, Width = r.Width, Height = r.Height };
            }
            entries.Add((entry, PngEncoder.Encode(width, height, (y, row) => ComposeRow(painted, indices, placed, y, row))));
        }
        // the places in the pictures' own order, whatever page they landed in
        for (int i = 0; i < pictures.Count; i++) file.Images[pictures[i].Path] = places[i];
        entries.Insert(0, (StageAtlasFile.EntryName, JsonSerializer.SerializeToUtf8Bytes(file)));
        return entries;
    }

    /// <summary>Row <paramref name="y"/> of a page: clear, with each picture's row (its edge rows and pixels repeated over the ring) where it lies.</summary>
    private static void ComposeRow(List<(byte[] Rgba, int Width, int Height)> painted, int[] indices, RectI[] placed, int y, Span<byte> row)
    {
        row.Clear();
        for (int k = 0; k < indices.Length; k++)
        {
            var to = placed[k];
            if (y < to.Y - Padding || y >= to.Y + to.Height + Padding) continue;
            var (rgba, w, h) = painted[indices[k]];
            int sy = Math.Clamp(y - to.Y, 0, h - 1);
            var source = rgba.AsSpan(sy * w * 4, w * 4);
            source.CopyTo(row[(to.X * 4)..]);
            for (int x = 1; x <= Padding; x++)
            {
                source[..4].CopyTo(row[((to.X - x) * 4)..]);
                source[^4..].CopyTo(row[((to.X + w - 1 + x) * 4)..]);
            }
        }
    }
}
