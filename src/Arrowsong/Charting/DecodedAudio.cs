namespace Arrowsong.Charting;

/// <summary>A recording as the analysis reads it: one channel of samples in -1..1 at <paramref name="SampleRate"/> Hz.</summary>
public sealed record DecodedAudio(float[] Samples, int SampleRate)
{
    public double Seconds => Samples.Length / (double)SampleRate;
}
