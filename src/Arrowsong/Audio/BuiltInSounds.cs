/*
 * Computes the game's clips as float samples and wraps them as in-memory WAV data. CreateTable and
 * CountBeep choose notes and lengths, a generator fills a buffer, and Clip encodes it. Tone,
 * Jingle and MenuTheme mix notes through Add, which takes pitch from Midi and waveform from Osc,
 * while Click and Death write their samples themselves. Nothing is cached, so each call
 * synthesizes again.
 */
using Arrowsong.Engine.Audio;

namespace Arrowsong.Audio;

/// <summary>
/// The clips of the sound table, synthesized at start-up (a few hundred milliseconds of work): a click, a looping
/// menu tune, a win jingle, a splash chime and a falling death sound. Mono, 22,050 Hz.
/// </summary>
public static class BuiltInSounds
{
    private const int Rate = 22050;

    public static SoundTable CreateTable() => new()
    {
        click = Clip("click", Click()),
        bg = Clip("menu-theme", MenuTheme()),
        win = Clip("win-jingle", Jingle([0, 4, 7, 12, 16], 0.16f, 72)),
        soundSplash = Clip("splash", Jingle([0, 7, 12], 0.22f, 67)),
        soundDeath = Clip("death", Death()),
    };

    /// <summary>A short count-in beep; higher for the last count.</summary>
    public static AudioClip CountBeep(string name, bool last) => Clip(name, Tone(last ? 88 : 76, 0.18f, 0.6f, Wave.Square));

    private static AudioClip Clip(string name, float[] samples) => AudioClip.FromBytes(name, WavEncoder.Encode(samples, Rate), ".wav");

    private enum Wave { Sine, Square, Triangle }

    /// <summary>
    /// Equal temperament around note 69 at 440 Hz: twelve steps double the frequency, so note 57
    /// gives 220 Hz.
    /// </summary>
    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>
    /// Phase counts cycles, not radians, and must not be negative because % keeps the sign. The
    /// triangle starts at its peak: phase 0 gives 1, phase 0.5 gives -1.
    /// </summary>
    private static float Osc(Wave w, float phase) => w switch
    {
        Wave.Square => phase % 1f < 0.5f ? 0.6f : -0.6f,
        Wave.Triangle => 4f * MathF.Abs(phase % 1f - 0.5f) - 1f,
        _ => MathF.Sin(phase * 2f * MathF.PI),
    };

    private static float[] Tone(int note, float seconds, float gain, Wave wave)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        Add(s, 0, note, seconds, gain, wave);
        return s;
    }

    /// <summary>Mixes one note with a quick attack and an exponential decay into the buffer.</summary>
    private static void Add(float[] buffer, int start, int note, float seconds, float gain, Wave wave)
    {
        float f = Midi(note);
        // A note that runs past the buffer's end is cut there instead of indexing out of range.
        int n = Math.Min((int)(seconds * Rate), buffer.Length - start);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            // The 5 ms ramp starts the note from zero; the decay scales with the note's length and
            // leaves about 3 % (e^-3.5) at its end.
            float env = Math.Min(1f, t / 0.005f) * MathF.Exp(-3.5f * t / seconds);
            buffer[start + i] += gain * env * Osc(wave, f * t);
        }
    }

    private static float[] Click()
    {
        var s = new float[(int)(0.04f * Rate)];
        var rng = new Random(7);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / s.Length;
            s[i] = (float)(rng.NextDouble() * 2 - 1) * 0.5f * (1 - t) * (1 - t) + 0.3f * MathF.Sin(i * 2 * MathF.PI * 1800f / Rate) * (1 - t);
        }
        return s;
    }

    private static float[] Jingle(int[] steps, float stepSeconds, int root)
    {
        // The extra 0.8 s holds the long last note: five steps of 0.16 s make a 1.6 s buffer, and
        // that note runs from 0.64 to 1.54 s.
        var s = new float[(int)((steps.Length * stepSeconds + 0.8f) * Rate)];
        for (int i = 0; i < steps.Length; i++)
            Add(s, (int)(i * stepSeconds * Rate), root + steps[i], i == steps.Length - 1 ? 0.9f : stepSeconds * 1.5f, 0.35f, Wave.Triangle);
        return s;
    }

    private static float[] Death()
    {
        const float seconds = 1.1f;
        var s = new float[(int)(seconds * Rate)];
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float f = 330f * MathF.Pow(0.25f, t / seconds);
            // Adding up f / Rate makes the pitch follow f as it falls from 330 to 82.5 Hz; f * t
            // would not, because f itself changes with t.
            phase += f / Rate;
            s[i] = 0.4f * Osc(Wave.Square, phase) * (1 - t / seconds);
        }
        return s;
    }

    /// <summary>Eight bars at 112 BPM in A minor: bass, chords and a small lead, looping cleanly.</summary>
    private static float[] MenuTheme()
    {
        const float bpm = 112f;
        float beat = 60f / bpm;
        int bars = 8;
        var s = new float[(int)(bars * 4 * beat * Rate)];
        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]]; // Am F C G
        int[] lead = [76, 74, 72, 71, 72, 74, 76, 79, 77, 76, 74, 72, 74, 72, 71, 69];
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % 4];
            int barStart = (int)(bar * 4 * beat * Rate);
            for (int b = 0; b < 4; b++)
            {
                int at = barStart + (int)(b * beat * Rate);
                Add(s, at, chord[0] - 12, beat * 0.9f, 0.28f, Wave.Triangle);          // bass on each beat
                foreach (var note in chord) Add(s, at + (int)(beat * 0.5f * Rate), note, beat * 0.45f, 0.07f, Wave.Square); // off-beat chords
            }
            // Two notes a bar use the 16 lead entries once in eight bars. The second ends at beat
            // 3.8 and the last chord at 3.95, so the loop point cuts no note.
            for (int k = 0; k < 2; k++)
                Add(s, barStart + (int)(k * 2 * beat * Rate), lead[(bar * 2 + k) % lead.Length], beat * 1.8f, 0.16f, Wave.Sine);
        }
        float peak = 0;
        foreach (var v in s) peak = Math.Max(peak, Math.Abs(v));
        // Overlapping notes add up, so a mix peaking above 0.9 is scaled down to 0.9; a quieter
        // one stays unchanged.
        if (peak > 0.9f) for (int i = 0; i < s.Length; i++) s[i] *= 0.9f / peak;
        return s;
    }
}
