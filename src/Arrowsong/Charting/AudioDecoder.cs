using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Audio;
using NLayer;
using NVorbis;

namespace Arrowsong.Charting;

/// <summary>
/// Decodes WAV, OGG (NVorbis), MP3 (NLayer) and QOA in managed code, so charts are made headless and in tests. The
/// channels are mixed to one and a rate of 44.1 kHz or more is halved (or quartered) down to 22 to 24 kHz by
/// averaging: the analysis looks at nothing above 5 kHz, and half the samples halve its cost. Frames are reduced as
/// they are decoded, block by block, so only the reduced samples are ever held (a WAV file is read from disk in
/// blocks too), and a long Vorbis stream is decoded in a few stretches on the thread pool.
/// </summary>
public static class AudioDecoder
{
    /// <summary>Rates above this are divided down by a whole factor.</summary>
    private const int TargetRate = 24000;

    /// <summary>The shortest stretch of audio a thread decodes from its own place in a Vorbis stream.</summary>
    internal const int OggBlockSeconds = 30;

    /// <summary>The most stretches a Vorbis stream is decoded in, each on its own thread. Fixed, not taken from the
    /// core count, so the stretches (and the samples, which equal one pass's anyway) are the same on every machine.</summary>
    private const int OggStretches = 6;

    /// <summary>Bytes of a WAV file's sound read at a time.</summary>
    private const int WavBlockBytes = 1 << 16;

    /// <exception cref="InvalidDataException">The data is not a WAV, OGG or MP3 file that holds sound.</exception>
    public static DecodedAudio Decode(byte[] data)
    {
        string format = AudioProbe.DetectFormat(data);
        return Guarded(format, () => format switch
        {
            ".wav" => Wav(new MemoryStream(data, writable: false)),
            ".ogg" => Released(Ogg(data, parallel: true)),
            ".mp3" => Released(Mp3(data)),
            ".qoa" => Qoa(data),
            _ => throw new InvalidDataException("the data is not WAV, OGG or MP3"),
        });
    }

    /// <summary>
    /// Decodes an audio file of at most <paramref name="maxBytes"/>. A WAV file is read in blocks and never held
    /// whole; a compressed file (a tenth of the size) is read into memory first.
    /// </summary>
    /// <exception cref="IOException">The file cannot be read, is not a regular file or is too large.</exception>
    /// <exception cref="InvalidDataException">The file is not a WAV, OGG or MP3 file that holds sound.</exception>
    public static DecodedAudio DecodeFile(string path, long maxBytes)
    {
        string problem = CustomSongFiles.Problem(path, maxBytes);
        if (problem.Length > 0) throw new IOException(problem);
        string format;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, WavBlockBytes, FileOptions.SequentialScan))
        {
            var head = new byte[12];
            int got = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            format = AudioProbe.DetectFormat(head.AsSpan(0, got));
            if (format == ".wav")
            {
                stream.Position = 0;
                return Guarded(format, () => Wav(stream));
            }
        }
        return Decode(CustomSongFiles.ReadBytes(path, maxBytes));
    }

    /// <summary>Samples (a little over five minutes) after which the decoder's garbage is given back at once.</summary>
    private const int ReleaseAfterSamples = 1 << 23;

    /// <summary>
    /// The Vorbis and MPEG decoders allocate as they go (several times the samples they return, all short-lived); the
    /// collector would keep that memory for the analysis to come, so after a long song it is collected and given
    /// back to the system before the analysis starts.
    /// </summary>
    private static DecodedAudio Released(DecodedAudio audio)
    {
        if (audio.Samples.Length >= ReleaseAfterSamples) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return audio;
    }

    private static DecodedAudio Guarded(string format, Func<DecodedAudio> decode)
    {
        try
        {
            var audio = decode();
            if (audio.SampleRate <= 0 || audio.Samples.Length == 0) throw new InvalidDataException("the file holds no sound");
            return audio;
        }
        catch (Exception e) when (e is not InvalidDataException and (ArgumentException or IndexOutOfRangeException or InvalidOperationException or EndOfStreamException or NotSupportedException or OverflowException))
        {
            // the decoders throw what they like on a broken stream; callers need one kind of failure
            throw new InvalidDataException($"the {format[1..].ToUpperInvariant()} data cannot be decoded ({e.Message})", e);
        }
        catch (AggregateException e) when (e.InnerException is { } inner)
        {
            // a block decoded on the thread pool failed: report it as a sequential decode would
            if (inner is InvalidDataException) throw inner;
            throw new InvalidDataException($"the {format[1..].ToUpperInvariant()} data cannot be decoded ({inner.Message})", inner);
        }
    }

    private static DecodedAudio Qoa(byte[] data)
    {
        var qoa = QoaDecoder.Decode(data);
        if (qoa.Channels <= 0 || qoa.SampleRate <= 0) throw new InvalidDataException("the stream has no channels");
        var mono = new MonoReducer(qoa.Channels, MonoReducer.FactorFor(qoa.SampleRate, TargetRate), qoa.SamplesPerChannel);
        float scale = 1f / 32768f;
        for (int i = 0; i + qoa.Channels <= qoa.Samples.Length; i += qoa.Channels)
        {
            float sum = 0;
            for (int c = 0; c < qoa.Channels; c++) sum += qoa.Samples[i + c] * scale;
            mono.Add(sum);
        }
        return new DecodedAudio(mono.ToSamples(), qoa.SampleRate / mono.Factor);
    }

    /// <param name="parallel">Stretches decoded on the thread pool, each from its own seek; false reads the stream
    /// once from its start (the two give the same samples).</param>
    internal static DecodedAudio Ogg(byte[] data, bool parallel)
    {
        int channels, rate;
        long total;
        using (var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true))
        {
            (channels, rate, total) = (reader.Channels, reader.SampleRate, reader.TotalSamples);
            if (channels <= 0 || rate <= 0) throw new InvalidDataException("the stream has no channels");
            int factor = MonoReducer.FactorFor(rate, TargetRate);
            // a seek reads the stream's pages up to where it lands, so the stretches are few and long: at most
            // OggStretches, none shorter than OggBlockSeconds
            long shortest = (long)OggBlockSeconds * rate;
            long blockFrames = Math.Max(shortest, (total + OggStretches - 1) / OggStretches + factor) / factor * factor;
            if (!parallel || total <= shortest || total / factor >= Array.MaxLength)
            {
                var mono = new MonoReducer(channels, factor, total);
                ReadAll(mono, reader.ReadSamples);
                return new DecodedAudio(mono.ToSamples(), rate / factor);
            }
            var samples = new float[total / factor];
            int blocks = (int)((total + blockFrames - 1) / blockFrames);
            var written = new int[blocks];
            Parallel.For(0, blocks, block =>
            {
                using var part = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
                long first = block * blockFrames;
                if (first > 0) part.SamplePosition = first;
                int from = (int)(first / factor), to = (int)Math.Min(samples.Length, (first + blockFrames) / factor);
                var mono = new MonoReducer(channels, factor, 0, samples, from);
                ReadAll(mono, part.ReadSamples, to);
                written[block] = mono.Count;
            });
            // a stream shorter than its last page claims ends where its last stretch ran out
            int end = written[^1];
            for (int b = 0; b < blocks - 1; b++)
                if (written[b] < Math.Min(samples.Length, (b + 1) * blockFrames / factor)) { end = written[b]; break; }
            if (end < samples.Length) Array.Resize(ref samples, end);
            return new DecodedAudio(samples, rate / factor);
        }
    }

    private static DecodedAudio Mp3(byte[] data)
    {
        using var reader = new MpegFile(new MemoryStream(data, writable: false));
        if (reader.Channels <= 0 || reader.SampleRate <= 0) throw new InvalidDataException("the stream has no channels");
        long frames = reader.Length is { } bytes && bytes > 0 ? bytes / (sizeof(float) * Math.Max(1, reader.Channels)) : 0;
        var mono = new MonoReducer(reader.Channels, MonoReducer.FactorFor(reader.SampleRate, TargetRate), frames);
        ReadAll(mono, reader.ReadSamples);
        return new DecodedAudio(mono.ToSamples(), reader.SampleRate / mono.Factor);
    }

    /// <summary>Reads interleaved floats block by block into the reducer, up to <paramref name="until"/> samples.</summary>
    private static void ReadAll(MonoReducer mono, Func<float[], int, int, int> read, int until = int.MaxValue)
    {
        int channels = mono.Channels;
        var buffer = new float[4096 * channels];
        int carry = 0;
        while (mono.Count < until)
        {
            int got = read(buffer, carry, buffer.Length - carry);
            if (got <= 0) break;
            int total = carry + got, whole = total / channels * channels;
            // the last block of a stretch stops at the stretch's end, to the frame
            long room = (long)(until - mono.Count) * mono.Factor * channels;
            mono.AddInterleaved(buffer.AsSpan(0, (int)Math.Min(whole, room)));
            // a block that ends inside a frame keeps its first channels for the next read
            carry = total - whole;
            for (int i = 0; i < carry; i++) buffer[i] = buffer[whole + i];
        }
    }

    private static DecodedAudio Wav(Stream s)
    {
        var header = new byte[12];
        s.ReadExactly(header);
        if (AudioProbe.DetectFormat(header) != ".wav") throw new InvalidDataException("not a RIFF/WAVE file");
        int rate = 0, channels = 0, bits = 0, format = 0;
        long dataSize = -1;
        var chunk = new byte[8];
        while (s.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
        {
            long size = BinaryPrimitives.ReadUInt32LittleEndian(chunk.AsSpan(4));
            if (chunk.AsSpan(0, 4).SequenceEqual("fmt "u8) && size >= 16 && size <= 1024)
            {
                var fmt = new byte[size];
                s.ReadExactly(fmt);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt.AsSpan(4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(14));
                // WAVE_FORMAT_EXTENSIBLE keeps the real format in the first two bytes of its sub-format GUID
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(24));
                if ((size & 1) == 1) s.ReadAtLeast(chunk.AsSpan(0, 1), 1, throwOnEndOfStream: false);
            }
            else if (chunk.AsSpan(0, 4).SequenceEqual("data"u8))
            {
                // a writer that streamed the file may leave the size at its largest: the data runs to the end
                dataSize = s.CanSeek ? Math.Min(size, s.Length - s.Position) : size;
                break;
            }
            else Skip(s, size + (size & 1));
        }
        if (dataSize < 0 || channels <= 0 || rate <= 0) throw new InvalidDataException("the WAV file has no fmt or data chunk");
        bool isFloat = format == 3;
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !(isFloat && bits == 32))
            throw new InvalidDataException($"the WAV encoding (format {format}, {bits} bits) is not PCM or 32-bit float");
        int width = bits / 8, frame = width * channels;
        long frames = dataSize / frame;
        var mono = new MonoReducer(channels, MonoReducer.FactorFor(rate, TargetRate), frames);
        var block = new byte[WavBlockBytes / frame * frame];
        long left = frames * frame;
        while (left > 0)
        {
            int want = (int)Math.Min(block.Length, left);
            int got = s.ReadAtLeast(block.AsSpan(0, want), want, throwOnEndOfStream: false);
            int whole = got / frame * frame;
            if (bits == 16 && BitConverter.IsLittleEndian) Add16(mono, MemoryMarshal.Cast<byte, short>(block.AsSpan(0, whole)), channels);
            else
                for (int at = 0; at < whole; at += frame)
                {
                    float sum = 0;
                    for (int c = 0; c < channels; c++) sum += Sample(block.AsSpan(at + c * width, width), bits, isFloat);
                    mono.Add(sum);
                }
            if (got < want) break;
            left -= got;
        }
        return new DecodedAudio(mono.ToSamples(), rate / mono.Factor);
    }

    /// <summary>16-bit frames, the common case, read as they lie in memory (a third of the general path's time).</summary>
    private static void Add16(MonoReducer mono, ReadOnlySpan<short> samples, int channels)
    {
        const float scale = 1f / 32768f;
        for (int i = 0; i + channels <= samples.Length; i += channels)
        {
            int sum = 0;
            for (int c = 0; c < channels; c++) sum += samples[i + c];
            mono.Add(sum * scale);
        }
    }

    private static void Skip(Stream s, long count)
    {
        if (s.CanSeek) { s.Seek(count, SeekOrigin.Current); return; }
        var scratch = new byte[4096];
        while (count > 0)
        {
            int got = s.Read(scratch, 0, (int)Math.Min(scratch.Length, count));
            if (got <= 0) return;
            count -= got;
        }
    }

    private static float Sample(ReadOnlySpan<byte> s, int bits, bool isFloat) => bits switch
    {
        8 => (s[0] - 128) / 128f,
        16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
        24 => ((s[2] << 24 | s[1] << 16 | s[0] << 8) >> 8) / 8388608f,
        _ => isFloat ? BinaryPrimitives.ReadSingleLittleEndian(s) : BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
    };
}
