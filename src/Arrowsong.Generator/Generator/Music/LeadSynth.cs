namespace Arrowsong.Content.Generator.Music;

/// <summary>
/// The singing voices: a buzzy source through two band-pass formant filters that shape a vowel, with a small scoop
/// into each note and a vibrato that grows on long notes. The opponent's voice is darker (lower formants, plain
/// sawtooth), the player's brighter (a narrow pulse and higher formants), so the two are easy to tell apart.
/// </summary>
internal static class LeadSynth
{
    private const double Level = 0.85;

    // first and second formants (Hz) of the vowels a, e, i, o, u
    private static readonly (double F1, double F2)[] Vowels = [(750, 1200), (500, 1800), (320, 2300), (520, 900), (380, 800)];

    public static void Render(MixBlock mix, long start, long gate, double midi, Singer singer, int vowel, double gain)
    {
        const int sr = Score.SampleRate;
        double formantScale = singer == Singer.Opponent ? 0.88 : 1.08;
        var (f1, f2) = Vowels[Scale.FloorMod(vowel, Vowels.Length)];
        var formant1 = new Svf();
        var formant2 = new Svf();
        var body = new Svf();
        formant1.Set(f1 * formantScale, 4, sr);
        formant2.Set(f2 * formantScale, 6, sr);
        body.Set(1800, 0.7, sr);
        double baseHz = Dsp.MidiToHz(midi);
        long release = Score.LeadReleaseSamples;
        long attack = sr * 3 / 1000;
        double phase = 0;
        if (!mix.Reaches(start, gate + release)) return;
        for (long i = 0; i < gate + release; i++)
        {
            long at = start + i;
            if (at >= mix.End) break;
            double t = i / (double)sr;
            // pitch in semitones: a scoop from half a semitone below, then a delayed 5.5 Hz vibrato
            double bend = -0.5 * Math.Exp(-t / 0.02) + 0.22 * Math.Clamp((t - 0.18) / 0.2, 0, 1) * Math.Sin(2 * Math.PI * 5.5 * t);
            double dt = baseHz * Math.Pow(2, bend / 12) / sr;
            phase = Dsp.Wrap(phase + dt);
            double source = singer == Singer.Opponent
                ? Dsp.Saw(phase, dt)
                : 0.6 * Dsp.Pulse(phase, dt, 0.35) + 0.4 * Dsp.Saw(phase, dt);
            formant1.Process(source);
            formant2.Process(source);
            body.Process(source);
            double voice = 0.6 * formant1.BandNormalized + 0.4 * formant2.BandNormalized + 0.25 * body.Low;
            double env = i < attack ? i / (double)attack
                : i < gate ? 1 - 0.2 * Math.Min(1, (i - attack) / (0.12 * sr))
                : 0.8 * (1 - (i - gate) / (double)release);
            mix.Add(at, voice * env * Level * gain);
        }
    }
}
