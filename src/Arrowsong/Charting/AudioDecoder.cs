using System.Buffers.Binary;
using Arrowsong.Engine.Audio;
using NLayer;
using NVorbis;

namespace Arrowsong.Charting;

/// <summary>
/// Decodes WAV, OGG (NVorbis), MP3 (NLayer) and QOA in managed code, so charts are made headless and in tests. The
/// channels are mixed to one and a rate of 44.1 kHz or more is halved (or quartered) down to 22 to 24 kHz by
/// averaging: the analysis looks at nothing above 5 kHz, and half the samples halve its cost.
/// </summary>
public static class AudioDecoder
{
    /// <summary>Rates above this are divided down by a whole factor.</summary>
    private const int TargetRate = 24000;

    /// <exception cref="InvalidDataException">The data is not a WAV, OGG or MP3 file that holds sound.</exception>
    public static DecodedAudio Decode(byte[] data)
    {
        string format = AudioProbe.DetectFormat(data);
        try
        {
            var (mono, rate) = format switch
            {
                ".wav" => Wav(data),
                ".ogg" => Ogg(data),
                ".mp3" => Mp3(data),
                ".qoa" => Qoa(data),
                _ => throw new InvalidDataException("the data is not WAV, OGG or MP3"),
            };
            if (rate <= 0 || mono.Length == 0) throw new InvalidDataException("the file holds no sound");
            return Reduce(mono, rate);
        }
        catch (Exception e) when (e is not InvalidDataException and (ArgumentException or IndexOutOfRangeException or InvalidOperationException or EndOfStreamException or NotSupportedException or OverflowException))
        {
            // the decoders throw what they like on a broken stream; callers need one kind of failure
            throw new InvalidDataException($"the {format[1..].ToUpperInvariant()} data cannot be decoded ({e.Message})", e);
        }
    }

    private static (float[], int) Qoa(byte[] data)
    {
        var qoa = QoaDecoder.Decode(data);
        var mono = new float[qoa.SamplesPerChannel];
        float scale = 1f / (32768f * qoa.Channels);
        for (int i = 0; i < qoa.Samples.Length; i++) mono[i / qoa.Channels] += qoa.Samples[i] * scale;
        return (mono, qoa.SampleRate);
    }

    private static (float[], int) Ogg(byte[] data)
    {
        using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
        return Mix(reader.Channels, reader.SampleRate, reader.TotalSamples, (buffer, offset, count) => reader.ReadSamples(buffer, offset, count));
    }

    private static (float[], int) Mp3(byte[] data)
    {
        using var reader = new MpegFile(new MemoryStream(data, writable: false));
        long frames = reader.Length is { } bytes && bytes > 0 ? bytes / (sizeof(float) * Math.Max(1, reader.Channels)) : 0;
        return Mix(reader.Channels, reader.SampleRate, frames, (buffer, offset, count) => reader.ReadSamples(buffer, offset, count));
    }

    /// <summary>Reads interleaved floats block by block and averages the channels.</summary>
    private static (float[], int) Mix(int channels, int rate, long expectedFrames, Func<float[], int, int, int> read)
    {
        if (channels <= 0) throw new InvalidDataException("the stream has no channels");
        var mono = new List<float>(expectedFrames is > 0 and < int.MaxValue ? (int)expectedFrames : 1 << 20);
        var buffer = new float[4096 * channels];
        float scale = 1f / channels;
        int carry = 0;
        while (true)
        {
            int got = read(buffer, carry, buffer.Length - carry);
            if (got <= 0) break;
            int total = carry + got, whole = total / channels * channels;
            for (int i = 0; i < whole; i += channels)
            {
                float sum = 0;
                for (int c = 0; c < channels; c++) sum += buffer[i + c];
                mono.Add(sum * scale);
            }
            // a block that ends inside a frame keeps its first channels for the next read
            carry = total - whole;
            for (int i = 0; i < carry; i++) buffer[i] = buffer[whole + i];
        }
        return (mono.ToArray(), rate);
    }

    private static (float[], int) Wav(byte[] d)
    {
        int pos = 12, rate = 0, channels = 0, bits = 0, format = 0, dataAt = -1, dataSize = 0;
        while (pos + 8 <= d.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(pos + 4, 4));
            if (size < 0) break;
            var id = d.AsSpan(pos, 4);
            if (id.SequenceEqual("fmt "u8) && pos + 24 <= d.Length)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(pos + 8, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(pos + 10, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(pos + 12, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(pos + 22, 2));
                // WAVE_FORMAT_EXTENSIBLE keeps the real format in the first two bytes of its sub-format GUID
                if (format == 0xFFFE && pos + 34 <= d.Length) format = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(pos + 32, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                dataAt = pos + 8;
                dataSize = (int)Math.Min(size, d.Length - dataAt);
                break;
            }
            pos += 8 + size + (size & 1);
        }
        if (dataAt < 0 || channels <= 0 || rate <= 0) throw new InvalidDataException("the WAV file has no fmt or data chunk");
        bool isFloat = format == 3;
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !(isFloat && bits == 32))
            throw new InvalidDataException($"the WAV encoding (format {format}, {bits} bits) is not PCM or 32-bit float");
        int width = bits / 8, frame = width * channels, frames = dataSize / frame;
        var mono = new float[frames];
        float scale = 1f / channels;
        var span = d.AsSpan(dataAt);
        for (int i = 0; i < frames; i++)
        {
            float sum = 0;
            for (int c = 0; c < channels; c++) sum += Sample(span.Slice(i * frame + c * width, width), bits, isFloat);
            mono[i] = sum * scale;
        }
        return (mono, rate);
    }

    private static float Sample(ReadOnlySpan<byte> s, int bits, bool isFloat) => bits switch
    {
        8 => (s[0] - 128) / 128f,
        16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
        24 => ((s[2] << 24 | s[1] << 16 | s[0] << 8) >> 8) / 8388608f,
        _ => isFloat ? BinaryPrimitives.ReadSingleLittleEndian(s) : BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
    };

    /// <summary>Divides the rate down to at most <see cref="TargetRate"/> by a whole factor, averaging each group.</summary>
    private static DecodedAudio Reduce(float[] mono, int rate)
    {
        int factor = 1;
        while (rate / (factor * 2) >= TargetRate * 9 / 10 && rate / factor > TargetRate) factor *= 2;
        if (factor == 1) return new DecodedAudio(mono, rate);
        var reduced = new float[mono.Length / factor];
        float scale = 1f / factor;
        for (int i = 0; i < reduced.Length; i++)
        {
            float sum = 0;
            int at = i * factor;
            for (int k = 0; k < factor; k++) sum += mono[at + k];
            reduced[i] = sum * scale;
        }
        return new DecodedAudio(reduced, rate / factor);
    }
}
