/*
 * Sends generated pixels through PngEncoder and back through PngReader, for both the whole-buffer
 * and the row-by-row overloads. It also checks that encoding is repeatable, that bad sizes are
 * refused and that the checksum is the standard CRC-32.
 */
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Tests.Generator;

public sealed class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(64, 48)]
    public void Pixels_come_back_exactly_and_the_bytes_never_change(int width, int height)
    {
        // gradients, noise and transparency exercise every row filter
        var rgba = new byte[width * height * 4];
        uint s = 12345;
        for (int i = 0; i < rgba.Length; i++)
        {
            s = s * 1664525 + 1013904223;
            // Pixel columns 0, 3, 6 and so on take noise and the others a gradient that shifts by
            // one per row. The noise uses the top byte because the low bits of such a generator
            // repeat quickly.
            rgba[i] = (i / 4 % width) % 3 == 0 ? (byte)(s >> 24) : (byte)(i * 7 + i / (width * 4));
        }
        var png = PngEncoder.Encode(width, height, rgba);
        var (w, h, back) = PngReader.Read(png);
        Assert.Equal((width, height), (w, h));
        Assert.Equal(rgba, back);
        Assert.Equal(png, PngEncoder.Encode(width, height, rgba));
        // handed over a row at a time, the same pixels come back
        var byRows = PngEncoder.Encode(width, height, (y, row) => rgba.AsSpan(y * width * 4, width * 4).CopyTo(row));
        Assert.Equal(rgba, PngReader.Read(byRows).Item3);
        Assert.Equal((width, height), (Texture2D.FromPng("t", png).Width, Texture2D.FromPng("t", png).Height));
    }

    [Fact]
    public void Wrong_sizes_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => PngEncoder.Encode(0, 4, []));
        // A 2 × 2 picture needs 2 * 2 * 4 = 16 bytes, so 15 is one short.
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(2, 2, new byte[15]));
    }

    [Fact]
    public void Crc32_matches_the_standard_check_value() =>
        Assert.Equal(0xCBF43926u, PngEncoder.Crc32("123456789"u8));
}
