using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Storage;
using Arrowsong.Rhythm.Controls;

namespace Arrowsong.App.Folders;

/// <summary>
/// The key file the lanes' further keys and the pause keys come from. The player's own lane keys live in the
/// settings file (rebound in Settings); the key file that ships beside the game holds only the defaults and is not
/// copied to the player's folder. A copy an earlier version put in the configuration folder is still read, with a
/// line in the log that the settings file's lane keys win over its first keys; a copy that cannot be used is logged
/// and left as it is (the player may be halfway through an edit), and the shipped keys play this run.
/// </summary>
public static class PlayerKeysFile
{
    /// <summary>The file this run's further lane keys and pause keys are read from.</summary>
    public static string Prepare(string playerFile, string shippedFile)
    {
        if (!File.Exists(playerFile)) return shippedFile;
        string? problem;
        try
        {
            LaneKeys.Parse(PlainFile.ReadText(playerFile, LaneKeys.MaxFileBytes));
            Log.Info($"Keys: '{playerFile}' is read for the lanes' further keys and the pause keys; the lane keys of {PlayerSettingsFile.FileName} win (rebind them in Settings).");
            return playerFile;
        }
        catch (FormatException e) { problem = e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; }
        Log.Warning($"Keys: your key file '{playerFile}' is not usable ({problem}); it is left as it is and the default keys are used this run.");
        return shippedFile;
    }
}
