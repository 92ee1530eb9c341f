namespace Arrowsong.Content.Catalogue;

/// <summary>What a look through the player's songs folder found.</summary>
public sealed class CustomSongScan
{
    /// <summary>One mod per mod folder that has at least one good song, in folder-name order.</summary>
    public List<SongTable.Mod> Mods { get; } = new();

    public List<CustomSong> Songs { get; } = new();

    /// <summary>Charts being made for folders that hold only music; each song is listed already and plays once
    /// its chart is written.</summary>
    public List<Task> ChartsBeingMade { get; } = new();

    /// <summary>The song folders that were skipped, and why.</summary>
    public List<CustomSongProblem> Problems { get; } = new();

    /// <summary>Of <see cref="Problems"/>, the folders of music only left out without a warning: their music
    /// could not be charted before and has not changed since.</summary>
    public int LeftOutUnchartable { get; internal set; }
}

/// <param name="Folder">"mod folder/song folder", relative to the songs folder.</param>
/// <param name="AudioLength">Length of the music in seconds.</param>
/// <param name="DifficultyCharts">The folder's charts of one difficulty (chart-easy.json, …), in difficulty order,
/// also those that could not be read and are not played.</param>
public sealed record CustomSong(string ModName, string Folder, Song Song, string ChartPath, string AudioPath, double AudioLength,
    IReadOnlyList<CustomDifficultyChart> DifficultyCharts)
{
    /// <summary>The other game's chart files the song is imported from; null for a song of the game's own format
    /// (<see cref="ChartPath"/> is then its first chart file, or its archive).</summary>
    public ImportedSource? Imported { get; init; }

    /// <summary>Its charts are registered as resources (a later scan that finds the folder unchanged keeps them).</summary>
    internal bool Registered { get; set; }
}

/// <param name="Path">Full path of the chart file; it may not exist yet while the folder's charts are being made.</param>
/// <param name="Played">Whether the difficulty plays it; false when it could not be read and the song's chart is thinned instead.</param>
public sealed record CustomDifficultyChart(DifficultType Type, string Path, bool Played);

/// <param name="Folder">"mod folder/song folder" (or just the mod folder), relative to the songs folder.</param>
public sealed record CustomSongProblem(string Folder, string Problem);
