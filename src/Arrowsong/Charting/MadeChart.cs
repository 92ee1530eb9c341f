using Arrowsong.Content.Catalogue;

namespace Arrowsong.Charting;

/// <summary>A note of a made chart: time and hold length in milliseconds, lane 0–3 of the section's own side.</summary>
public readonly record struct MadeNote(double Time, int Lane, double Hold);

/// <summary>One bar of a made chart: whose notes it holds (`mustHitSection`) and its notes in time order.</summary>
public sealed record MadeSection(bool MustHit, IReadOnlyList<MadeNote> Notes);

/// <summary>A chart made from a recording at one difficulty.</summary>
public sealed record MadeChart(DifficultType Difficulty, double Bpm, IReadOnlyList<MadeSection> Sections)
{
    public IEnumerable<MadeNote> AllNotes() => Sections.SelectMany(s => s.Notes);

    public int PlayerNotes => Sections.Where(s => s.MustHit).Sum(s => s.Notes.Count);
    public int OpponentNotes => Sections.Where(s => !s.MustHit).Sum(s => s.Notes.Count);
    public int Holds => Sections.Sum(s => s.Notes.Count(n => n.Hold > 0));
}
