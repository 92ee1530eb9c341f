/*
 * Builds the "events tail" command, which prints the end of the analytics log and can then poll it
 * for new lines. Both phases read through ReadFrom, which returns whole lines and the byte offset
 * just after them; handing that offset to the next call is what keeps lines from being repeated or
 * cut.
 */
using System.CommandLine;
using System.Text;
using Arrowsong.App.Folders;
using Arrowsong.Monetisation;

namespace Arrowsong.Cli;

/// <summary>"events tail [-n N] [--follow]": the last analytics events and user properties of the data folder, one JSON object a line.</summary>
public static class EventsCommand
{
    private static readonly TimeSpan FollowPoll = TimeSpan.FromMilliseconds(250);

    public static Command Create(Func<CliContext> context, Option<string> dataDir)
    {
        var count = new Option<int>("-n", "--lines") { Description = "How many of the last lines to print", DefaultValueFactory = _ => 20 };
        var follow = new Option<bool>("--follow", "-f") { Description = "Keep printing lines as they are written (Ctrl+C ends)" };
        var tail = new Command("tail", "Print the last analytics events and user properties") { count, follow };
        tail.SetAction(async (parse, token) =>
        {
            var ctx = context();
            string path = Path.Combine(GameFolders.Resolve(parse.GetValue(dataDir)).Data, AnalyticsLog.FileName);
            // A negative count becomes 0, which prints no old lines; with --follow the output then
            // starts at whatever is added next.
            int n = Math.Max(0, parse.GetValue(count));
            long offset = 0;
            if (File.Exists(path))
            {
                var (lines, end) = ReadFrom(path, 0);
                // With 50 lines and n = 20 it skips 30; with 5 lines the difference is negative,
                // so nothing is skipped.
                foreach (var line in lines.Skip(Math.Max(0, lines.Count - n))) ctx.Out.WriteLine(line);
                offset = end;
            }
            else if (!parse.GetValue(follow))
            {
                ctx.Error.WriteLine($"No events yet: '{path}' does not exist.");
                return 1;
            }
            if (!parse.GetValue(follow)) return 0;
            while (!token.IsCancellationRequested)
            {
                try { await Task.Delay(FollowPoll, token); }
                catch (TaskCanceledException) { break; }
                // With --follow the log may not exist yet, or may vanish between passes; the loop
                // just waits for it.
                if (!File.Exists(path)) continue;
                if (new FileInfo(path).Length < offset) offset = 0; // a new file from the start
                var (more, end) = ReadFrom(path, offset);
                foreach (var line in more) ctx.Out.WriteLine(line);
                ctx.Out.Flush();
                offset = end;
            }
            return 0;
        });
        return new Command("events", "The local analytics event log") { tail };
    }

    // whole lines only: a line still being written is read on the next pass
    private static (List<string> Lines, long End) ReadFrom(string path, long offset)
    {
        // The sharing flags let another process go on writing, or delete the file, while it is
        // being read here.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        stream.Seek(offset, SeekOrigin.Begin);
        var bytes = new byte[stream.Length - offset];
        int read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        // If the bytes are "a\nb\nc" from offset 100, the last newline is at index 3. The lines
        // are a and b, the new offset is 104, and c waits for its newline.
        int lastNewline = Array.LastIndexOf(bytes, (byte)'\n', Math.Max(0, read - 1));
        // Without a complete line the offset is returned unchanged, so the same bytes are read
        // again next time.
        if (read == 0 || lastNewline < 0) return (new List<string>(), offset);
        string text = Encoding.UTF8.GetString(bytes, 0, lastNewline);
        var lines = text.Split('\n').Where(l => l.Length > 0).ToList();
        return (lines, offset + lastNewline + 1);
    }
}
