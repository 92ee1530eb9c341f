namespace Arrowsong.Content.Bundles;

/// <summary>Why a download failed, in the terms a player can act on.</summary>
public enum DownloadFailure
{
    /// <summary>A failure that is none of the others (a refused catalogue entry, an unexpected error).</summary>
    Other,
    NotFound,
    ServerError,
    Interrupted,
    Corrupt,
    DiskFull,
    NoConnection,
    TooSlow,
    /// <summary>The host sent the request to another host, which is not followed.</summary>
    Redirected,
    Cancelled,
}

/// <summary>The short words shown to the player for each <see cref="DownloadFailure"/>.</summary>
public static class DownloadFailures
{
    public static string Describe(DownloadFailure cause) => cause switch
    {
        DownloadFailure.NotFound => "not found on the content host",
        DownloadFailure.ServerError => "the content host had an error",
        DownloadFailure.Interrupted => "the download was interrupted",
        DownloadFailure.Corrupt => "the download was corrupt",
        DownloadFailure.DiskFull => "the disk is full",
        DownloadFailure.NoConnection => "no connection to the content host",
        DownloadFailure.TooSlow => "the connection is too slow",
        DownloadFailure.Redirected => "the content host sent us elsewhere",
        DownloadFailure.Cancelled => "cancelled",
        _ => "the content could not be had",
    };

    /// <summary>Whether checking the network is the right advice for this cause.</summary>
    public static bool IsConnection(DownloadFailure cause) =>
        cause is DownloadFailure.NoConnection or DownloadFailure.Interrupted or DownloadFailure.TooSlow;

    // ENOSPC on Unix (the errno is the HResult there); ERROR_HANDLE_DISK_FULL and ERROR_DISK_FULL on Windows
    public static bool IsDiskFull(IOException e) =>
        e.HResult == 28 || (e.HResult & 0xFFFF) is 0x27 or 0x70;
}
