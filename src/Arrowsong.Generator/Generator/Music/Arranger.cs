/*
 * Fills the score's drum, bass, chord and arpeggio lists from its bars and sections, which must be
 * laid out before Write is called. Write walks the bars in order and hands each to Drums, Bass and
 * Harmony, with positions counted in steps from the start of the song. Energy sets how busy a bar
 * is, and drums and bass both read it so that they thin out together. Harmony returns its voicing,
 * which the next bar needs to place its own chord.
 */
namespace Arrowsong.Content.Generator.Music;

/// <summary>
/// Writes the accompaniment under the melody: drums from the groove patterns (sparse in the intro and the bridge,
/// busiest in the chorus, a fill at the end of each section and a crash on each new section), the bass on the
/// chord roots, sustained chords, chorus stabs and an arpeggio where the style has one, and a held final chord.
/// </summary>
internal static class Arranger
{
    public static void Write(Score score, MusicStyle style, bool tutorial)
    {
        // Empty for the first bar, which makes Voice fall back on its fixed starting pitches.
        int[] previousVoicing = [];
        foreach (var bar in score.Bars)
        {
            var section = score.Sections[bar.SectionIndex];
            int inSection = bar.Index - section.FirstBar;
            bool lastOfSection = inSection == section.Bars - 1;
            bool finalBar = bar.Index == score.Bars.Count - 1;
            int at = bar.Index * Score.StepsPerBar;

            Drums(score, style, bar, section, inSection, lastOfSection, finalBar, at, tutorial);
            Bass(score, style, bar, section, inSection, finalBar, at, tutorial);
            previousVoicing = Harmony(score, style, bar, section, inSection, finalBar, at, previousVoicing, tutorial);
        }
        // Hits are added pattern first and fill last, so a fill's step 12 follows the pattern's
        // step 15 until this sort. The sort is not stable: hits on the same step may come out in
        // any order.
        score.Drums.Sort((a, b) => a.Step.CompareTo(b.Step));
    }

    /// <summary>
    /// Gives the pattern level for GroovePatterns.Get; -1 means no pattern at all and must be
    /// caught before that call. Half the intro rounds down: of 5 bars the first 2 are sparse, and a
    /// 1-bar intro has no sparse part.
    /// </summary>
    private static int Energy(ScoreBar bar, ScoreSection section, int inSection, bool tutorial) => bar.Kind switch
    {
        SectionKind.Intro => inSection < section.Bars / 2 ? -1 : 0,
        SectionKind.Bridge => 0,
        SectionKind.Chorus => tutorial ? 1 : 2,
        _ => 1,
    };

    private static void Drums(Score score, MusicStyle style, ScoreBar bar, ScoreSection section, int inSection,
        bool lastOfSection, bool finalBar, int at, bool tutorial)
    {
        if (finalBar)
        {
            score.Drums.Add(new DrumHit(at, DrumKind.Kick, 1f));
            score.Drums.Add(new DrumHit(at, DrumKind.Crash, 1f));
            return;
        }
        // A crash marks the first bar of a section, except at the very start of the song.
        if (inSection == 0 && bar.Index > 0) score.Drums.Add(new DrumHit(at, DrumKind.Crash, bar.Kind == SectionKind.Chorus ? 0.9f : 0.6f));

        int energy = Energy(bar, section, inSection, tutorial);
        if (energy < 0)
        {
            // the first half of the intro: a ticking hat over the chords
            for (int s = 0; s < 16; s += 4) score.Drums.Add(new DrumHit(at + s, DrumKind.ClosedHat, s == 0 ? 0.8f : 0.55f));
            return;
        }
        var p = GroovePatterns.Get(style.Groove, energy);
        // A fill takes over steps 12 to 15, so the pattern's snare is left out there and the two
        // do not double.
        bool fill = lastOfSection && bar.Kind != SectionKind.Outro && !tutorial;
        // The later half of the intro plays without the pattern's snare, yet its last bar still
        // gets the snare run below, in tutorials too.
        bool introBuild = bar.Kind == SectionKind.Intro;
        for (int s = 0; s < 16; s++)
        {
            AddHits(score, p.Kick[s], at + s, DrumKind.Kick, 1f);
            if (!introBuild && !(fill && s >= 12))
                AddHits(score, p.Snare[s], at + s, p.RimForSnare ? DrumKind.Rim : DrumKind.Snare, 0.9f);
            AddHits(score, p.Hat[s], at + s, DrumKind.ClosedHat, s % 4 == 0 ? 0.8f : 0.6f);
            AddHits(score, p.OpenHat[s], at + s, DrumKind.OpenHat, 0.6f);
        }
        if (fill || (introBuild && lastOfSection))
        {
            // Up to 130 BPM the run has four hits, at 0.55, 0.67, 0.79 and 0.91; faster songs get
            // two, at 0.55 and 0.79.
            int stride = score.Bpm <= 130 ? 1 : 2;
            for (int s = 12; s < 16; s += stride)
                score.Drums.Add(new DrumHit(at + s, DrumKind.Snare, 0.55f + 0.12f * (s - 12)));
        }
    }

    /// <summary>
    /// In a drum pattern 'x' is a full hit and 'o' a soft one at 55 percent; other characters are
    /// rests.
    /// </summary>
    private static void AddHits(Score score, char c, int step, DrumKind kind, float velocity)
    {
        if (c == 'x') score.Drums.Add(new DrumHit(step, kind, velocity));
        else if (c == 'o') score.Drums.Add(new DrumHit(step, kind, velocity * 0.55f));
    }

    private static void Bass(Score score, MusicStyle style, ScoreBar bar, ScoreSection section, int inSection,
        bool finalBar, int at, bool tutorial)
    {
        int root = IntoRange(score.Scale.Midi(score.TonicMidi, bar.ChordDegree), 36);
        // Four scale steps above the root is the chord's fifth. It is folded into its own octave,
        // 38 to 49, so it can land below the root: root 43 with fifth 50 plays 38.
        int fifth = IntoRange(score.Scale.Midi(score.TonicMidi, bar.ChordDegree + 4), 38);
        if (finalBar)
        {
            score.Bass.Add(new BassNote(at, 16, root, 1f));
            return;
        }
        int energy = Energy(bar, section, inSection, tutorial);
        if (energy < 0) return; // the bass comes in half way through the intro
        string pattern = GroovePatterns.Get(style.Groove, energy).Bass;
        for (int s = 0; s < 16; s++)
        {
            char c = pattern[s];
            if (c == '.') continue;
            // A note lasts until the next one or the end of the bar, but at most 4 steps. In
            // "x..o............" the first lasts 3 steps and the second is cut from 13 to 4.
            int next = s + 1;
            while (next < 16 && pattern[next] == '.') next++;
            // Here 'o' means an octave up, not a soft hit as in the drum patterns.
            int midi = c switch { 'o' => root + 12, 'f' => fifth, _ => root };
            score.Bass.Add(new BassNote(at + s, Math.Min(next - s, 4), midi, s % 4 == 0 ? 1f : 0.8f));
        }
    }

    private static int[] Harmony(Score score, MusicStyle style, ScoreBar bar, ScoreSection section, int inSection,
        bool finalBar, int at, int[] previous, bool tutorial)
    {
        var voicing = Voice(score, bar.ChordDegree, previous);
        // the last chord rings into the tail
        int length = finalBar ? Score.StepsPerBar * 2 : Score.StepsPerBar;
        score.Chords.Add(new ChordHit(at, length, voicing, Stab: false));

        if (finalBar || tutorial) return voicing;
        // Stabs fall on steps 2, 6, 10 and 14, between the beats, an octave above the sustained
        // chord.
        if (style.ChorusStabs && bar.Kind == SectionKind.Chorus)
            for (int s = 2; s < 16; s += 4)
                score.Chords.Add(new ChordHit(at + s, 1, voicing.Select(m => m + 12).ToArray(), Stab: true));
        // The intro's arpeggio enters at the same half-way bar as the bass. The outro has none.
        bool arp = style.Arpeggio && bar.Kind is SectionKind.Verse or SectionKind.Chorus or SectionKind.Bridge
                   || (style.Arpeggio && bar.Kind == SectionKind.Intro && inSection >= section.Bars / 2);
        if (arp)
        {
            int stride = score.Bpm <= 130 ? 1 : 2;
            int[] order = [0, 1, 2, 3, 2, 1];
            int i = 0;
            for (int s = 0; s < 16; s += stride, i++)
            {
                int k = order[i % order.Length];
                // A triad has no fourth voice, so index 3 plays the lowest voice two octaves up:
                // 55, 59, 62 climbs as 67, 71, 74, 79.
                int midi = k < voicing.Length ? voicing[k] + 12 : voicing[0] + 24;
                score.Arp.Add(new ArpNote(at + s, stride, midi));
            }
        }
        return voicing;
    }

    /// <summary>Triad voicing around G3, below the melody, each voice moved to the octave nearest the same voice of the previous
    /// chord so the chords move smoothly.</summary>
    private static int[] Voice(Score score, int chordDegree, int[] previous)
    {
        var triad = Scale.Triad(chordDegree);
        var voices = new int[triad.Length];
        for (int i = 0; i < triad.Length; i++)
        {
            int pitch = score.Scale.Midi(score.TonicMidi, triad[i]);
            // Without a previous chord the voices aim at 55, 59 and 63. The loops below shift by
            // octaves until the pitch is within 6 semitones of its target.
            int target = previous.Length == triad.Length ? previous[i] : 55 + 4 * i;
            while (pitch - target > 6) pitch -= 12;
            while (target - pitch > 6) pitch += 12;
            voices[i] = Math.Clamp(pitch, 48, 70);
        }
        // Keeps index 0 the lowest voice, which the arpeggio and the next bar's voice-by-voice
        // comparison rely on.
        Array.Sort(voices);
        return voices;
    }

    /// <summary>
    /// Shifts by whole octaves into low to low + 11, keeping the note name: 60 with low 36 becomes
    /// 36.
    /// </summary>
    private static int IntoRange(int midi, int low)
    {
        while (midi < low) midi += 12;
        while (midi >= low + 12) midi -= 12;
        return midi;
    }
}
