using System.Buffers.Binary;
using System.IO.Compression;

namespace Arrowsong.Engine.Rendering;

/// <summary>Fills row <c>y</c> of a picture being encoded: RGBA8, 4 bytes a pixel, straight alpha.</summary>
public delegate void PngRowSource(int y, Span<byte> row);

/// <summary>
/// Writes RGBA8 images as PNG files (colour type 6, 8 bits per channel, no interlace). The same pixels always give
/// the same bytes: the row filters are chosen by a fixed rule and nothing time- or machine-dependent is written.
/// </summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Encodes <paramref name="rgba"/> (rows from the top, 4 bytes a pixel, straight alpha).</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A PNG image needs a positive size, not {width}×{height}.");
        if ((long)width * height * 4 != rgba.Length)
            throw new ArgumentException($"{rgba.Length} bytes do not make {width}×{height} RGBA pixels.", nameof(rgba));

        using var png = new MemoryStream();
        png.Write(Signature);
        WriteHeader(png, width, height);
        WriteChunk(png, "IDAT"u8, Compress(FilterRows(width, height, rgba)));
        WriteChunk(png, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    /// <summary>
    /// Encodes a picture handed over a row at a time (<paramref name="rows"/> fills row y, 4 bytes a pixel, rows from
    /// the top): each row is filtered and compressed as it comes, so the picture is never held whole in bytes.
    /// </summary>
    public static byte[] Encode(int width, int height, PngRowSource rows)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A PNG image needs a positive size, not {width}×{height}.");
        int stride = checked(width * 4);
        using var png = new MemoryStream();
        png.Write(Signature);
        WriteHeader(png, width, height);

        // the data chunk is written in place: its length is filled in once the compressed rows are in
        int lengthAt = (int)png.Position;
        png.Write(stackalloc byte[4]);
        png.Write("IDAT"u8);
        int dataAt = (int)png.Position;
        using (var z = new ZLibStream(png, CompressionLevel.Optimal, leaveOpen: true))
        {
            var row = new byte[stride];
            var above = new byte[stride];
            var filtered = new byte[stride + 1];
            for (int y = 0; y < height; y++)
            {
                rows(y, row);
                FilterRow(row, y > 0 ? above : ReadOnlySpan<byte>.Empty, filtered);
                z.Write(filtered);
                (row, above) = (above, row);
            }
        }
        int length = (int)png.Position - dataAt;
        var bytes = png.GetBuffer();
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(lengthAt), length);
        uint crc = UpdateCrc(0xFFFFFFFFu, bytes.AsSpan(lengthAt + 4, length + 4)) ^ 0xFFFFFFFFu;
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        png.Write(word);
        WriteChunk(png, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    /// <summary>Encodes a texture that holds raw pixels; an already encoded texture returns its own bytes.</summary>
    public static byte[] Encode(Texture2D texture)
    {
        if (texture.Pixels is { } pixels) return Encode(texture.Width, texture.Height, pixels);
        if (texture.Encoded is { } encoded && texture.EncodedFormat == ".png") return encoded;
        throw new ArgumentException($"Texture '{texture.Name}' holds neither pixels nor PNG data.", nameof(texture));
    }

    /// <summary>CRC-32 (ISO 3309, the polynomial of PNG and zip) of <paramref name="data"/>.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data) => UpdateCrc(0xFFFFFFFFu, data) ^ 0xFFFFFFFFu;

    private static void WriteHeader(Stream png, int width, int height)
    {
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // colour type: RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        WriteChunk(png, "IHDR"u8, header);
    }

    private static byte[] FilterRows(int width, int height, ReadOnlySpan<byte> rgba)
    {
        int stride = width * 4;
        var output = new byte[(stride + 1) * height];
        for (int y = 0; y < height; y++)
        {
            var above = y > 0 ? rgba.Slice((y - 1) * stride, stride) : ReadOnlySpan<byte>.Empty;
            FilterRow(rgba.Slice(y * stride, stride), above, output.AsSpan(y * (stride + 1), stride + 1));
        }
        return output;
    }

    // Each row gets the filter whose output has the smallest sum of absolute signed bytes (the usual heuristic from
    // the PNG book); it is a pure function of the pixels, so the choice is deterministic. One pass scores all five
    // filters, a second writes the winner (its type byte first) into target.
    private static void FilterRow(ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, Span<byte> target)
    {
        int stride = row.Length;
        // the row above of the first row, and the pixel left of the first pixel, count as zeros
        var up = above.IsEmpty ? Zeros(stride) : above;
        long s0 = 0, s1 = 0, s2 = 0, s3 = 0, s4 = 0;
        for (int i = 0; i < stride; i++)
        {
            int x = row[i], b = up[i];
            int a = 0, c = 0;
            if (i >= 4) { a = row[i - 4]; c = up[i - 4]; }
            s0 += Cost(x);
            s1 += Cost(x - a);
            s2 += Cost(x - b);
            s3 += Cost(x - ((a + b) >> 1));
            s4 += Cost(x - Paeth(a, b, c));
        }
        Span<long> scores = [s0, s1, s2, s3, s4];
        int filter = 0;
        for (int f = 1; f < 5; f++) if (scores[f] < scores[filter]) filter = f;

        target[0] = (byte)filter;
        for (int i = 0; i < stride; i++)
        {
            int a = i >= 4 ? row[i - 4] : 0;
            int b = above.IsEmpty ? 0 : above[i];
            int c = i >= 4 && !above.IsEmpty ? above[i - 4] : 0;
            int predicted = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
            target[i + 1] = (byte)(row[i] - predicted);
        }
    }

    private static byte[]? _zeros;

    private static ReadOnlySpan<byte> Zeros(int length)
    {
        var z = _zeros;
        if (z is null || z.Length < length) _zeros = z = new byte[length];
        return z.AsSpan(0, length);
    }

    /// <summary>The magnitude of a residual read as a signed byte.</summary>
    private static int Cost(int residual)
    {
        int v = residual & 0xFF;
        return v < 128 ? v : 256 - v;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] Compress(byte[] raw)
    {
        using var buffer = new MemoryStream();
        using (var z = new ZLibStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(raw);
        return buffer.ToArray();
    }

    private static void WriteChunk(Stream png, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        png.Write(type);
        png.Write(data);
        uint crc = UpdateCrc(UpdateCrc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        png.Write(word);
    }

    private static uint UpdateCrc(uint crc, ReadOnlySpan<byte> data)
    {
        for (int i = 0; i < data.Length; i++)
            crc = CrcTable[(crc ^ data[i]) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
