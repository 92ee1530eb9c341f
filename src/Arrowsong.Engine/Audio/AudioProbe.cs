/*
 * Finds out what kind of audio a byte buffer holds and how long it plays, by reading headers only.
 * AudioClip.FromBytes calls DetectFormat first, falls back to the file extension when that returns
 * an empty string, then passes the format to Length, which picks one reader per format. WAV takes
 * its length from chunk sizes, OGG from the last usable page, and MP3 from a walk over its frames.
 * Nothing is kept between calls, and data without a usable length ends in InvalidDataException.
 */
using System.Buffers.Binary;

namespace Arrowsong.Engine.Audio;

/// <summary>Reads the length of WAV, OGG (Vorbis), MP3 and QOA data without decoding it.</summary>
public static class AudioProbe
{
    public static string DetectFormat(ReadOnlySpan<byte> d)
    {
        if (d.Length >= 12 && d[..4].SequenceEqual("RIFF"u8) && d.Slice(8, 4).SequenceEqual("WAVE"u8)) return ".wav";
        if (d.Length >= 4 && d[..4].SequenceEqual("OggS"u8)) return ".ogg";
        if (d.Length >= 4 && d[..4].SequenceEqual("qoaf"u8)) return ".qoa";
        // MP3 has no fixed signature, so either an ID3 tag or eleven set sync bits count: FF FB
        // passes because FB & E0 is E0.
        if (d.Length >= 3 && (d[..3].SequenceEqual("ID3"u8) || (d[0] == 0xFF && (d[1] & 0xE0) == 0xE0))) return ".mp3";
        return "";
    }

    /// <summary>Length in seconds; throws <see cref="InvalidDataException"/> when the data is not a playable file.</summary>
    public static double Length(ReadOnlySpan<byte> data, string format) => format switch
    {
        ".wav" => WavLength(data),
        ".ogg" => OggLength(data),
        ".mp3" => Mp3Length(data),
        ".qoa" => QoaDecoder.ReadInfo(data).LengthSeconds,
        _ => throw new InvalidDataException($"unknown audio format '{format}'"),
    };

    private static double WavLength(ReadOnlySpan<byte> d)
    {
        if (DetectFormat(d) != ".wav") throw new InvalidDataException("not a RIFF/WAVE file");
        int pos = 12, rate = 0, blockAlign = 0;
        while (pos + 8 <= d.Length)
        {
            var id = d.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(pos + 4, 4));
            // A size above int.MaxValue reads as negative and would move pos backwards, so the
            // walk ends in the exception below.
            if (size < 0) break;
            if (id.SequenceEqual("fmt "u8) && pos + 8 + 16 <= d.Length)
            {
                rate = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(pos + 12, 4));
                blockAlign = BinaryPrimitives.ReadInt16LittleEndian(d.Slice(pos + 20, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (rate <= 0 || blockAlign <= 0) throw new InvalidDataException("WAV data before a valid fmt chunk");
                // A cut-off file counts only the bytes present: size 1000 at pos 36 of a 444-byte
                // file gives 400, or 100 sample frames at blockAlign 4.
                long available = Math.Min(size, d.Length - pos - 8);
                return (double)(available / blockAlign) / rate;
            }
            // Chunks are padded to an even length, so size 5 advances 14 bytes: 8 header, 5 data,
            // 1 pad.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("WAV file has no data chunk");
    }

    private static double OggLength(ReadOnlySpan<byte> d)
    {
        // sample rate from the Vorbis identification header in the first page
        int id = d.IndexOf("\u0001vorbis"u8);
        // The rate follows 7 signature bytes, 4 version bytes and 1 channel byte, hence offset 12
        // and at least 16 bytes.
        if (id < 0 || id + 16 > d.Length) throw new InvalidDataException("OGG file without a Vorbis header");
        int rate = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(id + 12, 4));
        if (rate <= 0) throw new InvalidDataException("OGG file with a bad sample rate");
        // the granule position of the last page is the total sample count
        for (int p = d.Length - 27; p >= 0; p--)
        {
            if (d[p] != 'O' || !d.Slice(p, 4).SequenceEqual("OggS"u8)) continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(d.Slice(p + 6, 8));
            // A page on which no packet ends carries -1, so the backward search goes on to an
            // earlier page.
            if (granule > 0) return (double)granule / rate;
        }
        throw new InvalidDataException("OGG file has no complete page");
    }

    private static readonly int[] Mp3Bitrates1 = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 0];
    private static readonly int[] Mp3Bitrates2 = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160, 0];
    private static readonly int[] Mp3Rates = [44100, 48000, 32000, 0];

    private static double Mp3Length(ReadOnlySpan<byte> d)
    {
        int pos = 0;
        // The tag size is four 7-bit groups: 00 00 02 01 means 257, so frames are sought from byte
        // 267.
        if (d.Length >= 10 && d[..3].SequenceEqual("ID3"u8))
            pos = 10 + ((d[6] & 0x7F) << 21 | (d[7] & 0x7F) << 14 | (d[8] & 0x7F) << 7 | (d[9] & 0x7F));
        double seconds = 0;
        int frames = 0;
        while (pos + 4 <= d.Length)
        {
            if (d[pos] != 0xFF || (d[pos + 1] & 0xE0) != 0xE0) { pos++; continue; }
            int version = (d[pos + 1] >> 3) & 3; // 3 = MPEG1, 2 = MPEG2, 0 = MPEG2.5
            int layer = (d[pos + 1] >> 1) & 3;   // 1 = layer III
            int bitrateIndex = d[pos + 2] >> 4, rateIndex = (d[pos + 2] >> 2) & 3, padding = (d[pos + 2] >> 1) & 1;
            // Rejected headers advance one byte to find the next sync. Rate index 3 must go here,
            // as its table entry 0 would be a divisor below.
            if (version == 1 || layer != 1 || rateIndex == 3 || bitrateIndex == 0 || bitrateIndex == 15) { pos++; continue; }
            int rate = Mp3Rates[rateIndex] >> (version == 3 ? 0 : version == 2 ? 1 : 2);
            int kbps = (version == 3 ? Mp3Bitrates1 : Mp3Bitrates2)[bitrateIndex];
            int samples = version == 3 ? 1152 : 576;
            // At 128 kbps and 44100 Hz this is 144 * 128000 / 44100 = 417 bytes, or 418 with
            // padding.
            int length = samples / 8 * kbps * 1000 / rate + padding;
            if (length <= 4) { pos++; continue; }
            // Adding up each frame's own duration keeps the total right when the bitrate varies.
            seconds += (double)samples / rate;
            frames++;
            pos += length;
        }
        if (frames == 0) throw new InvalidDataException("MP3 file has no audio frames");
        return seconds;
    }
}
