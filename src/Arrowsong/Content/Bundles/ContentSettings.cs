namespace Arrowsong.Content.Bundles;

/// <summary>How the content system of one run is set up.</summary>
public sealed record ContentSettings
{
    public ContentSettings(string remoteRoot) => RemoteRoot = remoteRoot;

    /// <summary>
    /// The game's content: with no <paramref name="remoteRoot"/>, <paramref name="contentFolder"/> read in place;
    /// otherwise downloads from that host. Either way the record of checked files (and any download) lives in
    /// <paramref name="cacheFolder"/>.
    /// </summary>
    public static ContentSettings ForGame(string? remoteRoot, string contentFolder, string cacheFolder) =>
        (string.IsNullOrWhiteSpace(remoteRoot) ? InPlace(contentFolder) : new ContentSettings(remoteRoot)) with { CacheFolder = cacheFolder };

    /// <summary>Content read where it lies in <paramref name="folder"/>: no HTTP, no second copy.</summary>
    public static ContentSettings InPlace(string folder) => new("") { LocalFolder = folder };

    /// <summary>
    /// The static file host's content root, an http(s) address; "catalog.json" and the bundle paths are relative to
    /// it. Used when <see cref="LocalFolder"/> is not set.
    /// </summary>
    public string RemoteRoot { get; init; }

    /// <summary>A content folder (catalogue and bundles) read in place; when set, <see cref="RemoteRoot"/> is not used.</summary>
    public string? LocalFolder { get; init; }

    /// <summary>
    /// Where downloaded bundles and the record of checked files are kept (the game gives its cache folder); null means
    /// "AssetParcels" in the app's writable folder.
    /// </summary>
    public string? CacheFolder { get; init; }

    /// <summary>Longest wait for the host to answer, or to send the next part of a download.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>A transfer slower than this (bytes per second) over <see cref="SlowWindow"/> is given up.</summary>
    public long MinBytesPerSecond { get; init; } = 1024;

    public TimeSpan SlowWindow { get; init; } = TimeSpan.FromSeconds(30);
}
