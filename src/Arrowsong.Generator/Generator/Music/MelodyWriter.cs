namespace Arrowsong.Content.Generator.Music;

/// <summary>
/// Writes the lead melody, phrase by phrase. Each kind of section (verse, chorus, bridge) gets one motif (a bar of
/// rhythm and a contour of scale steps) that every phrase of that kind reuses, so choruses come back recognisably.
/// The player's answer repeats the opponent's rhythm and contour over its own chords; the call ends open (on a
/// chord tone that is not the tonic), the answer closes on the tonic where the chord allows.
/// </summary>
internal static class MelodyWriter
{
    private const int LowestDegree = -2, HighestDegree = 9;

    private sealed class Motif
    {
        public required List<(int Step, int Length)> RhythmA { get; init; }
        public required List<(int Step, int Length)> RhythmB { get; init; }
        public List<int> Intervals { get; } = new();
        public int StartDegree { get; init; }
    }

    public static void Write(Score score, bool tutorial, bool opponentLow, SeededRandom rng)
    {
        int minGap = tutorial ? 4 : score.Bpm <= 125 ? 1 : 2;
        // a deep voice sings an octave down, but only where that keeps its lowest notes above C3
        opponentLow &= score.TonicMidi >= 64;
        var motifs = new Dictionary<SectionKind, Motif>();
        int[] callIntervalsStart = new int[score.Phrases.Count];
        ScorePhrase? lastCall = null;
        int lastCallStart = 0;

        foreach (var phrase in score.Phrases)
        {
            double density = tutorial ? 0.15 : phrase.Kind switch
            {
                SectionKind.Chorus => 0.9,
                SectionKind.Bridge => 0.2,
                _ => 0.55,
            };
            if (!motifs.TryGetValue(phrase.Kind, out var motif))
            {
                var a = MotifRhythm(density, minGap, tutorial, rng);
                motif = new Motif
                {
                    RhythmA = a,
                    RhythmB = Vary(a, density, minGap, tutorial, rng),
                    StartDegree = rng.Between(2, 4),
                };
                motifs[phrase.Kind] = motif;
            }

            var rhythm = PhraseRhythm(phrase, motif, tutorial, rng);
            bool answer = phrase.Singer == Singer.Player;
            int start = answer && lastCall is not null && rng.Chance(0.7) ? lastCallStart : motif.StartDegree + (answer ? rng.Pick([-2, 2]) : 0);
            var degrees = Pitches(score, phrase, rhythm, motif, start, answer, rng);
            if (!answer) { lastCall = phrase; lastCallStart = degrees[0]; }

            for (int i = 0; i < rhythm.Count; i++)
            {
                int step = phrase.FirstBar * Score.StepsPerBar + rhythm[i].Step;
                int midi = score.Scale.Midi(score.TonicMidi, degrees[i]);
                if (phrase.Singer == Singer.Opponent && opponentLow) midi -= 12;
                int? harmony = null;
                bool cadence = i == rhythm.Count - 1;
                if (!tutorial && phrase.Kind == SectionKind.Chorus && rhythm[i].Length >= 4 &&
                    (cadence ? rng.Chance(0.5) : rng.Chance(0.1)))
                    harmony = score.Scale.Midi(score.TonicMidi, degrees[i] - 2) - (phrase.Singer == Singer.Opponent && opponentLow ? 12 : 0);
                score.Lead.Add(new LeadNote(step, rhythm[i].Length, midi, phrase.Singer, phrase.Index, rng.Next(5)) { HarmonyMidi = harmony });
            }
        }
        score.Lead.Sort((x, y) => x.Step.CompareTo(y.Step));
    }

    /// <summary>One bar of rhythm from the cells; starts on the downbeat.</summary>
    private static List<(int, int)> MotifRhythm(double density, int minGap, bool tutorial, SeededRandom rng)
    {
        for (int attempt = 0; ; attempt++)
        {
            var notes = new List<(int, int)>();
            int beat = 0;
            while (beat < 4)
            {
                var cell = PickCell(density, minGap, tutorial, beat, first: beat == 0, rng);
                foreach (var (offset, length) in cell.Notes) notes.Add((beat * 4 + offset, length));
                beat += cell.Beats;
            }
            // a motif needs something to sing: at least two notes (one in a lesson), or we draw again
            if (notes.Count >= (tutorial ? 1 : 2) || attempt > 20) return notes;
        }
    }

    private static List<(int, int)> Vary(List<(int, int)> rhythm, double density, int minGap, bool tutorial, SeededRandom rng)
    {
        // redraw one later beat of the bar
        int beat = rng.Between(1, 3);
        var cell = PickCell(density, minGap, tutorial, beat, first: false, rng, maxBeats: 1);
        var varied = rhythm.Where(n => n.Item1 / 4 != beat && !(n.Item1 < beat * 4 && n.Item1 + n.Item2 > beat * 4)).ToList();
        foreach (var (offset, length) in cell.Notes) varied.Add((beat * 4 + offset, length));
        varied.Sort((x, y) => x.Item1.CompareTo(y.Item1));
        return varied.Count > 0 ? varied : rhythm;
    }

    private static RhythmCell PickCell(double density, int minGap, bool tutorial, int beat, bool first, SeededRandom rng, int maxBeats = 2)
    {
        var cells = RhythmCell.All;
        Span<double> weights = stackalloc double[cells.Length];
        for (int i = 0; i < cells.Length; i++)
        {
            var c = cells[i];
            bool allowed = c.MinGap >= minGap
                && c.Beats <= maxBeats
                && beat + c.Beats <= 4
                && (c.Beats == 1 || beat % 2 == 0)
                && !(first && (c.Notes.Length == 0 || c.Notes[0].Offset != 0))
                && (!tutorial || c.Name is "quarter" or "half" or "rest");
            weights[i] = allowed ? c.Weight(density) : 0;
        }
        return cells[rng.PickWeighted(weights)];
    }

    /// <summary>The phrase's notes in steps from its first bar: motif bars, then a cadence bar that holds a long
    /// final note and leaves a breath before the next phrase.</summary>
    private static List<(int Step, int Length)> PhraseRhythm(ScorePhrase phrase, Motif motif, bool tutorial, SeededRandom rng)
    {
        var notes = new List<(int, int)>();
        for (int bar = 0; bar < phrase.Bars; bar++)
        {
            int at = bar * Score.StepsPerBar;
            if (bar == phrase.Bars - 1)
            {
                foreach (var (s, l) in motif.RhythmA)
                    if (s < 6) notes.Add((at + s, Math.Min(l, 8 - s)));
                int finalLength = tutorial ? 6 : rng.Pick([4, 6, 6]);
                notes.Add((at + 8, finalLength));
            }
            else
            {
                foreach (var (s, l) in bar % 2 == 1 ? motif.RhythmB : motif.RhythmA) notes.Add((at + s, l));
            }
        }
        return notes;
    }

    private static List<int> Pitches(Score score, ScorePhrase phrase, List<(int Step, int Length)> rhythm, Motif motif,
        int startDegree, bool answer, SeededRandom rng)
    {
        var degrees = new List<int>(rhythm.Count);
        int repeats = 0;
        for (int i = 0; i < rhythm.Count; i++)
        {
            int step = rhythm[i].Step;
            int chord = score.Bars[phrase.FirstBar + step / Score.StepsPerBar].ChordDegree;
            bool strong = step % 8 == 0;
            int degree;
            if (i == 0)
            {
                degree = NearestChordTone(startDegree, chord, 0);
            }
            else
            {
                int prev = degrees[i - 1];
                double progress = i / (double)rhythm.Count;
                if (motif.Intervals.Count < i) motif.Intervals.Add(DrawInterval(progress, rng));
                int interval = rng.Chance(0.2) ? DrawInterval(progress, rng) : motif.Intervals[i - 1];
                if (interval == 0 && ++repeats > 2) { interval = progress < 0.5 ? 1 : -1; repeats = 0; }
                else if (interval != 0) repeats = 0;
                degree = prev + interval;
                if (strong) degree = NearestChordTone(degree, chord, Math.Sign(interval));
                degree = Reflect(degree);
            }
            if (i == rhythm.Count - 1 && i > 0) degree = Cadence(degrees[i - 1], chord, answer);
            degrees.Add(degree);
        }
        return degrees;
    }

    private static int DrawInterval(double progress, SeededRandom rng)
    {
        // steps are common, thirds less so, larger leaps rare; the first half leans upwards, the second down
        ReadOnlySpan<int> intervals = [-4, -3, -2, -1, 0, 1, 2, 3, 4];
        Span<double> w = [0.3, 0.6, 1.5, 3, 1.5, 3, 1.5, 0.6, 0.3];
        for (int i = 0; i < w.Length; i++)
        {
            if (intervals[i] > 0 && progress < 0.5) w[i] *= 1.5;
            if (intervals[i] < 0 && progress >= 0.5) w[i] *= 1.5;
        }
        return intervals[rng.PickWeighted(w)];
    }

    private static int Cadence(int previous, int chord, bool answer)
    {
        int best = previous, bestCost = int.MaxValue;
        for (int d = LowestDegree; d <= HighestDegree; d++)
        {
            if (!Scale.IsChordTone(d, chord)) continue;
            bool tonic = Scale.FloorMod(d, 7) == 0;
            int cost = Math.Abs(d - previous) * 2;
            if (answer) cost += tonic ? 0 : 5;   // the answer comes home
            else cost += tonic ? 8 : 0;          // the call stays open
            if (cost < bestCost) { bestCost = cost; best = d; }
        }
        return best;
    }

    private static int NearestChordTone(int degree, int chord, int direction)
    {
        if (Scale.IsChordTone(degree, chord)) return degree;
        int up = degree + 1, down = degree - 1;
        bool upOk = Scale.IsChordTone(up, chord), downOk = Scale.IsChordTone(down, chord);
        if (upOk && downOk) return direction < 0 ? down : up;
        return upOk ? up : downOk ? down : degree;
    }

    private static int Reflect(int degree)
    {
        if (degree > HighestDegree) return HighestDegree - (degree - HighestDegree);
        if (degree < LowestDegree) return LowestDegree + (LowestDegree - degree);
        return degree;
    }
}
