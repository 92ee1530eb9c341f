using System.CommandLine;
using System.CommandLine.Parsing;
using Arrowsong.App;
using Arrowsong.App.Folders;
using Arrowsong.App.Logging;
using Arrowsong.Engine.Backends;
using Arrowsong.Engine.Logging;
using Arrowsong.Monetisation.Network;

namespace Arrowsong.Cli;

/// <summary>
/// The command line. With no command it runs the game in a window (or headless with --headless). Log lines go to
/// standard error and the log file; standard output is kept for what a command is asked to print.
/// </summary>
public static class CommandLine
{
    public static readonly Option<string> DataDir = new("--data-dir") { Description = $"Keep everything (settings, data, content, logs) in this one folder (default: ${GameFolders.EnvironmentVariable}, else the system's usual folders)", Recursive = true };

    /// <summary>Every log line on the console, not only warnings and errors.</summary>
    public static readonly Option<bool> Verbose = new("--verbose", "-v") { Description = "Show every log line on the console, not only warnings and errors", Recursive = true };

    private static readonly Option<bool> Headless = new("--headless") { Description = "Run without a window (frames are stepped as fast as the machine allows)" };
    private static readonly Option<double?> Seconds = new("--seconds") { Description = "Stop after this many seconds of game time" };
    private static readonly Option<string?> Screenshot = new("--screenshot") { Description = "Write a PNG of the window to this file" };
    private static readonly Option<double?> At = new("--at") { Description = "Game time in seconds at which to take the screenshot (default: at the end)" };
    private static readonly Option<int?> Fps = new("--fps") { Description = "Cap the frame rate at N (0 uncaps; default: vsync)" };
    private static readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start in full screen (F11 toggles)" };
    private static readonly Option<bool> AutoPlay = new("--autoplay") { Description = "The player's notes hit themselves" };
    private static readonly Option<bool> NoAds = new("--no-ads") { Description = "Show no interstitial ads" };
    private static readonly Option<bool> AdsTest = new("--ads-test") { Description = "Use test ad units" };
    private static readonly Option<bool> HideUI = new("--hide-ui") { Description = "Hide the opponent's notes and the hideable HUD" };
    private static readonly Option<bool> Cheats = new("--cheats") { Description = "Turn the debug keys on (1 to 4 try the player's sing poses, C adds diamonds)" };
    public static readonly Option<string?> Ads = new("--ads") { Description = $"How the stand-in ad network behaves: {AdsModes.Names} (default: the settings file's \"ads\", else off)", Recursive = true };
    private static readonly Option<string?> RemoteRoot = new("--remote-root") { Description = "Fetch song content from this host instead of the built-in one" };

    public static RootCommand Build()
    {
        var root = new RootCommand("Arrowsong: a four-lane rhythm game.");
        root.Options.Add(DataDir);
        root.Options.Add(Verbose);
        foreach (var o in new Option[] { Headless, Seconds, Screenshot, At, Fps, Fullscreen, AutoPlay, NoAds, AdsTest, HideUI, Cheats, Ads, RemoteRoot })
            root.Options.Add(o);
        root.SetAction(r => RunGame(ReadOptions(r), r.GetValue(Verbose)));
        root.Subcommands.Add(new Command("content", "Song content: build it, serve it") { ContentBuildCommand.Create(DataDir), ContentServeCommand.Create() });
        var cli = () => new CliContext(Console.Out, Console.Error);
        root.Subcommands.Add(ChartCommands.Create(cli, DataDir));
        root.Subcommands.Add(SongsCommand.Create(cli, DataDir));
        root.Subcommands.Add(PlayCommand.Create(DataDir));
        root.Subcommands.Add(EventsCommand.Create(cli, DataDir));
        root.Subcommands.Add(IconCommand.Create());
        Ads.Validators.Add(result =>
        {
            string? text = result.GetValueOrDefault<string?>();
            if (text != null && !AdsModes.TryParse(text, out _)) result.AddError($"--ads takes one of {AdsModes.Names}, not '{text}'.");
        });
        return root;
    }

    // "@FILE" would read the command line from a file: the game has no use for that, and a mistyped or hostile
    // argument would have a file read and its first line echoed back in the error; "@..." is a plain argument
    private static readonly ParserConfiguration Parsing = new() { ResponseFileTokenReplacer = null };

    /// <summary>Exit status of a command line that could not be understood.</summary>
    public const int UsageErrorStatus = 2;

    /// <summary>
    /// Parses and runs a command line. One that cannot be understood (an unknown option or command, a missing
    /// argument, a bad value) runs nothing: one line on <paramref name="errors"/> says what was wrong, and the
    /// status is <see cref="UsageErrorStatus"/>.
    /// </summary>
    public static int Run(string[] args, TextWriter errors)
    {
        var result = Build().Parse(args, Parsing);
        if (result.Errors.Count == 0) return result.Invoke();
        errors.WriteLine(UsageError(result));
        return UsageErrorStatus;
    }

    /// <summary>The one line for a command line with errors: the first error, and where to read the usage.</summary>
    public static string UsageError(ParseResult result)
    {
        // some messages list the choices on lines of their own: one line reads them as a list
        string message = string.Join(' ', result.Errors[0].Message.Split(['\r', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        string command = "";
        for (var c = result.CommandResult; c is { Command: not RootCommand }; c = c.Parent as CommandResult)
            command = " " + c.Command.Name + command;
        return $"error: {message} (see: arrowsong{command} --help)";
    }

    public static GameOptions ReadOptions(ParseResult r) => new()
    {
        Folders = GameFolders.Resolve(r.GetValue(DataDir)),
        Headless = r.GetValue(Headless),
        Seconds = r.GetValue(Seconds),
        ScreenshotPath = r.GetValue(Screenshot),
        ScreenshotAt = r.GetValue(At),
        Fps = r.GetValue(Fps),
        Fullscreen = r.GetValue(Fullscreen),
        AutoPlay = r.GetValue(AutoPlay) ? true : null,
        NoAds = r.GetValue(NoAds) ? true : null,
        AdsTest = r.GetValue(AdsTest) ? true : null,
        HideUI = r.GetValue(HideUI) ? true : null,
        Cheats = r.GetValue(Cheats),
        RemoteRoot = r.GetValue(RemoteRoot),
        Ads = AdsModes.TryParse(r.GetValue(Ads), out var ads) ? ads : null,
    };

    public static int RunGame(GameOptions options, bool verbose = false)
    {
        using var console = RunLogs.StartConsole(verbose);
        try
        {
            string error = "";
            IBackend? backend = options.Headless ? new HeadlessBackend() : WindowBackend.TryCreate(options, out error);
            if (backend == null)
            {
                Console.Error.WriteLine(error);
                return 2;
            }
            // the window opens at once and a first start builds the songs behind the start-up screen
            using var host = GameHost.Create(backend, options with { BuildContentInBackground = true });
            return host.Run();
        }
        catch (DataFolderUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }
}
