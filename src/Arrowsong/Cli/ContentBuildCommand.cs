/*
 * Builds the "build" command, which works out the target folder, seed and song limit from the
 * options and passes them to ContentBuilder. Progress lines go to standard error, so standard
 * output holds only the final summary.
 */
using System.CommandLine;
using Arrowsong.App.Folders;
using Arrowsong.Content.Generator;

namespace Arrowsong.Cli;

/// <summary><c>content build [--out DIR] [--seed N] [--songs N]</c>: writes the generated song content.</summary>
public static class ContentBuildCommand
{
    public static Command Create(Option<string> dataDir)
    {
        var output = new Option<string?>("--out") { Description = "Folder to write (default: the content folder in the cache folder)" };
        var seed = new Option<ulong?>("--seed") { Description = "Seed of the generator (the same seed gives the same bytes)" };
        var limit = new Option<int?>("--songs") { Description = "Build only the first N songs" };
        var command = new Command("build", "Generate every song's music, chart, images and stage") { output, seed, limit };
        command.SetAction(r =>
        {
            // An empty --out is treated as absent and falls back to the content folder resolved
            // from --data-dir. A given path is made absolute first.
            string dir = r.GetValue(output) is { Length: > 0 } o
                ? Path.GetFullPath(o)
                : GameFolders.Resolve(r.GetValue(dataDir)).Content;
            // Only the seed gets a default here; without --songs the limit is passed on as null.
            var options = new ContentBuildOptions { Seed = r.GetValue(seed) ?? ContentBuildOptions.DefaultSeed, SongLimit = r.GetValue(limit) };
            try
            {
                var summary = ContentBuilder.Build(dir, options, line => Console.Error.WriteLine(line));
                Console.WriteLine(summary);
                return 0;
            }
            catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("error: " + e.Message);
                return 1;
            }
        });
        return command;
    }
}
