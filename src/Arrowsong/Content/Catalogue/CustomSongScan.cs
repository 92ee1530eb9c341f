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
}

/// <param name="Folder">"mod folder/song folder", relative to the songs folder.</param>
/// <param name="AudioLength">Length of the music in seconds.</param>
public sealed record CustomSong(string ModName, string Folder, Song Song, string ChartPath, string AudioPath, double AudioLength);

/// <param name="Folder">"mod folder/song folder" (or just the mod folder), relative to the songs folder.</param>
public sealed record CustomSongProblem(string Folder, string Problem);
