namespace Arrowsong.Engine.Audio;

/// <summary>
/// The layout of a QOA file ("Quite OK Audio", 16-bit samples in 3.2 bits each): an 8-byte file header ("qoaf" and
/// the sample count per channel, big-endian), then frames of up to 256 slices of 20 samples per channel. A frame
/// starts with its own header and each channel's predictor state; a slice is one big-endian 64-bit word holding a
/// 4-bit scale factor and twenty 3-bit residuals, the first sample in the highest bits.
/// </summary>
internal static class QoaFormat
{
    public const int FileHeaderSize = 8;
    public const int FrameHeaderSize = 8;
    public const int StateSize = 16; // per channel: four history samples, then four weights, each a big-endian i16
    public const int SliceLength = 20; // samples per slice
    public const int SlicesPerFrame = 256;
    public const int FrameLength = SliceLength * SlicesPerFrame; // samples per channel in every frame but the last
    public const int MaxSampleRate = (1 << 24) - 1; // the frame header holds it in 24 bits
    public const int MaxChannels = 8;

    public static ReadOnlySpan<byte> Magic => "qoaf"u8;

    /// <summary>Residual values at [scale factor × 8 + 3-bit code]: the scale factor times ±0.75, ±2.5, ±4.5, ±7.</summary>
    public static readonly int[] Dequant = BuildDequant();

    public static int FrameSize(int channels, int samples) =>
        FrameHeaderSize + StateSize * channels + 8 * channels * ((samples + SliceLength - 1) / SliceLength);

    private static int[] BuildDequant()
    {
        ReadOnlySpan<double> steps = [0.75, -0.75, 2.5, -2.5, 4.5, -4.5, 7, -7];
        var table = new int[16 * 8];
        for (int s = 0; s < 16; s++)
        {
            // the scale factors grow as (s + 1)^2.75: 1, 7, 21 … 2048
            double scale = Math.Round(Math.Pow(s + 1, 2.75));
            for (int q = 0; q < 8; q++) table[s * 8 + q] = (int)Math.Round(scale * steps[q], MidpointRounding.AwayFromZero);
        }
        return table;
    }
}
