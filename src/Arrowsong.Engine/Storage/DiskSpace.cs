namespace Arrowsong.Engine.Storage;

/// <summary>
/// Tells a write that failed for want of space from other failures, so the player reads what to do about it. The
/// system's own words vary ("disk I/O error" from SQLite when its shared-memory file cannot grow, "the disk was
/// full" when .NET cannot reserve a file's size), so the folder's free space decides where the error code does not.
/// </summary>
public static class DiskSpace
{
    public const string FullReason = "no space left on the disk";

    // below this a folder counts as full: a settings file or a store page no longer fits for certain
    private const long FullBelowBytes = 1024 * 1024;

    // ENOSPC (Linux and macOS), ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL (Windows)
    private const int NoSpace = 28, DiskFull = unchecked((int)0x80070070), HandleDiskFull = unchecked((int)0x80070027);

    /// <summary>Whether <paramref name="e"/>, from a write into <paramref name="folder"/>, failed because the disk is full.</summary>
    public static bool IsFull(IOException e, string folder) => e.HResult is NoSpace or DiskFull or HandleDiskFull || NoneLeft(folder);

    /// <summary>The reason to show for a failed write: <see cref="FullReason"/> when the disk is full, else the exception's own words.</summary>
    public static string Reason(IOException e, string folder) => IsFull(e, folder) ? FullReason : e.Message;

    /// <summary>Whether the disk holding <paramref name="folder"/> has (almost) no space left; false when that cannot be told.</summary>
    public static bool NoneLeft(string folder)
    {
        try
        {
            string full = Path.GetFullPath(folder);
            var drive = new DriveInfo(OperatingSystem.IsWindows() ? Path.GetPathRoot(full)! : full);
            return drive.IsReady && drive.AvailableFreeSpace < FullBelowBytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }
}
