namespace Arrowsong.Engine.Audio;

/// <summary>What a QOA file's headers say: channels, rate in Hz and the sample count per channel.</summary>
public readonly record struct QoaInfo(int Channels, int SampleRate, int SamplesPerChannel)
{
    public double LengthSeconds => (double)SamplesPerChannel / SampleRate;
}

/// <summary>Decoded QOA: 16-bit samples, channels interleaved.</summary>
public sealed record QoaAudio(int Channels, int SampleRate, short[] Samples)
{
    public int SamplesPerChannel => Samples.Length / Channels;
}
