/*
 * Checks what happens when the game's folders cannot be used: a data folder that is taken or
 * cannot be written stops the run, while a log folder that cannot be written only costs the file
 * log. The first test works on DataFolderLock directly; the others run the whole play command on a
 * headless backend with a tiny chart and a one-second WAV, and read its exit code, error text and
 * captured log.
 */
using Arrowsong.App;
using Arrowsong.App.Folders;
using Arrowsong.App.Logging;
using Arrowsong.Cli;
using Arrowsong.Engine.Backends;
using Arrowsong.Engine.Logging;
using Arrowsong.Tests.Catalogue;

namespace Arrowsong.Tests.App;

public sealed class DataFolderLockTests
{
    [Fact]
    public void A_second_run_on_one_data_folder_is_refused_until_the_first_ends()
    {
        using var data = new TestFolder();
        // Held without a using, because the test has to release it midway to show that the folder
        // becomes free again.
        var first = DataFolderLock.Acquire(data.Root);

        var refused = Assert.Throws<DataFolderUnavailableException>(() => DataFolderLock.Acquire(data.Root));

        Assert.Equal($"error: the data folder '{data.Root}' cannot be used: the game is already running with this data folder; close it first, or give another --data-dir", refused.Message);
        first.Dispose();
        // Success is simply the absence of an exception; the lock is released at once, before the
        // test folder is disposed.
        DataFolderLock.Acquire(data.Root).Dispose();
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_one_line_and_exit_status_1()
    {
        using var files = new TestFolder();
        // A file takes the place of the parent folder, so "data" beneath it cannot be created even
        // by root.
        string blocker = files.Write("a-file", "");
        var errors = new StringWriter();
        using var log = new LogCapture();
        var request = new PlayCommand.Request
        {
            ChartFile = files.Write("c.json", Rhythm.ChartText.Chart(Rhythm.ChartText.Section(true, "[1000, 0, 0]"))),
            MusicFile = files.Write("m.wav", TestFolder.Wav(1.0)),
            Options = new GameOptions { DataDir = Path.Combine(blocker, "data"), Headless = true },
        };

        int code = PlayCommand.Run(request, new StringWriter(), errors, new HeadlessBackend());

        Assert.Equal(1, code);
        // Empty pieces are dropped, so the final line break does not count as a second line; a
        // stack trace or an extra message would fail here.
        string line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Only the start is compared, since the reason in the brackets is left open.
        Assert.StartsWith($"error: the data folder '{Path.Combine(blocker, "data")}' cannot be used: it cannot be written (", line);
        Assert.False(log.Contains("moved aside"));
    }

    [Fact]
    public void A_log_folder_that_cannot_be_written_turns_the_file_log_off_and_the_game_plays_on()
    {
        using var files = new TestFolder();
        string data = Path.Combine(files.Root, "data");
        string logs = UnwritableFolder(files.PathOf("logs"));
        using var log = new LogCapture();
        var request = new PlayCommand.Request
        {
            ChartFile = files.Write("c.json", Rhythm.ChartText.Chart(Rhythm.ChartText.Section(true, "[1000, 0, 0]"))),
            MusicFile = files.Write("m.wav", TestFolder.Wav(1.0)),
            Options = new GameOptions { Folders = GameFolders.InOneFolder(data) with { Logs = logs }, Headless = true, ContentBuild = Generator.BuiltSubset.Options },
        };

        try
        {
            var errors = new StringWriter();
            int code = PlayCommand.Run(request, new StringWriter(), errors, new HeadlessBackend());

            // The command's error text serves as the failure message, so a non-zero exit explains
            // itself.
            Assert.True(code == 0, errors.ToString());
            // the match's own warnings (a small catalogue, a results screen without a match) are not about logs
            var warning = Assert.Single(log.Entries, e => e.Message.StartsWith("Logs are off", StringComparison.Ordinal));
            Assert.Equal(LogLevel.Warning, warning.Level);
            Assert.StartsWith($"Logs are off for this run: the log folder '{logs}' cannot be written (", warning.Message);
            // Holds in both forms of the unwritable folder: nothing was written into it, or the
            // path is itself a file.
            Assert.False(File.Exists(LogFiles.PathOf(logs, 0)));
            Assert.True(Directory.Exists(data));
        }
        finally
        {
            // Gives the owner write permission back so that the test folder can be removed. When
            // the helper left a file instead, Directory.Exists is false and nothing needs undoing.
            if (Directory.Exists(logs)) File.SetUnixFileMode(logs, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    // a read-only folder; where it can still be written (as root), a file in its place, so making the folder fails
    private static string UnwritableFolder(string path)
    {
        Directory.CreateDirectory(path);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            // Permission bits do not stop root, so only a real write shows whether the folder is
            // read-only for this user.
            File.WriteAllText(Path.Combine(path, "probe"), "");
        }
        catch (UnauthorizedAccessException)
        {
            return path;
        }
        // Reached only when the probe was written. The folder must go, probe included, before a
        // file can take its path.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(path, recursive: true);
        File.WriteAllText(path, "");
        return path;
    }
}
