/*
 * Adds one bass note to a mix block, running phase, filter and envelope from the note's own first
 * sample, so their state depends on the note and not on the block.
 */
namespace Arrowsong.Content.Generator.Music;

/// <summary>Bass: a sawtooth and a sine under a low-pass whose cutoff falls after each attack.</summary>
internal static class BassSynth
{
    private const double Level = 0.34;

    public static void Render(MixBlock mix, long start, long gate, double midi, double velocity)
    {
        const int sr = Score.SampleRate;
        double hz = Dsp.MidiToHz(midi);
        double dt = hz / sr;
        long release = (long)(0.03 * sr);
        var filter = new Svf();
        double phase = 0;
        if (!mix.Reaches(start, gate + release)) return;
        for (long i = 0; i < gate + release; i++)
        {
            long at = start + i;
            if (at >= mix.End) break;
            double t = i / (double)sr;
            // The cutoff falls from 900 Hz towards 200 Hz, refreshed every 16 samples; i = 0 sets
            // it before the first Process.
            if (i % 16 == 0) filter.Set(200 + 700 * Math.Exp(-t / 0.07), 1.0, sr);
            phase = Dsp.Wrap(phase + dt);
            filter.Process(0.7 * Dsp.Saw(phase, dt) + 0.6 * Dsp.Sine(phase));
            // Release starts from 0.85, the level the sag reaches after 0.1 s.
            double env = Math.Min(1, t / 0.003) * (i < gate ? 1 - 0.15 * Math.Min(1, t / 0.1) : 0.85 * (1 - (i - gate) / (double)release));
            mix.Add(at, filter.Low * env * Level * velocity);
        }
    }
}
