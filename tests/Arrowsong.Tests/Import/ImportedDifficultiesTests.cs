using Arrowsong.Content.Catalogue;
using Arrowsong.Rhythm.Chart.Import;

namespace Arrowsong.Tests.Import;

public sealed class ImportedDifficultiesTests
{
    private static ImportedChart Chart(string name, int notes) =>
        new("f", name, Enumerable.Range(0, notes).Select(i => new ImportedNote(1000 + i * 100, i % 4, 0)).ToList(), 120);

    [Theory]
    // one chart: all three, thinned for Easy only
    [InlineData(new[] { 30 }, "A", "A", "A", true)]
    // two: Easy the lighter, Normal and Hard the heavier
    [InlineData(new[] { 80, 30 }, "B", "A", "A", false)]
    // five, listed out of order: the lightest, the lower median, the heaviest
    [InlineData(new[] { 50, 10, 90, 30, 70 }, "B", "A", "C", false)]
    // four: the lower of the two middle ones
    [InlineData(new[] { 40, 10, 20, 30 }, "B", "C", "A", false)]
    // equal counts keep their file order
    [InlineData(new[] { 20, 20, 20 }, "A", "B", "C", false)]
    public void The_three_difficulties_come_from_the_charts_by_note_count(int[] counts, string easy, string normal, string hard, bool easyThinned)
    {
        var charts = counts.Select((n, i) => Chart(((char)('A' + i)).ToString(), n)).ToList();

        var picked = Enum.GetValues<DifficultType>().Select(t => ImportedDifficulties.For(charts, t)).ToArray();

        Assert.Equal([easy, normal, hard], picked.Select(p => p.Chart.Name));
        Assert.Equal([easyThinned, false, false], picked.Select(p => p.Thinned));
    }

    [Fact]
    public void Normal_and_Hard_play_every_note_as_written_and_only_a_one_chart_Easy_is_thinned()
    {
        // one lane every 250 ms: Easy's 0.48 s keeps every other one
        var notes = Enumerable.Range(0, 16).Select(i => new ImportedNote(1000 + i * 250, 0, i == 3 ? 400 : 0)).ToList();
        var song = new ImportedSong("T", "A", "a.wav");
        song.Charts.Add(new ImportedChart("f", "Only", notes, 240));

        Assert.Equal(notes, ImportedChartWriter.PlayerNotes(song, DifficultType.Hard));
        Assert.Equal(notes, ImportedChartWriter.PlayerNotes(song, DifficultType.Normal));
        var easy = ImportedChartWriter.PlayerNotes(song, DifficultType.Easy);
        Assert.InRange(easy.Count, 6, 9);
        Assert.All(easy, n => Assert.Contains(n, notes));
    }
}
