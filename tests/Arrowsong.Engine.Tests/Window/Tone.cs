/*
 * Builds 16-bit PCM WAV files in memory for use as test clips. Wav computes a sine tone and
 * Undecodable passes silence with a channel count of zero; both go through Build, which writes a
 * 44-byte header followed by the samples.
 */
using System.Text;

namespace Arrowsong.Engine.Tests.Window;

/// <summary>WAV files made in memory: a sine tone, or a header no decoder accepts.</summary>
public static class Tone
{
    public static byte[] Wav(double seconds, int rate = 44100, double hz = 440, short channels = 1)
    {
        int frames = (int)(seconds * rate);
        var samples = new short[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++)
                samples[i * channels + c] = (short)(Math.Sin(i * 2 * Math.PI * hz / rate) * 8000);
        return Build(channels, rate, samples);
    }

    /// <summary>A well-formed RIFF file whose format block claims no channels.</summary>
    public static byte[] Undecodable() => Build(0, 44100, new short[4410]);

    private static byte[] Build(short channels, int rate, short[] samples)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        // At least one channel is assumed here, so with zero channels the block size is still 2
        // and the channel count is the only impossible field.
        short blockAlign = (short)(Math.Max((int)channels, 1) * 2);
        int dataBytes = samples.Length * 2;
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the samples.
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write(channels); w.Write(rate); w.Write(rate * blockAlign); w.Write(blockAlign); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        foreach (var s in samples) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }
}
