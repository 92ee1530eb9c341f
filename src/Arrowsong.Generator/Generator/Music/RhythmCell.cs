namespace Arrowsong.Content.Generator.Music;

/// <summary>
/// One beat (or two) of melody rhythm: note onsets and lengths in steps from the cell's start, with how likely the
/// cell is at low, middle and high melodic density.
/// </summary>
internal sealed record RhythmCell(string Name, int Beats, (int Offset, int Length)[] Notes, double Low, double Mid, double High)
{
    /// <summary>The cells melodies are built from. A sixteenth inside a cell needs a tempo slow enough for it.</summary>
    public static readonly RhythmCell[] All =
    [
        new("quarter", 1, [(0, 4)], 3, 2, 1),
        new("half", 2, [(0, 8)], 2, 0.7, 0.3),
        new("rest", 1, [], 1.5, 0.6, 0.3),
        new("eighths", 1, [(0, 2), (2, 2)], 0.8, 3, 3),
        new("offbeat", 1, [(2, 2)], 0.3, 1, 1),
        new("dotted", 1, [(0, 3), (3, 1)], 0, 1, 1.5),
        new("eighth-sixteenths", 1, [(0, 2), (2, 1), (3, 1)], 0, 0.6, 1.5),
        new("sixteenths-eighth", 1, [(0, 1), (1, 1), (2, 2)], 0, 0.5, 1),
    ];

    /// <summary>Smallest gap between two onsets in this cell, in steps (4 for a single note).</summary>
    public int MinGap
    {
        get
        {
            int gap = 4;
            for (int i = 1; i < Notes.Length; i++) gap = Math.Min(gap, Notes[i].Offset - Notes[i - 1].Offset);
            if (Notes.Length > 0) gap = Math.Min(gap, Beats * 4 - Notes[^1].Offset);
            return gap;
        }
    }

    public double Weight(double density) => density switch
    {
        < 0.5 => Low + (Mid - Low) * (density / 0.5),
        _ => Mid + (High - Mid) * ((density - 0.5) / 0.5),
    };
}
