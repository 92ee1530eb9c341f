namespace Arrowsong.Tests.Charting;

/// <summary>
/// Short synthetic recordings with known beats: a tone burst (sharp attack, 60 ms decay) on every beat, softer
/// ones on the off-beat eighths (delayed by the swing) and, if asked, softer still on the sixteenths; nothing in
/// the silent stretches. Beat k sounds at <see cref="BeatTime"/>(k). From the first beat at or after
/// <paramref name="StepAt"/> s the tempo is <paramref name="StepBpm"/>, when one is given.
/// </summary>
internal sealed record ClickTrack(double Bpm, double Seconds, double Swing = 0, bool Sixteenths = false, double SilenceFrom = 0, double SilenceTo = 0,
    int Rate = 22050, double Start = 0.5, double StepAt = 0, double StepBpm = 0)
{
    public double Period => 60 / Bpm;

    public double BeatTime(int k)
    {
        double t = Start + k * Period;
        if (StepBpm <= 0 || t < StepAt) return t;
        int first = (int)Math.Ceiling((StepAt - Start) / Period - 1e-9);
        return Start + first * Period + (k - first) * 60 / StepBpm;
    }

    /// <summary>The length of beat k, up to the next beat.</summary>
    public double PeriodAt(int k) => BeatTime(k + 1) - BeatTime(k);

    public bool IsSilent(double t) => t >= SilenceFrom && t < SilenceTo;

    /// <summary>The beats that sound, in seconds.</summary>
    public List<double> Beats()
    {
        var beats = new List<double>();
        for (int k = 0; BeatTime(k) < Seconds - 0.1; k++)
            if (!IsSilent(BeatTime(k))) beats.Add(BeatTime(k));
        return beats;
    }

    /// <summary>Beat pitches climb a scale over each bar, so lanes have a melody to follow.</summary>
    public float[] Render()
    {
        var x = new float[(int)(Seconds * Rate)];
        for (int k = 0; BeatTime(k) < Seconds - 0.1; k++)
        {
            double t = BeatTime(k);
            if (IsSilent(t)) continue;
            double[] scale = [440, 554.4, 659.3, 880];
            Burst(x, t, scale[k % 4], 0.8);
            double period = PeriodAt(k);
            Burst(x, t + (0.5 + Swing) * period, 330, 0.4);
            if (Sixteenths)
            {
                double half = 0.5 + Swing;
                Burst(x, t + half / 2 * period, 1320, 0.2);
                Burst(x, t + (half + 1) / 2 * period, 1320, 0.2);
            }
        }
        return x;
    }

    private void Burst(float[] x, double time, double hz, double amplitude)
    {
        if (IsSilent(time)) return;
        int at = (int)Math.Round(time * Rate), length = (int)(0.06 * Rate);
        for (int i = 0; i < length && at + i < x.Length; i++)
            x[at + i] += (float)(amplitude * Math.Exp(-i / (0.015 * Rate)) * Math.Sin(2 * Math.PI * hz * i / Rate));
    }
}
