using Arrowsong.Content.Catalogue;
using Arrowsong.Content.Generator.Charts;
using static Arrowsong.Rhythm.ArrowManager;

namespace Arrowsong.Rhythm.Chart.Import;

/// <summary>
/// An imported song's chart for one difficulty in the game's own format: the chart the difficulty plays
/// (<see cref="ImportedDifficulties"/>), its notes the player's exactly as the file times them (thinned only for
/// the Easy of a one-chart song, by Easy's usual distance), the opponent's echo in the player's gaps, one section
/// per run of one side's notes.
/// </summary>
public static class ImportedChartWriter
{
    /// <summary>How far apart Easy keeps a one-chart song's notes in one lane: the game's own Easy distance.</summary>
    public static readonly float EasySpace = new Song().GetDifficult(DifficultType.Easy)!.optimize;

    public static byte[] Write(ImportedSong song, DifficultType type)
    {
        var (chart, thinned) = ImportedDifficulties.For(song.Charts, type);
        var player = thinned ? Thin(chart.Notes, EasySpace) : chart.Notes;
        var opponent = OpponentEcho.For(player, chart.Bpm);
        return ChartWriter.Write(song.Title, chart.Bpm, Sections(player, opponent));
    }

    /// <summary>The player's notes a difficulty plays (what a match of it counts).</summary>
    public static IReadOnlyList<ImportedNote> PlayerNotes(ImportedSong song, DifficultType type)
    {
        var (chart, thinned) = ImportedDifficulties.For(song.Charts, type);
        return thinned ? Thin(chart.Notes, EasySpace) : chart.Notes;
    }

    // the game's own thinning, so Easy of an imported song keeps what Easy of any one-chart song keeps
    private static List<ImportedNote> Thin(IReadOnlyList<ImportedNote> notes, float space)
    {
        var data = new List<NoteData>(notes.Count);
        foreach (var n in notes)
            data.Add(new NoteData((float)(n.TimeMs / 1000), n.Lane, (float)n.HoldMs, "", true) { TimeUs = (long)Math.Round(n.TimeMs * 1000) });
        ChartReader.Thin(data, space);
        var kept = new List<ImportedNote>(data.Count);
        foreach (var d in data) kept.Add(new ImportedNote(d.TimeUs / 1000.0, d.Lane, d.HoldMs));
        return kept;
    }

    private static List<ChartSection> Sections(IReadOnlyList<ImportedNote> player, List<ImportedNote> opponent)
    {
        var sections = new List<ChartSection>();
        int p = 0, o = 0;
        while (p < player.Count || o < opponent.Count)
        {
            bool mine = o >= opponent.Count || (p < player.Count && player[p].TimeMs <= opponent[o].TimeMs);
            var entries = new List<ChartEntry>();
            if (mine)
                while (p < player.Count && (o >= opponent.Count || player[p].TimeMs <= opponent[o].TimeMs))
                    entries.Add(Entry(player[p++]));
            else
                while (o < opponent.Count && (p >= player.Count || opponent[o].TimeMs < player[p].TimeMs))
                    entries.Add(Entry(opponent[o++]));
            sections.Add(new ChartSection(mine, entries));
        }
        return sections;
    }

    private static ChartEntry Entry(ImportedNote n) => new(n.TimeMs, n.Lane, n.HoldMs);
}
