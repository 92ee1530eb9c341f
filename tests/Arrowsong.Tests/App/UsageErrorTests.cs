/*
 * Passes wrong command lines to CommandLine.Run and checks that each ends with the usage status
 * and a single error line. Arguments and the error writer are handed in directly, so no process is
 * started and the message can be read back as text.
 */
using Arrowsong.Cli;

namespace Arrowsong.Tests.App;

public sealed class UsageErrorTests
{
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
    public void A_usage_error_is_one_line_and_status_2(string why, string[] args, string named)
    {
        var errors = new StringWriter();
        int status = CommandLine.Run(args, errors);

        // The description of the case is passed as the failure message, so a wrong status says
        // which kind of error was let through.
        Assert.True(status == CommandLine.UsageErrorStatus, why);
        // The final line break is trimmed before the split, otherwise it would count as a second,
        // empty line. A help text printed after the error would make the count fail.
        var lines = errors.ToString().TrimEnd().Split('\n');
        Assert.Single(lines);
        Assert.StartsWith("error: ", lines[0]);
        Assert.Contains(named, lines[0]);
    }
}
