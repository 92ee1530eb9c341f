namespace Arrowsong.App.Logging;

/// <summary>
/// The log file of a run and the runs before it: "arrowsong.log" is this run, "arrowsong.1.log" the one before,
/// up to <see cref="KeptRuns"/> runs in all; older ones are deleted when a run starts.
/// </summary>
public static class LogFiles
{
    public const string FileName = "arrowsong.log";
    public const int KeptRuns = 5;

    /// <summary>Moves the earlier runs' files one place back and returns the path of this run's file.</summary>
    public static string StartRun(string folder)
    {
        Directory.CreateDirectory(folder);
        string oldest = PathOf(folder, KeptRuns - 1);
        if (File.Exists(oldest)) File.Delete(oldest);
        for (int run = KeptRuns - 2; run >= 0; run--)
        {
            string from = PathOf(folder, run);
            if (File.Exists(from)) File.Move(from, PathOf(folder, run + 1), overwrite: true);
        }
        return PathOf(folder, 0);
    }

    /// <summary>The file of the run <paramref name="runsAgo"/> runs before this one (0: this run).</summary>
    public static string PathOf(string folder, int runsAgo) =>
        Path.Combine(folder, runsAgo == 0 ? FileName : $"arrowsong.{runsAgo}.log");
}
