/*
 * Adds chords and arpeggio plucks to a mix block, one note at a time, each summed onto what is
 * there. A chord's notes go to either a sustained or a short voice, while plucks enter separately.
 * Each voice builds its phase and filter anew, runs from its own first sample and stops at the
 * block's end, so calls share no state except the mix.
 */
namespace Arrowsong.Content.Generator.Music;

/// <summary>The chord instrument (sustained pad or short stab) and the arpeggio pluck.</summary>
internal static class ChordSynth
{
    private const double PadLevel = 0.055, StabLevel = 0.08, ArpLevel = 0.07;

    public static void RenderChord(MixBlock mix, long start, long length, int[] midis, bool stab, PadTone tone)
    {
        for (int v = 0; v < midis.Length; v++)
        {
            // A stab rings for a fixed 0.25 s, so length and tone only affect pads. Levels are not
            // divided by the number of notes, so larger chords come out louder.
            if (stab) Stab(mix, start, midis[v]);
            else Pad(mix, start, length, midis[v], tone, v);
        }
    }

    private static void Pad(MixBlock mix, long start, long length, int midi, PadTone tone, int voice)
    {
        const int sr = Score.SampleRate;
        // For a 440 Hz note the oscillators run at about 441.5 and 438.5 Hz, which beats some
        // three times a second.
        double hz = Dsp.MidiToHz(midi);
        // two oscillators 6 cents apart beat slowly against each other: the warmth of a pad
        double dtA = hz * Math.Pow(2, 6 / 1200.0) / sr, dtB = hz * Math.Pow(2, -6 / 1200.0) / sr;
        // Offsets by voice keep the notes of a chord from starting in phase. Voice 3 starts phaseB
        // at 1.20, which the first Wrap brings back into 0..1.
        double phaseA = 0.13 * voice, phaseB = 0.57 + 0.21 * voice;
        long attack = (long)(0.06 * sr), release = (long)(0.22 * sr);
        var filter = new Svf();
        filter.Set(tone == PadTone.WarmSaw ? 1300 : 2600, 0.7, sr);
        // the sine-based tones keep all their energy through the filter; level them with the filtered saw
        double toneLevel = tone == PadTone.WarmSaw ? 1 : 0.55;
        if (!mix.Reaches(start, length + release)) return;
        for (long i = 0; i < length + release; i++)
        {
            long at = start + i;
            if (at >= mix.End) break;
            phaseA = Dsp.Wrap(phaseA + dtA);
            phaseB = Dsp.Wrap(phaseB + dtB);
            // Whole-number multiples of a phase stay continuous when it wraps: 0.75 * 2 = 1.5
            // becomes 0.5.
            double x = tone switch
            {
                PadTone.Organ => 0.6 * Dsp.Sine(phaseA) + 0.3 * Dsp.Sine(Dsp.Wrap(phaseA * 2)) + 0.2 * Dsp.Sine(Dsp.Wrap(phaseB * 3)),
                PadTone.Glass => 0.7 * Dsp.Triangle(phaseA) + 0.3 * Dsp.Sine(Dsp.Wrap(phaseB * 2)),
                _ => 0.5 * (Dsp.Saw(phaseA, dtA) + Dsp.Saw(phaseB, dtB)),
            };
            filter.Process(x);
            // The fade begins at length, so a pad sounds 0.22 s beyond it.
            double env = i < attack ? i / (double)attack : i < length ? 1 : 1 - (i - length) / (double)release;
            mix.Add(at, filter.Low * env * PadLevel * toneLevel);
        }
    }

    private static void Stab(MixBlock mix, long start, int midi)
    {
        const int sr = Score.SampleRate;
        double hz = Dsp.MidiToHz(midi), dt = hz / sr, phase = 0;
        var filter = new Svf();
        // By 0.25 s the decay is down to about 3 %, so the cut is small.
        int n = (int)(0.25 * sr);
        if (!mix.Reaches(start, n)) return;
        for (int i = 0; i < n; i++)
        {
            long at = start + i;
            if (at >= mix.End) break;
            double t = i / (double)sr;
            if (i % 16 == 0) filter.Set(900 + 2200 * Math.Exp(-t / 0.05), 0.9, sr);
            phase = Dsp.Wrap(phase + dt);
            filter.Process(Dsp.Saw(phase, dt));
            mix.Add(at, filter.Low * Math.Min(1, t / 0.002) * Math.Exp(-t / 0.07) * StabLevel);
        }
    }

    public static void RenderArp(MixBlock mix, long start, int midi)
    {
        const int sr = Score.SampleRate;
        double hz = Dsp.MidiToHz(midi), dt = hz / sr, phase = 0;
        var filter = new Svf();
        // Set once, because the pluck's cutoff stays fixed; only its amplitude decays.
        filter.Set(2800, 0.8, sr);
        int n = (int)(0.3 * sr);
        if (!mix.Reaches(start, n)) return;
        for (int i = 0; i < n; i++)
        {
            long at = start + i;
            if (at >= mix.End) break;
            double t = i / (double)sr;
            phase = Dsp.Wrap(phase + dt);
            filter.Process(Dsp.Pulse(phase, dt, 0.25));
            mix.Add(at, filter.Low * Math.Min(1, t / 0.002) * Math.Exp(-t / 0.09) * ArpLevel);
        }
    }
}
