namespace Arrowsong.Content.Generator.Music;

/// <summary>
/// Lays out a song's bars: an intro, sections of call-and-answer phrase pairs (the opponent sings a phrase, the
/// player answers it), and an outro with a cadence, sized to a target length. Also picks one chord per bar.
/// </summary>
internal static class SongForm
{
    /// <summary>Shortest intro in seconds: the slowest difficulty spawns notes 2 s ahead, plus room to settle in.</summary>
    private const double MinIntroSeconds = 3.2;

    /// <summary>
    /// Shortest intro of the lesson: its slowest notes travel 2.4 s. The count-in before the music and the marks
    /// naming each side's lanes are its settling in, so a new player is not kept waiting through a long opening.
    /// </summary>
    private const double MinTutorialIntroSeconds = 2.5;

    /// <summary>Every song lasts between one and two and a half minutes, tail included.</summary>
    public const double MinSeconds = 60, MaxSeconds = 150;

    public static void Lay(Score score, double targetSeconds, bool tutorial, MusicStyle style, SeededRandom rng)
    {
        double barSeconds = 240.0 / score.Bpm;
        // A phrase should last a breath or two: four to eight seconds. The lesson trades a bar at a time instead, so
        // that a new player copies the opponent's bar at once and plays within seconds of the music's start.
        int phraseBars = tutorial ? 1 : 6.0 / barSeconds >= 3 ? 4 : 2;
        int introBars = tutorial ? 1 : 2;
        while (introBars * barSeconds < (tutorial ? MinTutorialIntroSeconds : MinIntroSeconds)) introBars *= 2;
        int outroBars = barSeconds >= 2 ? 2 : 4;

        double pairSeconds = 2 * phraseBars * barSeconds;
        double body = targetSeconds - (introBars + outroBars) * barSeconds - Score.TailSeconds;
        int pairs = Math.Max(3, (int)Math.Round(body / pairSeconds));
        double Total(int p) => (introBars + outroBars + 2 * phraseBars * p) * barSeconds + Score.TailSeconds;
        while (pairs > 3 && Total(pairs) > MaxSeconds) pairs--;
        while (Total(pairs) < MinSeconds) pairs++;

        // a style's progressions are shared by its modes; keep those whose chords are all plain in this one
        var progressions = Playable(style.Progressions, score.Scale);
        var verse = rng.Pick(progressions);
        var chorus = PickOther(progressions, verse, rng);
        var bridge = rng.Pick(Playable(style.BridgeProgressions, score.Scale));

        AddSection(score, SectionKind.Intro, introBars, verse, 0);
        foreach (var (kind, count) in PlanSections(pairs, tutorial))
        {
            var progression = kind switch { SectionKind.Chorus => chorus, SectionKind.Bridge => bridge, _ => verse };
            AddSection(score, kind, count * 2 * phraseBars, progression, phraseBars);
        }
        // the closing cadence: V–I, or where this mode's V is not a plain chord, bII–I (the flamenco cadence) or bVII–I
        int dominant = new[] { 4, 1, 6, 3 }.First(score.Scale.IsPlainTriad);
        int[] cadence = outroBars == 2 ? [dominant, 0] : [3, dominant, 0, 0];
        AddSection(score, SectionKind.Outro, outroBars, cadence, 0);
    }

    /// <summary>Verse, chorus, verse, chorus, bridge, chorus, … sized in phrase pairs; always ends on a chorus.</summary>
    internal static List<(SectionKind Kind, int Pairs)> PlanSections(int pairs, bool tutorial)
    {
        var plan = new List<(SectionKind, int)>();
        if (tutorial)
        {
            // a lesson: plain verses, one chorus at the end
            int verses = Math.Max(1, pairs - 1);
            plan.Add((SectionKind.Verse, verses));
            plan.Add((SectionKind.Chorus, pairs - verses > 0 ? pairs - verses : 1));
            return plan;
        }
        bool small = pairs <= 6;
        (SectionKind, int)[] opening = small
            ? [(SectionKind.Verse, 1), (SectionKind.Chorus, 1), (SectionKind.Verse, 1), (SectionKind.Chorus, 1), (SectionKind.Bridge, 1), (SectionKind.Chorus, 1)]
            : [(SectionKind.Verse, 2), (SectionKind.Chorus, 2), (SectionKind.Verse, 1), (SectionKind.Chorus, 2), (SectionKind.Bridge, 1), (SectionKind.Chorus, 2)];
        (SectionKind, int)[] cycle = [(SectionKind.Verse, 1), (SectionKind.Chorus, 2), (SectionKind.Bridge, 1), (SectionKind.Chorus, 2)];
        int left = pairs, i = 0;
        while (left > 0)
        {
            var (kind, size) = i < opening.Length ? opening[i] : cycle[(i - opening.Length) % cycle.Length];
            int take = Math.Min(size, left);
            plan.Add((kind, take));
            left -= take;
            i++;
        }
        if (plan[^1].Item1 != SectionKind.Chorus) plan[^1] = (SectionKind.Chorus, plan[^1].Item2);
        return plan;
    }

    private static void AddSection(Score score, SectionKind kind, int bars, int[] progression, int phraseBars)
    {
        int section = score.Sections.Count;
        int first = score.Bars.Count;
        score.Sections.Add(new ScoreSection(section, kind, first, bars));
        for (int b = 0; b < bars; b++)
        {
            Singer? singer = null;
            int phrase = -1;
            if (phraseBars > 0)
            {
                int phraseInSection = b / phraseBars;
                singer = phraseInSection % 2 == 0 ? Singer.Opponent : Singer.Player;
                if (b % phraseBars == 0)
                    score.Phrases.Add(new ScorePhrase(score.Phrases.Count, first + b, phraseBars, singer.Value, kind, section));
                phrase = score.Phrases.Count - 1;
            }
            int chord = progression[b % progression.Length];
            score.Bars.Add(new ScoreBar(first + b, kind, section, chord, singer, phrase));
        }
    }

    private static int[][] Playable(int[][] options, Scale scale)
    {
        var ok = options.Where(p => p.All(scale.IsPlainTriad)).ToArray();
        return ok.Length > 0 ? ok : [[0, 3, 0, 3]]; // tonic and subdominant are plain in every mode used here
    }

    private static int[] PickOther(int[][] options, int[] not, SeededRandom rng)
    {
        for (int attempt = 0; attempt < 8; attempt++)
        {
            var p = rng.Pick(options);
            if (!ReferenceEquals(p, not)) return p;
        }
        return not;
    }
}
