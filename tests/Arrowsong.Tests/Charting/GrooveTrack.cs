namespace Arrowsong.Tests.Charting;

/// <summary>
/// A drummed groove with known beats: a kick (a low thump) on one and three, a snare (noise over a low tone) on two
/// and four, closed hats on every eighth or sixteenth; or, with <paramref name="Syncopated"/>, a kick on every beat
/// under loud bright chords every three sixteenths (three against four, no triplets). Beat k sounds at
/// <see cref="BeatTime"/>(k). With <paramref name="OffBeatBass"/>, four on the floor instead: a kick on every beat, a
/// clap on two and four, an open hat and a bass note on every "and". With <paramref name="Lead"/>, a lead over the drums: on even bars a note held for
/// two beats from the downbeat (<see cref="HeldNotes"/>), on odd bars a short note on every beat.
/// </summary>
internal sealed record GrooveTrack(double Bpm, double Seconds, int HatsPerBeat = 2, bool Syncopated = false, int Rate = 22050, double Start = 0.5,
    bool Lead = false, bool OffBeatBass = false)
{
    public const double HeldBeats = 2;

    /// <summary>The lead's held notes as (start, end) in seconds.</summary>
    public List<(double Start, double End)> HeldNotes()
    {
        var notes = new List<(double, double)>();
        for (int bar = 0; BeatTime(4 * bar + 4) < Seconds - 0.2; bar += 2)
            notes.Add((BeatTime(4 * bar), BeatTime(4 * bar) + HeldBeats * Period));
        return notes;
    }

    public double Period => 60 / Bpm;

    public double BeatTime(int k) => Start + k * Period;

    public List<double> Beats()
    {
        var beats = new List<double>();
        for (int k = 0; BeatTime(k) < Seconds - 0.2; k++) beats.Add(BeatTime(k));
        return beats;
    }

    public float[] Render()
    {
        var x = new float[(int)(Seconds * Rate)];
        var noise = new Random(7);
        for (int k = 0; BeatTime(k) < Seconds - 0.2; k++)
        {
            double t = BeatTime(k);
            if (Syncopated)
            {
                Tone(x, t, 55, 0.7, 0.08);
                continue;
            }
            if (OffBeatBass)
            {
                // the kick's beater click reaches across the band
                Tone(x, t, 55, 0.8, 0.08);
                Noise(x, t, 0.5, 0.01, noise);
                if (k % 2 == 1) Noise(x, t, 0.4, 0.05, noise);
                Noise(x, t + Period / 2, 0.1, 0.06, noise);
                Tone(x, t + Period / 2, 82.4, 0.8, 0.12);
                continue;
            }
            if (k % 2 == 0) Tone(x, t, 55, 0.8, 0.08);
            else
            {
                Tone(x, t, 180, 0.3, 0.05);
                Noise(x, t, 0.45, 0.06, noise);
            }
            for (int h = 0; h < HatsPerBeat; h++) Noise(x, t + h * Period / HatsPerBeat, 0.12, 0.015, noise);
        }
        if (Syncopated)
        {
            // bright chords every dotted eighth, restarting on each bar
            double sixteenth = Period / 4;
            for (double bar = Start; bar < Seconds - 0.2; bar += 4 * Period)
                for (int s = 0; s < 16; s += 3)
                    foreach (double hz in (ReadOnlySpan<double>)[660, 880, 1320])
                        Tone(x, bar + s * sixteenth, hz, 0.35, 0.06);
        }
        if (Lead)
        {
            ReadOnlySpan<double> pitches = [523.25, 659.26, 587.33, 783.99];
            for (int bar = 0; BeatTime(4 * bar + 4) < Seconds - 0.2; bar++)
            {
                double hz = pitches[bar % pitches.Length];
                if (bar % 2 == 0) Held(x, BeatTime(4 * bar), hz, 0.3, HeldBeats * Period);
                else for (int b = 0; b < 4; b++) Held(x, BeatTime(4 * bar + b), pitches[(bar + b) % pitches.Length], 0.3, 0.12);
            }
        }
        return x;
    }

    /// <summary>A tone at an even level for <paramref name="seconds"/>, with 5 ms to rise and 20 ms to fall.</summary>
    private void Held(float[] x, double time, double hz, double amplitude, double seconds)
    {
        int at = (int)Math.Round(time * Rate), length = (int)(seconds * Rate), rise = Rate / 200, fall = Rate / 50;
        for (int i = 0; i < length && at + i < x.Length; i++)
        {
            double level = Math.Min(1, Math.Min(i / (double)rise, (length - i) / (double)fall));
            x[at + i] += (float)(amplitude * level * Math.Sin(2 * Math.PI * hz * i / Rate));
        }
    }

    private void Tone(float[] x, double time, double hz, double amplitude, double decay)
    {
        int at = (int)Math.Round(time * Rate), length = (int)(4 * decay * Rate);
        for (int i = 0; i < length && at + i < x.Length; i++)
            x[at + i] += (float)(amplitude * Math.Exp(-i / (decay * Rate)) * Math.Sin(2 * Math.PI * hz * i / Rate));
    }

    private void Noise(float[] x, double time, double amplitude, double decay, Random random)
    {
        int at = (int)Math.Round(time * Rate), length = (int)(4 * decay * Rate);
        for (int i = 0; i < length && at + i < x.Length; i++)
            x[at + i] += (float)(amplitude * Math.Exp(-i / (decay * Rate)) * (random.NextDouble() * 2 - 1));
    }
}
