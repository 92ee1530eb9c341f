/*
 * Read checks the signature, walks the chunks, joins the IDAT data, inflates it and undoes the row
 * filters to give plain RGBA bytes. Bad input ends in a failed assertion or an exception, so a
 * caller can use Read purely as a validity check.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Arrowsong.Tests.Generator;

/// <summary>A minimal PNG decoder for tests: 8-bit RGBA, non-interlaced, checks every chunk's CRC.</summary>
internal static class PngReader
{
    public static (int Width, int Height, byte[] Rgba) Read(byte[] png)
    {
        Assert.True(png.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), "PNG signature");
        int pos = 8, width = 0, height = 0;
        using var idat = new MemoryStream();
        while (pos < png.Length)
        {
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte CRC, with
            // big-endian numbers. The length counts the data only, so the next chunk starts 12 +
            // length further on: the 13-byte IHDR at 8 is followed by a chunk at 33.
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var data = png.AsSpan(pos + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + length));
            // The CRC covers type and data but not the length, hence the start at pos + 4.
            Assert.Equal(Crc(png.AsSpan(pos + 4, length + 4)), crc);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Bit depth 8, colour type 6 (RGBA) and no interlacing; the code below relies on
                // these for its 4 bytes per pixel and its top-to-bottom rows.
                Assert.Equal(8, data[8]);
                Assert.Equal(6, data[9]);
                Assert.Equal(0, data[12]);
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            pos += 12 + length;
        }
        // The IDAT chunks form one zlib stream however they are split, so inflating waits until
        // all are joined. Writing left the position at the end, and without the rewind nothing
        // would be read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var filtered = raw.ToArray();
        int stride = width * 4;
        // Each row carries one filter byte before its pixels: a 7 × 3 image has a stride of 28 and
        // inflates to 29 × 3 = 87 bytes.
        Assert.Equal((stride + 1) * height, filtered.Length);
        var rgba = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = filtered[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                int x = filtered[y * (stride + 1) + 1 + i];
                // a, b and c are the bytes to the left, above and above left, in the same channel
                // (hence 4 back), and 0 outside the image. They are taken from finished output, so
                // rows and bytes must be rebuilt in order.
                int a = i >= 4 ? rgba[y * stride + i - 4] : 0;
                int b = y > 0 ? rgba[(y - 1) * stride + i] : 0;
                int c = i >= 4 && y > 0 ? rgba[(y - 1) * stride + i - 4] : 0;
                int p = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // The cast keeps the low 8 bits, as the filters work modulo 256: 250 + 10 gives 4.
                rgba[y * stride + i] = (byte)(x + p);
            }
        }
        return (width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b, then c; another
    /// order would decode some bytes wrongly. For 50, 60, 40 the estimate is 70, the distances are
    /// 20, 10, 30, and the result is 60.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    // an independent bitwise CRC-32, so the test does not check the encoder against itself
    private static uint Crc(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte d in data)
        {
            crc ^= d;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }
}
