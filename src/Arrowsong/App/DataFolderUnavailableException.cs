namespace Arrowsong.App;

/// <summary>The data folder cannot be used by this run; the message is the one line the player is shown.</summary>
public sealed class DataFolderUnavailableException(string dataDir, string reason, Exception? inner = null)
    : IOException($"error: the data folder '{dataDir}' cannot be used: {reason}", inner)
{
    public string DataDir { get; } = dataDir;
}
