using Arrowsong.App;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.UI.Menu;

/// <summary>
/// The tap-along that measures the audio offset: a steady click track (<see cref="LeadIn"/> clicks to listen to,
/// then <see cref="Taps"/> to tap along with); each tap's distance from the nearest click on the music clock is
/// kept, and the median of them is the offset proposed (a player who hears the clicks late taps late).
/// </summary>
public sealed class Calibration
{
    public const int LeadIn = 4, Taps = 16;

    /// <summary>Seconds between clicks (120 beats a minute).</summary>
    public const double Beat = 0.5;

    /// <summary>Music time of the first click, in seconds: a moment of silence first, so the device is running.</summary>
    public const double FirstClick = 0.5;

    private readonly double[] _errorsMs = new double[Taps];

    public int TapCount { get; private set; }

    public bool IsDone => TapCount >= Taps;

    /// <summary>A tap at <paramref name="musicTime"/> seconds; taps before the lead-in is over, or once done, are ignored.</summary>
    public bool Tap(double musicTime)
    {
        if (IsDone) return false;
        double sinceFirst = musicTime - FirstClick;
        int nearest = (int)Math.Round(sinceFirst / Beat);
        // the last lead-in click is still a click to listen to, but a tap half a beat before the first one to tap counts
        if (nearest < LeadIn) return false;
        _errorsMs[TapCount++] = (sinceFirst - nearest * Beat) * 1000.0;
        return true;
    }

    /// <summary>The median tap error in whole milliseconds, within the offset's range; 0 before any tap.</summary>
    public int ProposedOffsetMs
    {
        get
        {
            if (TapCount == 0) return 0;
            var sorted = _errorsMs.AsSpan(0, TapCount).ToArray();
            Array.Sort(sorted);
            double median = TapCount % 2 == 1 ? sorted[TapCount / 2] : (sorted[TapCount / 2 - 1] + sorted[TapCount / 2]) / 2;
            return Math.Clamp((int)Math.Round(median), PlayerSettings.MinOffsetMs, PlayerSettings.MaxOffsetMs);
        }
    }

    public void Restart() => TapCount = 0;

    /// <summary>Seconds of music the track lasts: the silence, every click and a beat after the last.</summary>
    public static double TrackSeconds => FirstClick + (LeadIn + Taps + 1) * Beat;

    /// <summary>The click track: a short high click on every beat, the lead-in's a little lower.</summary>
    public static AudioClip ClickTrack()
    {
        const int rate = 22050;
        var samples = new float[(int)(TrackSeconds * rate)];
        for (int k = 0; k < LeadIn + Taps; k++)
        {
            int start = (int)((FirstClick + k * Beat) * rate);
            float pitch = k < LeadIn ? 1000f : 1500f;
            for (int i = 0; i < rate / 40 && start + i < samples.Length; i++)
            {
                float t = i / (float)rate;
                samples[start + i] = 0.6f * MathF.Sin(2 * MathF.PI * pitch * t) * MathF.Exp(-t * 120f);
            }
        }
        return AudioClip.FromBytes("calibration clicks", WavEncoder.Encode(samples, rate), ".wav");
    }
}
