/*
 * Adds one drum hit to a mix block, building it from sine tones, filtered noise or both. The kind
 * first picks a duration and level, then the filter settings, and finally the formula run for each
 * sample. Noise, filters and phase are created per call and advance sample by sample, so the loop
 * has to start at the hit's beginning even when the block begins later.
 */
namespace Arrowsong.Content.Generator.Music;

/// <summary>Synthesized drum hits, mixed into a buffer. Levels are linear amplitudes before the final normalize.</summary>
internal static class DrumSynth
{
    public static void Render(MixBlock mix, long start, DrumKind kind, double velocity, uint seed)
    {
        const int sr = Score.SampleRate;
        var noise = new Noise(seed);
        var hp = new Svf();
        var bp = new Svf();
        (double seconds, double level) = kind switch
        {
            DrumKind.Kick => (0.45, 0.5),
            DrumKind.Snare => (0.32, 0.3),
            DrumKind.Rim => (0.08, 0.22),
            DrumKind.ClosedHat => (0.09, 0.08),
            DrumKind.OpenHat => (0.45, 0.05),
            DrumKind.Crash => (2.6, 0.07),
            DrumKind.Impact => (1.6, 0.45),
            _ => (0.1, 0),
        };
        // Cutoffs do not move during a hit, so they are set once here. The kick uses no filter,
        // and each kind below processes just the filters set for it.
        switch (kind)
        {
            case DrumKind.Snare: hp.Set(1500, 0.7, sr); break;
            case DrumKind.Rim: bp.Set(1900, 2.5, sr); break;
            case DrumKind.ClosedHat: hp.Set(7000, 0.8, sr); break;
            case DrumKind.OpenHat: hp.Set(6000, 0.8, sr); break;
            case DrumKind.Crash: hp.Set(3500, 0.7, sr); break;
            case DrumKind.Impact: hp.Set(3000, 0.7, sr); bp.Set(180, 0.8, sr); break;
        }
        // The duration only cuts off the exponential decay: a crash is down to about 1 % after 2.6
        // s.
        int n = (int)(seconds * sr);
        if (!mix.Reaches(start, n)) return;
        double phase = 0;
        double gain = level * velocity;
        for (int i = 0; i < n; i++)
        {
            long at = start + i;
            // With start = -100 the first 100 samples are skipped. The envelope time t still
            // counts them, but phase, noise and filters do not advance.
            if (at < 0) continue;
            if (at >= mix.End) break;
            double t = i / (double)sr;
            double v;
            switch (kind)
            {
                case DrumKind.Kick:
                {
                    // a falling sine: the pitch drop is the punch
                    double f = 48 + 120 * Math.Exp(-t / 0.035);
                    // Since f changes with time, the phase is accumulated; a sine of f * t would
                    // give the wrong pitch during the drop from 168 to 48 Hz.
                    phase = Dsp.Wrap(phase + f / sr);
                    v = Dsp.Sine(phase) * Math.Exp(-t / 0.16) + noise.Next() * 0.3 * Math.Exp(-t / 0.002);
                    break;
                }
                case DrumKind.Snare:
                {
                    double f = 190 - 20 * t;
                    phase = Dsp.Wrap(phase + f / sr);
                    hp.Process(noise.Next());
                    // The tone fades faster (40 ms) than the noise (75 ms), so the tail is mostly
                    // noise.
                    v = 0.5 * Dsp.Sine(phase) * Math.Exp(-t / 0.04) + 0.8 * hp.High * Math.Exp(-t / 0.075);
                    break;
                }
                case DrumKind.Rim:
                {
                    phase = Dsp.Wrap(phase + 820.0 / sr);
                    bp.Process(noise.Next());
                    v = (0.6 * Dsp.Sine(phase) + 0.8 * bp.BandNormalized) * Math.Exp(-t / 0.018);
                    break;
                }
                case DrumKind.ClosedHat:
                    hp.Process(noise.Next());
                    v = hp.High * Math.Exp(-t / 0.018);
                    break;
                case DrumKind.OpenHat:
                    hp.Process(noise.Next());
                    v = hp.High * Math.Exp(-t / 0.14);
                    break;
                case DrumKind.Crash:
                    hp.Process(noise.Next());
                    // The 2 ms ramp starts the crash from zero rather than at full level.
                    v = hp.High * Math.Exp(-t / 0.55) * Math.Min(1, t / 0.002);
                    break;
                case DrumKind.Impact:
                {
                    // a deep boom under a burst of noise and a cymbal wash
                    double f = 35 + 45 * Math.Exp(-t / 0.08);
                    phase = Dsp.Wrap(phase + f / sr);
                    // Both filters take the same noise sample; a second Next() would feed them
                    // different noise.
                    double x = noise.Next();
                    hp.Process(x);
                    bp.Process(x);
                    v = Dsp.Sine(phase) * Math.Exp(-t / 0.45)
                        + 0.5 * bp.BandNormalized * Math.Exp(-t / 0.25)
                        + 0.25 * hp.High * Math.Exp(-t / 0.6);
                    break;
                }
                // Other kinds have level 0 and add silence for 0.1 s.
                default:
                    v = 0;
                    break;
            }
            mix.Add(at, v * gain);
        }
    }
}
