namespace Arrowsong.App;

/// <summary>
/// A folder of the run (the data folder, or the log folder beside it) cannot be used; the message is the one line
/// the player is shown, naming the folder that failed.
/// </summary>
public sealed class DataFolderUnavailableException(string dataDir, string reason, Exception? inner = null, string kind = "data folder")
    : IOException($"error: the {kind} '{dataDir}' cannot be used: {reason}", inner)
{
    public string DataDir { get; } = dataDir;
}
