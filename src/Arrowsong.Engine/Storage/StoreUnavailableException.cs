namespace Arrowsong.Engine.Storage;

/// <summary>
/// The store's file cannot be opened or made, for a reason that moving it aside would not mend: the folder is
/// read-only, the disk is full, the path is no folder. The message names the file and the reason.
/// </summary>
public sealed class StoreUnavailableException(string path, string reason, Exception? inner = null)
    : IOException($"the player data in '{System.IO.Path.GetDirectoryName(path)}' cannot be opened: {reason}", inner)
{
    public string Path { get; } = path;
    public string Reason { get; } = reason;
}
