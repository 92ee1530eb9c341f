namespace Arrowsong.Tests.Charting;

/// <summary>
/// A drummed groove with known beats: a kick (a low thump) on one and three, a snare (noise over a low tone) on two
/// and four, closed hats on every eighth or sixteenth; or, with <paramref name="Syncopated"/>, a kick on every beat
/// under loud bright chords every three sixteenths (three against four, no triplets). Beat k sounds at
/// <see cref="BeatTime"/>(k).
/// </summary>
internal sealed record GrooveTrack(double Bpm, double Seconds, int HatsPerBeat = 2, bool Syncopated = false, int Rate = 22050, double Start = 0.5)
{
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
        return x;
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
