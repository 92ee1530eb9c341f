namespace Arrowsong.Content.Bundles;

/// <summary>
/// Files that appear whole or not at all: the data goes to a temporary file beside the target, which is then moved
/// over it in one step, so a crash or a failed download never leaves a partial file under the final name.
/// </summary>
public static class AtomicFile
{
    /// <summary>Suffix of the temporary files; they live next to their target while being written.</summary>
    public const string TempSuffix = ".part";

    /// <summary>A fresh temporary file name beside <paramref name="finalPath"/>, hidden and unique to this write.</summary>
    public static string TempPathFor(string finalPath) =>
        Path.Combine(Path.GetDirectoryName(finalPath)!,
            "." + Path.GetFileName(finalPath) + "." + Guid.NewGuid().ToString("N")[..12] + TempSuffix);

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>, replacing any file of that name.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string temp = TempPathFor(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Deletes the temporary files a crashed or killed run left under <paramref name="folder"/> (hidden, ending in
    /// <see cref="TempSuffix"/>); returns how many went. Call it before any write of this run starts.
    /// </summary>
    public static int SweepLeftovers(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        int removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*" + TempSuffix, SearchOption.AllDirectories))
            {
                if (!Path.GetFileName(file).StartsWith('.')) continue;
                TryDelete(file);
                if (!File.Exists(file)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Arrowsong.Engine.Logging.Log.Warning($"Content: could not clear unfinished downloads in {folder}: {e.Message}");
        }
        return removed;
    }

    /// <summary>Deletes a file if it is there; a failure to delete is not an error worth reporting.</summary>
    public static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
