using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Storage;
using Arrowsong.Rhythm.Controls;

namespace Arrowsong.App.Folders;

/// <summary>
/// The player's own key file in the configuration folder. The one that ships beside the game is only the default:
/// it is copied to the player's folder on the first run, and the player edits their copy. A copy that cannot be used
/// is logged and left as it is (the player may be halfway through an edit), and the shipped keys play this run.
/// </summary>
public static class PlayerKeysFile
{
    /// <summary>Makes sure the player has a key file and returns the file this run's lanes are read from.</summary>
    public static string Prepare(string playerFile, string shippedFile)
    {
        if (!File.Exists(playerFile)) return CopyDefault(playerFile, shippedFile);
        string? problem;
        try
        {
            LaneKeys.Parse(PlainFile.ReadText(playerFile, LaneKeys.MaxFileBytes));
            return playerFile;
        }
        catch (FormatException e) { problem = e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; }
        Log.Warning($"Keys: your key file '{playerFile}' is not usable ({problem}); it is left as it is and the default keys are used this run.");
        return shippedFile;
    }

    private static string CopyDefault(string playerFile, string shippedFile)
    {
        // missing, a pipe or too large: reading it logs why and plays D F J K
        if (PlainFile.Problem(shippedFile, LaneKeys.MaxFileBytes).Length > 0) return shippedFile;
        string temporary = playerFile + ".new";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(playerFile)!);
            File.Copy(shippedFile, temporary, overwrite: true);
            // never over a file the player made meanwhile
            File.Move(temporary, playerFile, overwrite: false);
            Log.Info($"Keys: the default keys were copied to '{playerFile}'; edit that file to rebind them.");
            return playerFile;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temporary); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            Log.Warning($"Keys: the default key file cannot be copied to '{playerFile}' ({e.Message}); the default keys are used this run.");
            return File.Exists(playerFile) ? playerFile : shippedFile;
        }
    }
}
