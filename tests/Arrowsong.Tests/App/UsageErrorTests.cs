/*
 * Feeds bad command lines to CommandLine.Run and checks the status it returns and the text it
 * writes to the given error writer. The first test wants a single short line naming the culprit,
 * whatever kind of mistake was made. The second puts an existing file behind an @ argument at each
 * command level and wants the argument refused by name, with a pointer to that command's help.
 */
using Arrowsong.Cli;

namespace Arrowsong.Tests.App;

public sealed class UsageErrorTests
{
    /// <summary>
    /// The last column is text the message must contain. For ports it is the option, not the value:
    /// 65536 is one past the highest port, and 99999999999 does not fit an int.
    /// </summary>
    [Theory]
    [InlineData("unknown option", new[] { "--bogus" }, "--bogus")]
    [InlineData("unknown command", new[] { "frobnicate" }, "frobnicate")]
    [InlineData("unknown option of a command", new[] { "play", "--song", "Tutorial", "--loud" }, "--loud")]
    [InlineData("missing argument", new[] { "play", "--song" }, "--song")]
    [InlineData("missing argument of the game", new[] { "--fps" }, "--fps")]
    [InlineData("bad number", new[] { "--fps", "fast" }, "fast")]
    [InlineData("bad number of a command", new[] { "play", "--song", "Tutorial", "--at", "soon" }, "soon")]
    [InlineData("value not among the choices", new[] { "play", "--song", "Tutorial", "--difficulty", "extreme" }, "extreme")]
    [InlineData("bad ads mode", new[] { "--ads", "loud" }, "loud")]
    [InlineData("port not a number", new[] { "content", "serve", "--root", ".", "--port", "x" }, "--port")]
    [InlineData("port past an int", new[] { "content", "serve", "--root", ".", "--port", "99999999999" }, "--port")]
    [InlineData("port past the last", new[] { "content", "serve", "--root", ".", "--port", "65536" }, "--port")]
    [InlineData("negative port", new[] { "content", "serve", "--root", ".", "--port", "-1" }, "--port")]
    [InlineData("no such response file", new[] { "@/nonexistent" }, "@/nonexistent")]
    public void A_usage_error_is_one_line_and_status_2(string why, string[] args, string named)
    {
        var errors = new StringWriter();
        int status = CommandLine.Run(args, errors);

        Assert.True(status == CommandLine.UsageErrorStatus, why);
        // The trailing newline is trimmed first, as it would otherwise split off an empty second
        // line.
        var lines = errors.ToString().TrimEnd().Split('\n');
        Assert.Single(lines);
        Assert.StartsWith("error: ", lines[0]);
        Assert.Contains(named, lines[0]);
        // .NET stack trace lines begin with this indent, so a printed exception would fail here.
        Assert.DoesNotContain("   at ", lines[0]);
    }

    /// <summary>
    /// The usage column keeps the command words and drops the options: "content serve --root ."
    /// points to "arrowsong content serve". The empty row passes the @ argument alone.
    /// </summary>
    [Theory]
    [InlineData("", "arrowsong")]
    [InlineData("play", "arrowsong play")]
    [InlineData("content build", "arrowsong content build")]
    [InlineData("content serve --root .", "arrowsong content serve")]
    [InlineData("chart check", "arrowsong chart check")]
    [InlineData("songs", "arrowsong songs")]
    [InlineData("events tail", "arrowsong events tail")]
    public void An_at_sign_argument_is_plain_text_and_no_file_is_read(string command, string usage)
    {
        string file = Path.Combine(Path.GetTempPath(), "arrowsong-tests", "args-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // If the file were expanded, this option would stand in the error instead of the @
        // argument.
        File.WriteAllText(file, "--line-from-the-file\n");
        try
        {
            var errors = new StringWriter();
            // Removing empty entries turns the "" row into no words at all, rather than one empty
            // argument.
            int status = CommandLine.Run([.. command.Split(' ', StringSplitOptions.RemoveEmptyEntries), "@" + file], errors);

            Assert.Equal(CommandLine.UsageErrorStatus, status);
            Assert.Equal($"error: Unrecognized command or argument '@{file}'. (see: {usage} --help)", errors.ToString().TrimEnd());
        }
        finally { File.Delete(file); }
    }
}
