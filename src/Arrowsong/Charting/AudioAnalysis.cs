namespace Arrowsong.Charting;

/// <summary>One onset: its time in seconds, its strength (rank in the song, 0 weakest to 1 strongest), the
/// strongest pitch of the melodic band just after it (MIDI number, NaN when there is none) and how long the pitch it
/// starts stays the band's strongest, in seconds: 0 when it starts no new pitch (a drum hit under a note already
/// ringing), so only a note's own attack can become a hold.</summary>
public readonly record struct Onset(double Time, float Strength, float Pitch, double Rings);

/// <summary>From <paramref name="At"/> seconds on, the tempo is <paramref name="Bpm"/> (until the next change).</summary>
public readonly record struct TempoChange(double At, double Bpm);

/// <summary>A stretch of the song, loud (a chorus, a drop) or quiet (a verse, a break); times in seconds.</summary>
public readonly record struct LoudnessSection(double Start, double End, bool Loud);

/// <summary>What the analysis of a recording found. All times in seconds from the start of the audio.</summary>
public sealed class AudioAnalysis
{
    public required double Seconds { get; init; }

    /// <summary>The estimated tempo in beats per minute; 0 when no beat was found (silence, no onsets).</summary>
    public required double Bpm { get; init; }

    /// <summary>The tempo over the song, piecewise constant: a new entry only where it moves by more than 2 %.
    /// Empty when no beat was found.</summary>
    public required TempoChange[] Tempi { get; init; }

    /// <summary>Beat times, in order; none in silent stretches.</summary>
    public required double[] Beats { get; init; }

    /// <summary>Index into <see cref="Beats"/> of the first beat of a bar (bars are four beats).</summary>
    public required int DownbeatPhase { get; init; }

    /// <summary>Delay of the off-beat eighth, as a fraction of a beat (0 for straight time).</summary>
    public required double Swing { get; init; }

    public required Onset[] Onsets { get; init; }

    public required LoudnessSection[] Sections { get; init; }

    /// <summary>The onset strength curve (standard deviation 1), one value per frame, for plots and checks.</summary>
    public required float[] OnsetCurve { get; init; }

    /// <summary>Frames per second of <see cref="OnsetCurve"/>; frame i is centred at <see cref="CurveTime"/>(i).</summary>
    public required double CurveFrameRate { get; init; }

    public required double CurveStart { get; init; }

    public double CurveTime(int frame) => CurveStart + frame / CurveFrameRate;

    /// <summary>Whether <paramref name="time"/> lies in a loud section.</summary>
    public bool IsLoud(double time)
    {
        foreach (var s in Sections)
            if (time >= s.Start && time < s.End) return s.Loud;
        return false;
    }
}
