using System.Buffers.Binary;

namespace Arrowsong.Engine.Audio;

/// <summary>
/// Writes QOA files: 16-bit audio at 3.2 bits per sample, which raylib plays natively. Each slice of 20 samples
/// takes the scale factor whose reconstruction is closest to the input; each sample takes the code nearest its
/// residual or the one beside it, whichever leaves less error over it and the next sample (a step of look-ahead
/// lowers the peak error on transients by about a third). Deterministic: the same samples give the same bytes on
/// every run and machine (integer arithmetic only, one thread).
/// </summary>
public static class QoaEncoder
{
    // A weight past ±3.0 (in 1/8192ths) makes the predictor ring on sharp edges and comes close to the 16 bits a
    // frame stores it in; slices that push a weight beyond this pay for it as if it were squared error.
    private const int WeightSoftLimit = 3 << 13;

    // per scale factor, the sums of neighbouring positive levels: twice a residual's size above the k-th sum rounds
    // to a larger level than the k-th
    private static readonly int[] Midpoints = BuildMidpoints();

    /// <summary>Encodes float samples (−1 to 1, louder values are clipped), channels interleaved.</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = Pcm16.FromFloat(samples[i]);
        return Encode(pcm, sampleRate, channels);
    }

    /// <summary>Encodes 16-bit samples, channels interleaved.</summary>
    /// <exception cref="ArgumentException">No samples, a count that does not divide by the channels, or a rate or channel count out of range.</exception>
    public static byte[] Encode(ReadOnlySpan<short> samples, int sampleRate, int channels = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(channels, QoaFormat.MaxChannels);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, QoaFormat.MaxSampleRate);
        if (samples.Length == 0) throw new ArgumentException("there are no samples to encode", nameof(samples));
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not divide into {channels} channels", nameof(samples));

        int perChannel = samples.Length / channels;
        int frames = (perChannel + QoaFormat.FrameLength - 1) / QoaFormat.FrameLength;
        int lastFrame = perChannel - (frames - 1) * QoaFormat.FrameLength;
        long size = QoaFormat.FileHeaderSize + (long)(frames - 1) * QoaFormat.FrameSize(channels, QoaFormat.FrameLength)
                    + QoaFormat.FrameSize(channels, lastFrame);
        var bytes = new byte[size];
        var d = bytes.AsSpan();
        QoaFormat.Magic.CopyTo(d);
        BinaryPrimitives.WriteUInt32BigEndian(d[4..], (uint)perChannel);

        Span<QoaPredictor> predictors = stackalloc QoaPredictor[channels];
        Span<int> lastScale = stackalloc int[channels];
        for (int c = 0; c < channels; c++) predictors[c] = QoaPredictor.Initial;
        Span<short> slice = stackalloc short[QoaFormat.SliceLength];

        int pos = QoaFormat.FileHeaderSize;
        for (int start = 0; start < perChannel; start += QoaFormat.FrameLength)
        {
            int length = Math.Min(QoaFormat.FrameLength, perChannel - start);
            d[pos] = (byte)channels;
            d[pos + 1] = (byte)(sampleRate >> 16);
            d[pos + 2] = (byte)(sampleRate >> 8);
            d[pos + 3] = (byte)sampleRate;
            BinaryPrimitives.WriteUInt16BigEndian(d[(pos + 4)..], (ushort)length);
            BinaryPrimitives.WriteUInt16BigEndian(d[(pos + 6)..], (ushort)QoaFormat.FrameSize(channels, length));
            pos += QoaFormat.FrameHeaderSize;
            for (int c = 0; c < channels; c++)
            {
                // the decoder starts the frame from what is written here, so the encoder carries on from the same
                ref var p = ref predictors[c];
                p.ClampWeights();
                WriteState(d[pos..], p);
                pos += QoaFormat.StateSize;
            }
            for (int s = 0; s < length; s += QoaFormat.SliceLength)
            {
                int count = Math.Min(QoaFormat.SliceLength, length - s);
                for (int c = 0; c < channels; c++)
                {
                    for (int i = 0; i < count; i++) slice[i] = samples[(start + s + i) * channels + c];
                    ulong word = EncodeSlice(slice[..count], ref predictors[c], ref lastScale[c]);
                    BinaryPrimitives.WriteUInt64BigEndian(d[pos..], word);
                    pos += 8;
                }
            }
        }
        return bytes;
    }

    /// <summary>
    /// Tries every scale factor and keeps the best: the last slice's first and then outward from it, as neighbouring
    /// slices mostly need similar ones, so that a good error is known early and worse trials stop after a few samples.
    /// </summary>
    private static ulong EncodeSlice(ReadOnlySpan<short> slice, ref QoaPredictor predictor, ref int lastScale)
    {
        long bestError = long.MaxValue;
        int bestScale = 0;
        ulong bestWord = 0;
        var bestPredictor = predictor;
        for (int k = 0; k < 31; k++)
        {
            int scale = lastScale + ((k & 1) == 0 ? k >> 1 : -((k + 1) >> 1)); // last, last − 1, last + 1, last − 2 …
            if (scale is < 0 or > 15) continue;
            var trial = predictor;
            long error = 0;
            ulong word = (ulong)scale << 60;
            for (int i = 0; i < slice.Length && error < bestError; i++)
            {
                int sample = slice[i];
                int predicted = trial.Predict();
                int code = Nearest(scale, sample - predicted);
                if (i + 1 < slice.Length) code = LookAhead(scale, code, sample, predicted, slice[i + 1], trial);
                int residual = QoaFormat.Dequant[scale * 8 + code];
                int reconstructed = Math.Clamp(predicted + residual, short.MinValue, short.MaxValue);
                long e = sample - reconstructed;
                error += e * e;
                word |= (ulong)code << (57 - 3 * i);
                trial.Update(reconstructed, residual);
            }
            long excess = Math.Max(0, trial.MaxWeight() - WeightSoftLimit);
            error += excess * excess;
            if (error >= bestError) continue;
            bestError = error;
            bestScale = scale;
            bestWord = word;
            bestPredictor = trial;
        }
        predictor = bestPredictor;
        lastScale = bestScale;
        return bestWord;
    }

    // the nearest code, or the level beside it on the residual's other side, whichever leaves less error over
    // this sample and the next
    private static int LookAhead(int scale, int nearest, int sample, int predicted, int next, QoaPredictor p)
    {
        int level = nearest >> 1, sign = nearest & 1;
        int residual = QoaFormat.Dequant[scale * 8 + nearest];
        int magnitude = Math.Abs(sample - predicted);
        int otherLevel = 2 * magnitude > 2 * Math.Abs(residual) ? level + 1 : level - 1;
        if (otherLevel is < 0 or > 3) return nearest;
        int other = 2 * otherLevel + sign;
        return Cost(scale, nearest, sample, predicted, next, p) <= Cost(scale, other, sample, predicted, next, p) ? nearest : other;
    }

    private static long Cost(int scale, int code, int sample, int predicted, int next, QoaPredictor p)
    {
        int residual = QoaFormat.Dequant[scale * 8 + code];
        int reconstructed = Math.Clamp(predicted + residual, short.MinValue, short.MaxValue);
        long e = sample - reconstructed;
        p.Update(reconstructed, residual);
        int nextPredicted = p.Predict();
        int nextResidual = QoaFormat.Dequant[scale * 8 + Nearest(scale, next - nextPredicted)];
        long f = next - Math.Clamp(nextPredicted + nextResidual, short.MinValue, short.MaxValue);
        return e * e + f * f;
    }

    // codes come in pairs (+, −) of rising size: 0.75, 2.5, 4.5, 7 times the scale factor
    private static int Nearest(int scale, int residual)
    {
        int sign = residual < 0 ? 1 : 0;
        int twice = 2 * Math.Abs(residual);
        int at = scale * 3;
        int level = twice <= Midpoints[at] ? 0 : twice <= Midpoints[at + 1] ? 1 : twice <= Midpoints[at + 2] ? 2 : 3;
        return 2 * level + sign;
    }

    private static int[] BuildMidpoints()
    {
        var sums = new int[16 * 3];
        for (int s = 0; s < 16; s++)
            for (int k = 0; k < 3; k++)
                sums[s * 3 + k] = QoaFormat.Dequant[s * 8 + 2 * k] + QoaFormat.Dequant[s * 8 + 2 * k + 2];
        return sums;
    }

    private static void WriteState(Span<byte> d, in QoaPredictor p)
    {
        BinaryPrimitives.WriteInt16BigEndian(d, (short)p.H0);
        BinaryPrimitives.WriteInt16BigEndian(d[2..], (short)p.H1);
        BinaryPrimitives.WriteInt16BigEndian(d[4..], (short)p.H2);
        BinaryPrimitives.WriteInt16BigEndian(d[6..], (short)p.H3);
        BinaryPrimitives.WriteInt16BigEndian(d[8..], (short)p.W0);
        BinaryPrimitives.WriteInt16BigEndian(d[10..], (short)p.W1);
        BinaryPrimitives.WriteInt16BigEndian(d[12..], (short)p.W2);
        BinaryPrimitives.WriteInt16BigEndian(d[14..], (short)p.W3);
    }
}
