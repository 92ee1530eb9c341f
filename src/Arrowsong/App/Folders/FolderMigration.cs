using Arrowsong.Engine.Storage;

namespace Arrowsong.App.Folders;

/// <summary>
/// Moves what an earlier version kept in the player's data folder to the folder it now belongs in: the settings and
/// key files to the configuration folder, the log files to the log folder, the generated content and the downloaded
/// bundles to the cache. The store and everything else of the player's stays where it is.
/// <para>
/// Every step can be cut short by a crash and done again: a file is copied beside its target under a temporary
/// name, renamed into place (one step on one file system) and only then deleted from the old place, so a second run
/// finishes what the first began. A file is never written over: when the target already holds one, an identical old
/// copy is dropped and a different one is kept beside the target as "NAME.old". The cache's folders are renamed
/// when that is one step; otherwise they are deleted, as they are made again when needed and copying 100 MiB of
/// regenerable files would cost more than making them.
/// </para>
/// </summary>
public static class FolderMigration
{
    private const string CopySuffix = ".moving";
    private const string DeleteSuffix = ".deleting";

    /// <summary>What one run moved, for the log: lines of information, and warnings for what could not be moved.</summary>
    public sealed record Report(IReadOnlyList<string> Moved, IReadOnlyList<string> Problems)
    {
        public bool IsEmpty => Moved.Count == 0 && Problems.Count == 0;
    }

    /// <summary>Moves the earlier version's files out of <see cref="GameFolders.Data"/>; a one-folder run is left alone.</summary>
    public static Report Run(GameFolders folders)
    {
        var moved = new List<string>();
        var problems = new List<string>();
        if (folders.IsOneFolder) return new Report(moved, problems);
        string old = folders.Data;
        Step(problems, "the settings file", () => MoveFile(Path.Combine(old, PlayerSettingsFile.FileName), folders.SettingsFile, moved));
        Step(problems, "the key file", () => MoveFile(Path.Combine(old, GameFolders.KeysFileName), folders.KeysFile, moved));
        Step(problems, "the log files", () => MoveFiles(Path.Combine(old, GameFolders.LogFolderName), folders.Logs, moved));
        Step(problems, "the song content", () => MoveRegenerable(Path.Combine(old, GameFolders.ContentFolderName), folders.Content, moved));
        Step(problems, "the downloaded bundles", () => MoveRegenerable(Path.Combine(old, Content.Bundles.ContentSystem.CacheFolderName), folders.Bundles, moved));
        return new Report(moved, problems);
    }

    // one thing that cannot be moved leaves the rest to go on; the next run tries it again
    private static void Step(List<string> problems, string what, Action step)
    {
        try { step(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"Folders: {what} of the earlier version could not be moved this run ({e.Message}); it stays where it is and is tried again next run.");
        }
    }

    private static void MoveFile(string from, string to, List<string> moved)
    {
        if (SamePlace(from, to)) return;
        string leftover = to + CopySuffix;
        if (File.Exists(leftover)) File.Delete(leftover); // a copy a crash cut short; the old file is still whole
        if (!File.Exists(from)) return;
        // an empty file, a pipe or a device holds nothing to move, and copying a pipe would wait for ever: it stays
        if (!PlainFile.IsRegularFile(from)) return;
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        if (File.Exists(to))
        {
            if (SameBytes(from, to))
            {
                File.Delete(from); // a move a crash cut short after the copy
                return;
            }
            string? aside = AsideName(from, to + ".old");
            if (aside == null)
            {
                File.Delete(from); // kept aside already by a run a crash cut short
                return;
            }
            CopyThenDelete(from, aside);
            moved.Add($"{Path.GetFileName(from)} → {aside} (kept beside the newer {Path.GetFileName(to)})");
            return;
        }
        CopyThenDelete(from, to);
        moved.Add($"{Path.GetFileName(from)} → {to}");
    }

    private static void MoveFiles(string fromFolder, string toFolder, List<string> moved)
    {
        if (SamePlace(fromFolder, toFolder) || !Directory.Exists(fromFolder)) return;
        var files = new List<string>();
        foreach (var file in Directory.GetFiles(fromFolder))
            if (!file.EndsWith(CopySuffix, StringComparison.Ordinal)) files.Add(file);
        var inner = new List<string>();
        foreach (var file in files) MoveFile(file, Path.Combine(toFolder, Path.GetFileName(file)), inner);
        if (inner.Count > 0) moved.Add($"{Path.GetFileName(fromFolder)}/ ({inner.Count} file(s)) → {toFolder}");
        DeleteIfEmpty(fromFolder);
    }

    private static void MoveRegenerable(string from, string to, List<string> moved)
    {
        string deleting = from + DeleteSuffix;
        if (Directory.Exists(deleting)) Directory.Delete(deleting, recursive: true);
        if (SamePlace(from, to) || !Directory.Exists(from)) return;
        if (!Directory.Exists(to))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            try
            {
                Directory.Move(from, to);
                moved.Add($"{Path.GetFileName(from)}/ → {to}");
                return;
            }
            catch (IOException) when (Directory.Exists(from) && !Directory.Exists(to))
            {
                // another file system: not worth a copy (see the type's note)
            }
        }
        // renamed first so that a delete a crash cuts short never leaves half a folder that looks like content
        Directory.Move(from, deleting);
        Directory.Delete(deleting, recursive: true);
        moved.Add($"{Path.GetFileName(from)}/ deleted (made again when needed in {to})");
    }

    // the copy gets its final name in one rename in the target's folder, so the target is whole or absent
    private static void CopyThenDelete(string from, string to)
    {
        string temporary = to + CopySuffix;
        File.Copy(from, temporary, overwrite: true);
        File.Move(temporary, to, overwrite: false);
        File.Delete(from);
    }

    // the first free "NAME.old", "NAME.old.2", …; null when one of them holds these bytes already
    private static string? AsideName(string from, string path)
    {
        for (int n = 1; ; n++)
        {
            string candidate = n == 1 ? path : path + "." + n;
            if (!File.Exists(candidate)) return candidate;
            if (SameBytes(from, candidate)) return null;
        }
    }

    private static bool SameBytes(string a, string b)
    {
        if (new FileInfo(a).Length != new FileInfo(b).Length) return false;
        using var first = File.OpenRead(a);
        using var second = File.OpenRead(b);
        var x = new byte[64 * 1024];
        var y = new byte[64 * 1024];
        while (true)
        {
            int n = first.ReadAtLeast(x, x.Length, throwOnEndOfStream: false);
            if (n == 0) return true;
            second.ReadExactly(y, 0, n);
            if (!x.AsSpan(0, n).SequenceEqual(y.AsSpan(0, n))) return false;
        }
    }

    private static bool SamePlace(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)),
            OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);

    private static void DeleteIfEmpty(string folder)
    {
        if (Directory.Exists(folder) && Directory.GetFileSystemEntries(folder).Length == 0) Directory.Delete(folder);
    }
}
