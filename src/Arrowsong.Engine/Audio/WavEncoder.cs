/*
 * Builds a whole WAV file in memory: a 44-byte header, then each float converted by
 * Pcm16.FromFloat and stored in the order given, so multichannel input must already be
 * interleaved.
 */
using System.Buffers.Binary;

namespace Arrowsong.Engine.Audio;

/// <summary>Writes 16-bit PCM WAV files from float samples (−1 to 1; louder values are clipped).</summary>
public static class WavEncoder
{
    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
    {
        // Two bytes per sample; the span's length already covers all channels, so channels is not
        // multiplied in.
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var d = bytes.AsSpan();
        "RIFF"u8.CopyTo(d);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36.
        BinaryPrimitives.WriteInt32LittleEndian(d[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(d[8..]);
        "fmt "u8.CopyTo(d[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(d[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(d[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(d[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(d[24..], sampleRate);
        // Bytes per second: 44100 Hz stereo gives 44100 * 2 * 2 = 176400.
        BinaryPrimitives.WriteInt32LittleEndian(d[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(d[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(d[34..], 16);
        "data"u8.CopyTo(d[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(d[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(d[(44 + i * 2)..], Pcm16.FromFloat(samples[i]));
        return bytes;
    }
}
