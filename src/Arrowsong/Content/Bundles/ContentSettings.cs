namespace Arrowsong.Content.Bundles;

/// <summary>How the content system of one run is set up.</summary>
public sealed record ContentSettings
{
    public ContentSettings(string remoteRoot) => RemoteRoot = remoteRoot;

    /// <summary>
    /// The static file host's content root, an http(s) address; "catalog.json" and the bundle paths are relative to
    /// it. The game passes its embedded host's address unless the player names another host.
    /// </summary>
    public string RemoteRoot { get; init; }

    /// <summary>Where verified bundles are kept; null means "AssetParcels" in the app's writable folder.</summary>
    public string? CacheFolder { get; init; }

    /// <summary>Longest wait for the host to answer, or to send the next part of a download.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(30);
}
