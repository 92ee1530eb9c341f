using Arrowsong.Engine.Storage;

namespace Arrowsong.App;

/// <summary>
/// One process owns a data folder: the game and every command that opens the player's store hold this lock for the
/// whole run. Two runs on one folder would each keep their own copy of the player's data in memory and write it
/// back over the other's. The lock is the operating system's lock on a file in the folder, so it ends with the
/// process, also when the process is killed.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "arrowsong.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>Takes the folder, made when missing.</summary>
    /// <exception cref="DataFolderUnavailableException">Another run holds the folder, or it cannot be written.</exception>
    public static DataFolderLock Acquire(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            // no sharing: a second open of the file, from any process, fails while this one is held
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            WriteOwner(file);
            return new DataFolderLock(file);
        }
        catch (IOException e) when (File.Exists(path) && e is not DirectoryNotFoundException && IsHeld(path))
        {
            throw new DataFolderUnavailableException(dataDir, "the game is already running with this data folder; close it first, or give another --data-dir", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderUnavailableException(dataDir, "it cannot be written (" + e.Message + ")", e);
        }
    }

    /// <summary>Reads the folder's store failure as a folder failure: one message naming the folder and the reason.</summary>
    public static DataFolderUnavailableException From(string dataDir, StoreUnavailableException e) => new(dataDir, e.Reason, e);

    public void Dispose() => _file.Dispose();

    // the process id helps whoever looks at the folder; the lock itself is what counts
    private static void WriteOwner(FileStream file)
    {
        file.SetLength(0);
        var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
        file.Write(text);
        file.Flush();
    }

    private static bool IsHeld(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
