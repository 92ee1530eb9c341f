/*
 * Decodes a PNG through raylib into managed RGBA bytes and answers questions about its pixels.
 * Load is the way in, since the constructor is private: it copies the pixels out and frees the
 * native image, so a Picture needs no disposal. IsNear reads through the indexer and Count calls
 * IsNear, while DistinctColours and IsOpaque walk the bytes directly.
 */
using Raylib_cs;

namespace Arrowsong.Engine.Tests.Window;

/// <summary>A PNG read back into RGBA bytes, for asserting on what a screenshot shows.</summary>
public sealed class Picture
{
    /// <summary>
    /// Rows run top to bottom with four bytes a pixel, so in a 1280-wide picture pixel (5, 5)
    /// starts at (5 * 1280 + 5) * 4 = 25620.
    /// </summary>
    private readonly byte[] _rgba;

    private Picture(string path, int width, int height, byte[] rgba)
    {
        Path = path;
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public string Path { get; }
    public int Width { get; }
    public int Height { get; }

    public static Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"no file at {path}");
        var image = Raylib.LoadImage(path);
        Assert.True(Raylib.IsImageValid(image), $"{path} is not a readable image");
        try
        {
            var rgba = new byte[image.Width * image.Height * 4];
            for (int y = 0, i = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++, i += 4)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.R, c.G, c.B, c.A);
                }
            return new Picture(path, image.Width, image.Height, rgba);
        }
        finally { Raylib.UnloadImage(image); }
    }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // x must lie in 0..Width-1: a larger one lands in the next row, and only an index
            // outside the array throws.
            int i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    /// <summary>Whether the pixel is within <paramref name="tolerance"/> of the colour on every channel.</summary>
    public bool IsNear(int x, int y, Rendering.Color color, int tolerance = 8)
    {
        // Alpha is dropped on both sides, so a see-through pixel can still match; IsOpaque covers
        // alpha.
        var (r, g, b, _) = this[x, y];
        var (er, eg, eb, _) = color.ToBytes();
        return Math.Abs(r - er) <= tolerance && Math.Abs(g - eg) <= tolerance && Math.Abs(b - eb) <= tolerance;
    }

    /// <summary>Pixels in the rectangle that are near the colour.</summary>
    public int Count(int x0, int y0, int w, int h, Rendering.Color color, int tolerance = 40)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                if (IsNear(x, y, color, tolerance)) n++;
        return n;
    }

    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        // Packs red, green and blue into one int as the set's key; pixels that differ only in
        // alpha count as one colour.
        for (int i = 0; i < _rgba.Length; i += 4) seen.Add(_rgba[i] << 16 | _rgba[i + 1] << 8 | _rgba[i + 2]);
        return seen.Count;
    }

    public bool IsOpaque()
    {
        for (int i = 3; i < _rgba.Length; i += 4)
            if (_rgba[i] != 255) return false;
        return true;
    }
}
