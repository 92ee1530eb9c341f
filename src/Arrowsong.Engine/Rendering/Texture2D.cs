namespace Arrowsong.Engine.Rendering;

/// <summary>
/// An image in memory: raw RGBA pixels or encoded bytes (PNG). The backend turns it into a GPU texture on first
/// draw and keeps its handle here; the headless backend never does.
/// </summary>
public sealed class Texture2D
{
    private static Texture2D? _white;

    private Texture2D(string name, int width, int height, byte[]? rgba, byte[]? encoded, string? format)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
        Encoded = encoded;
        EncodedFormat = format;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA8 pixels, row by row from the top; null for encoded images.</summary>
    public byte[]? Pixels { get; }
    public byte[]? Encoded { get; }
    public string? EncodedFormat { get; }
    public bool Smooth { get; set; } = true;

    /// <summary>Set by the backend that uploaded the texture.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>A 1×1 white texture for plain rectangles.</summary>
    public static Texture2D White => _white ??= FromPixels("white", 1, 1, [255, 255, 255, 255]);

    public static Texture2D FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"Texture '{name}': {rgba.Length} bytes do not make {width}×{height} RGBA pixels.");
        return new Texture2D(name, width, height, rgba, null, null);
    }

    /// <summary>A PNG image; its size is read from the header, the pixels are decoded by the backend.</summary>
    public static Texture2D FromPng(string name, byte[] png)
    {
        // PNG: 8-byte signature, then the IHDR chunk: length(4) "IHDR"(4) width(4) height(4), big-endian
        if (png.Length < 24 || png[12] != 'I' || png[13] != 'H' || png[14] != 'D' || png[15] != 'R')
            throw new InvalidDataException($"Texture '{name}' is not a PNG image.");
        int w = (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19];
        int h = (png[20] << 24) | (png[21] << 16) | (png[22] << 8) | png[23];
        return new Texture2D(name, w, h, null, png, ".png");
    }
}
