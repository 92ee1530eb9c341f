using Arrowsong.Content.Catalogue;

namespace Arrowsong.Rhythm.Chart.Import;

/// <summary>
/// Which of a song's imported charts each of the game's difficulties plays, by note count: one chart plays at all
/// three (thinned only for Easy); two give Easy the lighter and Normal and Hard the heavier; more give Easy the
/// lightest, Normal the lower median and Hard the heaviest. Charts of equal count keep their file order.
/// </summary>
public static class ImportedDifficulties
{
    /// <summary>The chart <paramref name="type"/> plays, and whether it is thinned (Easy of a one-chart song only).</summary>
    public static (ImportedChart Chart, bool Thinned) For(IReadOnlyList<ImportedChart> charts, DifficultType type)
    {
        if (charts.Count == 0) throw new ArgumentException("a song needs at least one chart", nameof(charts));
        var byCount = ByNoteCount(charts);
        int n = byCount.Length;
        if (n == 1) return (byCount[0], type == DifficultType.Easy);
        int index = type switch
        {
            DifficultType.Easy => 0,
            DifficultType.Normal => n == 2 ? 1 : (n - 1) / 2,
            _ => n - 1,
        };
        return (byCount[index], false);
    }

    private static ImportedChart[] ByNoteCount(IReadOnlyList<ImportedChart> charts)
    {
        var sorted = charts.ToArray();
        // stable: a tie keeps the order the files list the charts in
        var order = Enumerable.Range(0, sorted.Length).ToArray();
        Array.Sort(order, (a, b) => sorted[a].Notes.Count != sorted[b].Notes.Count ? sorted[a].Notes.Count.CompareTo(sorted[b].Notes.Count) : a.CompareTo(b));
        return order.Select(i => sorted[i]).ToArray();
    }
}
