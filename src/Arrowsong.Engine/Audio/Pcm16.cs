namespace Arrowsong.Engine.Audio;

/// <summary>
/// The one rounding from float samples to 16-bit ones, shared by the WAV and QOA writers and whatever renders
/// straight to 16 bits, so that the same music gives the same bytes whichever way it is stored.
/// </summary>
public static class Pcm16
{
    /// <summary>A sample from −1 to 1 (louder ones are clipped) as a 16-bit sample, rounded to the nearest step.</summary>
    public static short FromFloat(float sample) => (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * 32767f);
}
