namespace Arrowsong.Rhythm.Chart.Import;

/// <summary>
/// A chart of another game's format that cannot be played as written. The message names the file and, where the
/// fault is on one line, that line: "song.sm, line 41: the BPM 0 is not between 0 and 10000".
/// </summary>
public sealed class ChartImportException : FormatException
{
    public ChartImportException(string file, int line, string problem, Exception? inner = null)
        : base(Describe(file, line, problem), inner)
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    /// <summary>The file's name as shown (an archive's entry as "pack.osz/entry.osu").</summary>
    public string File { get; }

    /// <summary>One-based line of the fault; 0 when it lies in no one line.</summary>
    public int Line { get; }

    /// <summary>What was wrong, without the place.</summary>
    public string Problem { get; }

    private static string Describe(string file, int line, string problem) =>
        line > 0 ? $"{file}, line {line}: {problem}" : $"{file}: {problem}";
}
