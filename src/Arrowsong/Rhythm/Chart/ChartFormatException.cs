namespace Arrowsong.Rhythm.Chart;

/// <summary>
/// A chart that cannot be read. <see cref="Section"/> and <see cref="Entry"/> are zero-based positions in
/// "notes" and in that section's "sectionNotes" (-1 where the problem lies outside them); the message names them:
/// "section 3, entry 7: the time \"abc\" is not a number".
/// </summary>
public sealed class ChartFormatException : FormatException
{
    public ChartFormatException(int section, int entry, string problem, Exception? inner = null)
        : base(Describe(section, entry, problem), inner)
    {
        Section = section;
        Entry = entry;
        Problem = problem;
    }

    public int Section { get; }
    public int Entry { get; }

    /// <summary>What was wrong, without the position.</summary>
    public string Problem { get; }

    private static string Describe(int section, int entry, string problem)
    {
        if (section < 0) return problem;
        return entry < 0 ? $"section {section}: {problem}" : $"section {section}, entry {entry}: {problem}";
    }
}
