namespace Arrowsong.Rhythm.Chart.Import;

/// <summary>A note of an imported chart: its time and hold length in milliseconds (0: a tap), lane 0–3.</summary>
public readonly record struct ImportedNote(double TimeMs, int Lane, double HoldMs)
{
    public double EndMs => TimeMs + HoldMs;
}

/// <summary>
/// One four-lane chart read from another game's file: the notes are the player's, as the file times them.
/// <see cref="Name"/> is the file's own name for the difficulty ("Hard 9", "Insane"), shown on the song card.
/// </summary>
public sealed record ImportedChart(string File, string Name, IReadOnlyList<ImportedNote> Notes, double Bpm)
{
    /// <summary>The file's own difficulty rating where it has one (osu!mania's OverallDifficulty, a step chart's meter); shown, never used.</summary>
    public double? Rating { get; init; }
}

/// <summary>
/// The charts of one song (one audio file) read from one or more files of a folder or an archive, and the charts
/// of those files left out (another mode, another key count), each with why.
/// </summary>
public sealed class ImportedSong
{
    public ImportedSong(string title, string artist, string music)
    {
        Title = title;
        Artist = artist;
        Music = music;
    }

    public string Title { get; }
    public string Artist { get; }

    /// <summary>The audio file's name as the chart files give it, relative to the folder or the archive.</summary>
    public string Music { get; }

    /// <summary>The four-lane charts, in file order.</summary>
    public List<ImportedChart> Charts { get; } = new();

    /// <summary>"file: why" for each chart that is not played.</summary>
    public List<string> LeftOut { get; } = new();
}
