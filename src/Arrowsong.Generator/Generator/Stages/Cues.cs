using Arrowsong.Content.Generator.Music;

namespace Arrowsong.Content.Generator.Stages;

/// <summary>Musically meaningful moments of a score, as steps: where stage actions belong.</summary>
internal static class Cues
{
    private static IEnumerable<ScoreSection> Body(Score s) =>
        s.Sections.Where(x => x.Kind is SectionKind.Verse or SectionKind.Chorus or SectionKind.Bridge);

    private static int StartStep(ScoreSection x) => x.FirstBar * Score.StepsPerBar;

    /// <summary>The downbeat of every verse, chorus and bridge.</summary>
    public static List<int> SectionStarts(Score s) => Body(s).Select(StartStep).ToList();

    public static List<int> ChorusStarts(Score s) => Body(s).Where(x => x.Kind == SectionKind.Chorus).Select(StartStep).ToList();

    /// <summary>Section starts where the song moves into or out of a chorus.</summary>
    public static List<int> ChorusChanges(Score s)
    {
        var result = new List<int>();
        bool inChorus = false;
        foreach (var x in Body(s))
        {
            bool chorus = x.Kind == SectionKind.Chorus;
            if (chorus != inChorus) result.Add(StartStep(x));
            inChorus = chorus;
        }
        return result;
    }

    public static int FirstOpponentPhrase(Score s) => s.Lead.First(n => n.Singer == Singer.Opponent).Step;

    /// <summary>The downbeat of the outro's last bar, where the final chord lands.</summary>
    public static int FinalChord(Score s) => (s.Bars.Count - 1) * Score.StepsPerBar;

    public static int OutroStart(Score s) => StartStep(s.Sections.Last(x => x.Kind == SectionKind.Outro));

    /// <summary>The last note of each of the opponent's chorus phrases.</summary>
    public static List<int> OpponentChorusPhraseEnds(Score s) => PhraseNotes(s, Singer.Opponent, SectionKind.Chorus)
        .Select(g => g.Last().Step).ToList();

    /// <summary>The first note of each of the player's chorus phrases.</summary>
    public static List<int> PlayerChorusPhraseStarts(Score s) => PhraseNotes(s, Singer.Player, SectionKind.Chorus)
        .Select(g => g.First().Step).ToList();

    /// <summary>The first note of each opponent phrase of the last chorus section.</summary>
    public static List<int> LastChorusOpponentPhraseStarts(Score s)
    {
        int last = s.Sections.Last(x => x.Kind == SectionKind.Chorus).Index;
        return PhraseNotes(s, Singer.Opponent, SectionKind.Chorus)
            .Where(g => s.Phrases[g.Key].SectionIndex == last)
            .Select(g => g.First().Step).ToList();
    }

    /// <summary>A stretch to darken: the bridge and the section after it, or else the last two sections.</summary>
    public static (int Start, int End) DarkStretch(Score s)
    {
        var body = Body(s).ToList();
        int bridge = body.FindIndex(x => x.Kind == SectionKind.Bridge);
        if (bridge >= 0 && bridge + 1 < body.Count) return (StartStep(body[bridge]), StartStep(body[bridge + 1]));
        if (body.Count >= 2) return (StartStep(body[^2]), StartStep(body[^1]));
        return (StartStep(body[0]), OutroStart(s));
    }

    /// <summary>The bridge's downbeat, or else the last verse's, or else the last section's.</summary>
    public static int BridgeOrLastVerse(Score s)
    {
        var body = Body(s).ToList();
        var pick = body.FirstOrDefault(x => x.Kind == SectionKind.Bridge)
                   ?? body.LastOrDefault(x => x.Kind == SectionKind.Verse)
                   ?? body[^1];
        return StartStep(pick);
    }

    private static IEnumerable<IGrouping<int, LeadNote>> PhraseNotes(Score s, Singer singer, SectionKind kind) =>
        s.Lead.Where(n => n.Singer == singer && s.Phrases[n.Phrase].Kind == kind).GroupBy(n => n.Phrase);
}
