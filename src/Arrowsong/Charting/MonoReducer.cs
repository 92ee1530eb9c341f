namespace Arrowsong.Charting;

/// <summary>
/// Takes a decoder's frames one at a time, mixes the channels to one and averages each group of
/// <see cref="Factor"/> frames into one sample, straight into the array the analysis reads: no copy of the song at
/// its full rate is ever held.
/// </summary>
internal sealed class MonoReducer
{
    private readonly float _scale;
    private float[] _samples;
    private float _sum;
    private int _inGroup;

    /// <param name="expectedFrames">Frames at the source rate, when the stream tells; the array is sized from it.</param>
    public MonoReducer(int channels, int factor, long expectedFrames, float[]? into = null, int at = 0)
    {
        Channels = channels;
        Factor = factor;
        _scale = 1f / (channels * factor);
        long reduced = expectedFrames > 0 ? expectedFrames / factor : 1 << 18;
        _samples = into ?? new float[(int)Math.Min(reduced, Array.MaxLength)];
        Count = at;
    }

    public int Channels { get; }
    public int Factor { get; }

    /// <summary>Samples written so far (from the start of the array).</summary>
    public int Count { get; private set; }

    /// <summary>The sum of one frame's channels.</summary>
    public void Add(float channelSum)
    {
        _sum += channelSum;
        if (++_inGroup < Factor) return;
        if (Count == _samples.Length)
        {
            // the stream held more than it said: grow by a quarter, not double, to keep the peak low
            if (_samples.Length >= Array.MaxLength) throw new InvalidDataException("the stream is longer than can be analysed");
            Array.Resize(ref _samples, (int)Math.Min(Array.MaxLength, _samples.Length + Math.Max(1 << 16, _samples.Length / 4)));
        }
        _samples[Count++] = _sum * _scale;
        _sum = 0;
        _inGroup = 0;
    }

    /// <summary>Adds interleaved frames (a partial frame at the end is not allowed).</summary>
    public void AddInterleaved(ReadOnlySpan<float> frames)
    {
        for (int i = 0; i + Channels <= frames.Length; i += Channels)
        {
            float sum = 0;
            for (int c = 0; c < Channels; c++) sum += frames[i + c];
            Add(sum);
        }
    }

    /// <summary>The samples written, the array itself when it is exactly full.</summary>
    public float[] ToSamples()
    {
        if (Count != _samples.Length) Array.Resize(ref _samples, Count);
        return _samples;
    }

    /// <summary>The whole factor (1, 2, 4…) that brings <paramref name="rate"/> down to at most about <paramref name="target"/>.</summary>
    public static int FactorFor(int rate, int target)
    {
        int factor = 1;
        while (rate / (factor * 2) >= target * 9 / 10 && rate / factor > target) factor *= 2;
        return factor;
    }
}
