namespace Arrowsong.Content.Generator.Music;

/// <summary>
/// Everything a song plays, on one grid of sixteenth-note steps. The synthesizer renders it and the chart writer
/// reads its lead notes and events; both convert steps with <see cref="StepSample"/>, so a chart time lands on the
/// sample where the note's attack starts.
/// </summary>
internal sealed class Score
{
    public const int SampleRate = 22050;
    public const int StepsPerBar = 16;

    /// <summary>Silence-free tail after the last bar for the final chord to ring out, in seconds.</summary>
    public const double TailSeconds = 2.5;

    public Score(double bpm, double swing, Scale scale, int tonicMidi)
    {
        Bpm = bpm;
        Swing = swing;
        Scale = scale;
        TonicMidi = tonicMidi;
        SamplesPerBeat = SampleRate * 60.0 / bpm;
    }

    public double Bpm { get; }

    /// <summary>Delay of the off-beat eighth, as a fraction of a beat (0 = straight).</summary>
    public double Swing { get; }
    public Scale Scale { get; }

    /// <summary>MIDI note of the tonic in the lead's register.</summary>
    public int TonicMidi { get; }
    public double SamplesPerBeat { get; }

    /// <summary>The chord instrument's sound.</summary>
    public PadTone Pad { get; init; }

    public List<ScoreBar> Bars { get; } = new();
    public List<ScoreSection> Sections { get; } = new();
    public List<ScorePhrase> Phrases { get; } = new();
    public List<LeadNote> Lead { get; } = new();
    public List<DrumHit> Drums { get; } = new();
    public List<BassNote> Bass { get; } = new();
    public List<ChordHit> Chords { get; } = new();
    public List<ArpNote> Arp { get; } = new();
    public List<ScoreEvent> Events { get; } = new();

    public int TotalSteps => Bars.Count * StepsPerBar;

    /// <summary>Length of the rendered music in samples: all bars plus the tail.</summary>
    public long TotalSamples => StepSample(TotalSteps) + (long)(TailSeconds * SampleRate);

    public double Seconds => TotalSamples / (double)SampleRate;

    /// <summary>The sample at which a step starts. Swing moves the second eighth of each beat later and the
    /// sixteenths around it proportionally.</summary>
    public long StepSample(int step)
    {
        int beat = Scale.FloorDiv(step, 4);
        int within = Scale.FloorMod(step, 4);
        double half = 0.5 + Swing;
        double fraction = within switch { 0 => 0, 1 => half / 2, 2 => half, _ => (half + 1) / 2 };
        return (long)Math.Round((beat + fraction) * SamplesPerBeat);
    }

    /// <summary>Chart time of a step in milliseconds, rounded to 0.001 ms: far below one sample (0.045 ms), so
    /// round(time × 22.05) gives back <see cref="StepSample"/>.</summary>
    public double StepMilliseconds(int step) => Math.Round(StepSample(step) * 1000.0 / SampleRate, 3);

    public double SamplesToMilliseconds(long samples) => samples * 1000.0 / SampleRate;

    /// <summary>How long the lead holds a note before its release, in samples. The release then ends before the
    /// next step slot, so every note starts from silence (clean attacks, and the chart's hold length is this gate).</summary>
    public long LeadGateSamples(LeadNote note)
    {
        long slot = StepSample(note.Step + note.Length) - StepSample(note.Step);
        return Math.Max((long)(slot * 0.9) - LeadReleaseSamples, slot / 2);
    }

    /// <summary>Lead release time: 35 ms.</summary>
    public const long LeadReleaseSamples = SampleRate * 35 / 1000;

    public ScoreBar BarAt(int step) => Bars[Math.Clamp(step / StepsPerBar, 0, Bars.Count - 1)];
}
