using Arrowsong.Content.Catalogue;
using Arrowsong.Content.Generator.Charts;

namespace Arrowsong.Charting;

/// <summary>What making charts from one recording gave: the analysis, a chart per difficulty and the chart file.</summary>
public sealed record ChartMaking(AudioAnalysis Analysis, MadeChart Easy, MadeChart Normal, MadeChart Hard, byte[] ChartFile)
{
    public MadeChart For(DifficultType type) => type switch { DifficultType.Easy => Easy, DifficultType.Normal => Normal, _ => Hard };
}

/// <summary>
/// From an audio file to the game's chart files, one per difficulty (<see cref="Write"/>).
/// <see cref="ChartMaking.ChartFile"/> holds the chart of <paramref name="fileDifficulty"/> (Hard unless asked), for
/// a song that has one chart and lets the game thin it for the other difficulties.
/// </summary>
public static class ChartMaker
{
    /// <exception cref="InvalidDataException">The audio cannot be decoded.</exception>
    public static ChartMaking Make(byte[] audio, string title, DifficultType fileDifficulty = DifficultType.Hard) =>
        Make(AudioDecoder.Decode(audio), title, fileDifficulty);

    /// <summary>Charts from audio already decoded (<see cref="AudioDecoder.DecodeFile"/> reads a file in blocks).</summary>
    public static ChartMaking Make(DecodedAudio audio, string title, DifficultType fileDifficulty = DifficultType.Hard)
    {
        var analysis = AudioAnalyzer.Analyze(audio);
        var easy = AutoCharter.Make(analysis, DifficultType.Easy);
        var normal = AutoCharter.Make(analysis, DifficultType.Normal);
        var hard = AutoCharter.Make(analysis, DifficultType.Hard);
        var making = new ChartMaking(analysis, easy, normal, hard, []);
        return making with { ChartFile = Write(making.For(fileDifficulty), title) };
    }

    /// <summary>The chart in the game's format: one section per bar, lanes 0–3 on the section's own side.</summary>
    public static byte[] Write(MadeChart chart, string title)
    {
        var sections = new List<ChartSection>(chart.Sections.Count);
        foreach (var s in chart.Sections)
        {
            var entries = new List<ChartEntry>(s.Notes.Count);
            foreach (var n in s.Notes) entries.Add(new ChartEntry(n.Time, n.Lane, n.Hold));
            sections.Add(new ChartSection(s.MustHit, entries));
        }
        return ChartWriter.Write(title, chart.Bpm, sections);
    }
}
