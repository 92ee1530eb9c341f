/*
 * Runs the run log against real files in a temporary folder and checks three things: rotation with
 * line format, allocation on the logging thread, and the writer that turns progress text into log
 * lines. The first two tests open the log with RunLogs.StartFile, write through the static Log,
 * and read the result back by index, where 0 is the newest run. The third needs no file and reads
 * its lines from a LogCapture.
 */
using System.Text.RegularExpressions;
using Arrowsong.App.Logging;
using Arrowsong.Engine.Logging;

namespace Arrowsong.Tests.App;

public sealed class RunLogTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "arrowsong-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_file_has_every_level_with_time_and_level_and_keeps_five_runs()
    {
        for (int run = 1; run <= 7; run++)
        {
            // Disposed at the end of each pass, so the next StartFile begins a new run and moves
            // the older ones along by one.
            using var file = RunLogs.StartFile(_folder);
            Log.Debug($"run {run} debug");
            Log.Info("Scene loaded: Menu");
            Log.Warning($"run {run} warning");
            Log.Error("run error");
        }

        Assert.Equal(LogFiles.KeptRuns, Directory.GetFiles(_folder).Length);
        var lines = File.ReadAllLines(LogFiles.PathOf(_folder, 0));
        // The timestamp takes 23 characters and a space, which is why the later assertions cut
        // each line at 24 to reach the level.
        var line = new Regex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[(debug|info|warn|error)\] ");
        Assert.All(lines, l => Assert.Matches(line, l));
        // the first line names the build (as --version prints it) and the platform
        Assert.Equal("[info] Arrowsong " + Arrowsong.App.BuildInfo.Version + " on " + Arrowsong.App.BuildInfo.Platform, lines[0][24..]);
        Assert.Equal(["[debug] run 7 debug", "[info] Scene loaded: Menu", "[warn] run 7 warning", "[error] run error"],
            lines.Skip(1).Select(l => l[24..]));
        // the oldest kept file is the third run's: runs 1 and 2 are gone
        Assert.Contains("run 3 warning", File.ReadAllText(LogFiles.PathOf(_folder, LogFiles.KeptRuns - 1)));
    }

    [Fact]
    public void A_line_into_the_file_allocates_nothing_on_the_calling_thread()
    {
        using var file = RunLogs.StartFile(_folder);
        // a few lines a frame, as a match logs them, with the writer thread draining the ring meanwhile
        for (int i = 0; i < 300; i++) Frame(i); // the JIT and the pool
        // This counter covers only the current thread, so what the writer thread allocates does
        // not show up in the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Lines reach the file from another thread, so they must be flushed before the file is
        // read. Frame 199 names lane 3 because 199 % 4 = 3.
        file!.Flush();
        Assert.Contains("[info] Invoke: Spotlight on lane 3 at frame 199", File.ReadAllText(LogFiles.PathOf(_folder, 0)));

        static void Frame(int frame)
        {
            Log.Info($"Invoke: Spotlight on lane {frame % 4} at frame {frame}");
            Log.Debug($"Beat {frame / 4}.{frame % 4}");
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Progress_written_to_a_log_line_writer_becomes_log_lines()
    {
        using var capture = new LogCapture();
        // The inner block disposes the writer before the check, since "Skip Rope" has no line end
        // to complete it.
        using (var writer = new LogLineWriter(LogLevel.Info))
        {
            writer.WriteLine("Building the song content…");
            // The \r\n closes one line and the indent is dropped; "Skip" waits for the next Write
            // to join it.
            writer.Write("  Tutorial: 84 BPM\r\n  Skip");
            writer.Write(" Rope");
        }
        Assert.Equal(["Building the song content…", "Tutorial: 84 BPM", "Skip Rope"], capture.Messages);
    }
}
