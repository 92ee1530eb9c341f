namespace Arrowsong.Testing;

/// <summary>
/// Files that are not what they seem, for readers that must not be fooled by them: named pipes (a read waits
/// until something writes), and sparse files that claim gigabytes on no disk space.
/// </summary>
public static class SpecialFiles
{
    /// <summary>Makes a named pipe at <paramref name="path"/>; false where the system has none (Windows), so that case is left out.</summary>
    public static bool MakePipe(string path)
    {
        if (OperatingSystem.IsWindows()) return false;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        return mkfifo.ExitCode == 0;
    }

    /// <summary>Makes <paramref name="path"/> <paramref name="length"/> bytes long, its start as it was and the rest holes that take no space.</summary>
    public static string MakeSparse(string path, long length)
    {
        using var file = new FileStream(path, FileMode.OpenOrCreate);
        file.SetLength(length);
        return path;
    }

    /// <summary>
    /// Runs <paramref name="work"/> on a thread of its own and fails the test if it has not ended within
    /// <paramref name="limit"/>: code that opens a pipe by mistake waits for ever, and must not hang the run.
    /// </summary>
    public static T Within<T>(TimeSpan limit, Func<T> work)
    {
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true, Name = "bounded test work" };
        thread.Start();
        if (!thread.Join(limit)) throw new TimeoutException($"the work did not end within {limit.TotalSeconds:0} s: something waits on a pipe");
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
        return result;
    }

    /// <inheritdoc cref="Within{T}"/>
    public static void Within(TimeSpan limit, Action work) => Within(limit, () => { work(); return 0; });
}
