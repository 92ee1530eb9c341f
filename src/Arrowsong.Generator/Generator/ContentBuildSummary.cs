namespace Arrowsong.Content.Generator;

/// <summary>What a build wrote. Sizes in bytes; <see cref="MusicSeconds"/> is the total length of all music.</summary>
public sealed record ContentBuildSummary(
    string OutputDirectory,
    int Songs,
    int Files,
    long TotalBytes,
    long MusicBytes,
    long StageBytes,
    long ChartBytes,
    long IconBytes,
    double MusicSeconds,
    TimeSpan Elapsed)
{
    /// <summary>How many songs were made at once.</summary>
    public int SongsInFlight { get; init; }

    public override string ToString() =>
        $"{Songs} songs, {Files} files, {TotalBytes / 1048576.0:F1} MiB (music {MusicBytes / 1048576.0:F1} MiB for " +
        $"{MusicSeconds / 60:F1} min, stages {StageBytes / 1048576.0:F1} MiB, charts {ChartBytes / 1024.0:F0} KiB, " +
        $"icons {IconBytes / 1024.0:F0} KiB) in {Elapsed.TotalSeconds:F1} s, " +
        $"{SongsInFlight} at a time";
}
