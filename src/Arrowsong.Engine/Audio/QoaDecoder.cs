/*
 * Turns the bytes of a QOA file into interleaved 16-bit samples in two passes. ReadInfo hops from
 * frame header to frame header and proves that sizes, lengths and format agree with the file
 * header and the data's real length. Decode runs that pass first, then reads the same layout again
 * without checks of its own, so a check loosened in ReadInfo must be made good there. Predictor
 * state is reloaded from the data at every frame, so nothing carries over from one frame to the
 * next.
 */
using System.Buffers.Binary;

namespace Arrowsong.Engine.Audio;

/// <summary>
/// Reads QOA files. Every frame header is checked against the file header before a sample is decoded, so a
/// truncated or damaged file fails at once with an <see cref="InvalidDataException"/> saying what is wrong, and the
/// memory taken is bounded by the file's real size, never by a count it claims.
/// </summary>
public static class QoaDecoder
{
    /// <summary>The channels, rate and length, after walking every frame header.</summary>
    /// <exception cref="InvalidDataException">The data is not a whole QOA file.</exception>
    public static QoaInfo ReadInfo(ReadOnlySpan<byte> data)
    {
        if (data.Length < QoaFormat.FileHeaderSize || !data[..4].SequenceEqual(QoaFormat.Magic))
            throw new InvalidDataException("not a QOA file (no \"qoaf\" header)");
        uint declared = BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
        if (declared == 0) throw new InvalidDataException("QOA file declares no samples (a stream without a length is not supported)");
        if (declared > int.MaxValue) throw new InvalidDataException($"QOA file declares {declared} samples, more than can be held");
        int total = (int)declared;

        int channels = 0, rate = 0, frame = 0, pos = QoaFormat.FileHeaderSize;
        for (int done = 0; done < total; frame++)
        {
            if (pos + QoaFormat.FrameHeaderSize > data.Length)
                throw new InvalidDataException($"QOA file is truncated: frame {frame} is missing ({done} of {total} samples present)");
            // The check above leaves at least eight bytes here, just what the header reader takes.
            var (c, r, length, size) = ReadFrameHeader(data[pos..]);
            if (frame == 0)
            {
                if (c is < 1 or > QoaFormat.MaxChannels) throw new InvalidDataException($"QOA file has {c} channels");
                if (r == 0) throw new InvalidDataException("QOA file has a sample rate of 0");
                channels = c;
                rate = r;
            }
            else if (c != channels || r != rate)
                throw new InvalidDataException($"QOA frame {frame} changes the format ({c} channels at {r} Hz after {channels} at {rate} Hz)");
            int left = total - done;
            // Only the last frame may be short: with 6000 samples per channel, frame 0 must hold
            // 5120 and frame 1 the remaining 880. Refusing a length of 0 also keeps the loop
            // advancing.
            if (length == 0 || length > QoaFormat.FrameLength || length > left || (length < QoaFormat.FrameLength && length != left))
                throw new InvalidDataException($"QOA frame {frame} holds {length} samples where {Math.Min(left, QoaFormat.FrameLength)} are due");
            // The size follows from channels and length, e.g. 8 + 16 + 8 × 256 = 2072 bytes for a
            // full mono frame.
            int expected = QoaFormat.FrameSize(channels, length);
            if (size != expected) throw new InvalidDataException($"QOA frame {frame} says it is {size} bytes where {expected} are due");
            if (pos + size > data.Length)
                throw new InvalidDataException($"QOA file is truncated: frame {frame} ends {pos + size - data.Length} bytes past the end");
            pos += size;
            done += length;
        }
        // Bytes after the last due frame are not looked at.
        return new QoaInfo(channels, rate, total);
    }

    /// <summary>Decodes a whole file.</summary>
    /// <exception cref="InvalidDataException">The data is not a whole QOA file.</exception>
    public static QoaAudio Decode(ReadOnlySpan<byte> data)
    {
        var info = ReadInfo(data);
        int channels = info.Channels;
        // Multiplied as long, since samples times channels can exceed an int.
        var samples = new short[(long)info.SamplesPerChannel * channels];
        Span<QoaPredictor> predictors = stackalloc QoaPredictor[channels];
        int pos = QoaFormat.FileHeaderSize;
        for (int start = 0; start < info.SamplesPerChannel; start += QoaFormat.FrameLength)
        {
            int length = Math.Min(QoaFormat.FrameLength, info.SamplesPerChannel - start);
            pos += QoaFormat.FrameHeaderSize;
            for (int c = 0; c < channels; c++)
            {
                predictors[c] = ReadState(data[pos..]);
                pos += QoaFormat.StateSize;
            }
            for (int s = 0; s < length; s += QoaFormat.SliceLength)
            {
                // A short last slice still fills a whole word; its unused codes are skipped. A
                // frame of 50 samples gives counts of 20, 20 and 10.
                int count = Math.Min(QoaFormat.SliceLength, length - s);
                for (int c = 0; c < channels; c++)
                {
                    ulong word = BinaryPrimitives.ReadUInt64BigEndian(data[pos..]);
                    pos += 8;
                    int scale = (int)(word >> 60);
                    ref var p = ref predictors[c];
                    // Slices alternate by channel but samples interleave one by one, hence the
                    // stride: in stereo, channel 1 at sample 20 writes to 41, 43, 45 and so on.
                    int at = (start + s) * channels + c;
                    for (int i = 0; i < count; i++, at += channels)
                    {
                        // The shift runs from 57 for the first code down to 0 for the twentieth.
                        // Scale 2 with code 3 reads entry 19: 21 × −2.5, rounded to −53.
                        int residual = QoaFormat.Dequant[scale * 8 + ((int)(word >> (57 - 3 * i)) & 7)];
                        int sample = Math.Clamp(p.Predict() + residual, short.MinValue, short.MaxValue);
                        // The predictor takes the clamped sample but the unclamped residual, as
                        // the encoder does; anything else would drift from it until the next
                        // frame.
                        p.Update(sample, residual);
                        samples[at] = (short)sample;
                    }
                }
            }
        }
        return new QoaAudio(channels, info.SampleRate, samples);
    }

    /// <summary>
    /// The rate is 24 bits, high byte first: 0, 172, 68 gives 44100.
    /// </summary>
    private static (int Channels, int Rate, int Length, int Size) ReadFrameHeader(ReadOnlySpan<byte> d) =>
        (d[0], d[1] << 16 | d[2] << 8 | d[3], BinaryPrimitives.ReadUInt16BigEndian(d[4..]), BinaryPrimitives.ReadUInt16BigEndian(d[6..]));

    /// <summary>
    /// Signed reads keep negative history and weights negative; the order matches the encoder's
    /// WriteState.
    /// </summary>
    private static QoaPredictor ReadState(ReadOnlySpan<byte> d) => new()
    {
        H0 = BinaryPrimitives.ReadInt16BigEndian(d),
        H1 = BinaryPrimitives.ReadInt16BigEndian(d[2..]),
        H2 = BinaryPrimitives.ReadInt16BigEndian(d[4..]),
        H3 = BinaryPrimitives.ReadInt16BigEndian(d[6..]),
        W0 = BinaryPrimitives.ReadInt16BigEndian(d[8..]),
        W1 = BinaryPrimitives.ReadInt16BigEndian(d[10..]),
        W2 = BinaryPrimitives.ReadInt16BigEndian(d[12..]),
        W3 = BinaryPrimitives.ReadInt16BigEndian(d[14..]),
    };
}
