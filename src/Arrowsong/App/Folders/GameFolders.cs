using Arrowsong.Content.Bundles;

namespace Arrowsong.App.Folders;

/// <summary>
/// The four folders of a run. By default they follow the operating system's conventions: configuration (settings and
/// keys), data (the player's store, analytics, own songs), cache (generated content and downloaded bundles) and the
/// log files. A run given one folder (--data-dir or ARROWSONG_DATA_DIR) keeps everything in it, laid out as every
/// version kept it: the files flat in the folder, "content/", "AssetParcels/" and "logs/" beside them.
/// </summary>
public sealed record GameFolders
{
    public const string EnvironmentVariable = "ARROWSONG_DATA_DIR";
    public const string AppName = "Arrowsong";
    public const string KeysFileName = "keys.json";
    public const string ContentFolderName = "content";
    public const string LogFolderName = "logs";

    /// <summary>The settings file and the player's key file.</summary>
    public required string Config { get; init; }

    /// <summary>The player's store and everything else that cannot be made again.</summary>
    public required string Data { get; init; }

    /// <summary>What can be made or fetched again: the generated content and the downloaded bundles.</summary>
    public required string Cache { get; init; }

    /// <summary>The log files of the last runs.</summary>
    public required string Logs { get; init; }

    /// <summary>Where F12 saves its pictures: an "Arrowsong" folder in the user's pictures folder, or "screenshots" in a one-folder run.</summary>
    public string Screenshots { get; init; } = "";

    /// <summary>Controller mappings the player adds, one controller a line, in the common controller-database format.</summary>
    public string GamepadMappingsFile => Path.Combine(Config, GamepadMappingsFileName);

    public const string GamepadMappingsFileName = "gamecontrollerdb.txt";
    public const string ScreenshotFolderName = "screenshots";

    /// <summary>True when everything lives under one folder given for the run (nothing of the player's usual folders is touched).</summary>
    public bool IsOneFolder { get; init; }

    public string SettingsFile => Path.Combine(Config, PlayerSettingsFile.FileName);
    public string KeysFile => Path.Combine(Config, KeysFileName);

    /// <summary>The generated song content (catalogue, charts, icons, bundles), read in place.</summary>
    public string Content => Path.Combine(Cache, ContentFolderName);

    /// <summary>Bundles downloaded from a remote root, and the record of the content files already checked.</summary>
    public string Bundles => Path.Combine(Cache, ContentSystem.CacheFolderName);

    /// <summary>Everything under <paramref name="folder"/>.</summary>
    public static GameFolders InOneFolder(string folder) => new()
    {
        Config = folder,
        Data = folder,
        Cache = folder,
        Logs = Path.Combine(folder, LogFolderName),
        Screenshots = Path.Combine(folder, ScreenshotFolderName),
        IsOneFolder = true,
    };

    /// <summary>The run's folders: the command line's folder, then ARROWSONG_DATA_DIR, then the system's places.</summary>
    public static GameFolders Resolve(string? fromCommandLine) =>
        Resolve(fromCommandLine, SystemPlaces.Current);

    /// <summary>As <see cref="Resolve(string?)"/>, on the given system (so tests need not change the process's environment).</summary>
    public static GameFolders Resolve(string? fromCommandLine, SystemPlaces system)
    {
        if (!string.IsNullOrWhiteSpace(fromCommandLine)) return InOneFolder(Path.GetFullPath(fromCommandLine));
        var env = system.Environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return InOneFolder(Path.GetFullPath(env));
        return ForSystem(system);
    }

    /// <summary>The player's usual folders on <paramref name="system"/>.</summary>
    public static GameFolders ForSystem(SystemPlaces system)
    {
        string home = system.Home;
        switch (system.Kind)
        {
            case SystemKind.Windows:
            {
                string roaming = Rooted(system.Environment("APPDATA")) ?? Path.Combine(home, "AppData", "Roaming");
                string local = Rooted(system.Environment("LOCALAPPDATA")) ?? Path.Combine(home, "AppData", "Local");
                return new GameFolders
                {
                    Config = Path.Combine(roaming, AppName),
                    Data = Path.Combine(roaming, AppName),
                    Cache = Path.Combine(local, AppName, "Cache"),
                    Logs = Path.Combine(local, AppName, "Logs"),
                    Screenshots = Path.Combine(Rooted(system.Environment("MYPICTURES")) ?? Path.Combine(home, "Pictures"), AppName),
                };
            }
            case SystemKind.MacOS:
            {
                string library = Path.Combine(home, "Library");
                return new GameFolders
                {
                    Config = Path.Combine(library, "Preferences", AppName),
                    Data = Path.Combine(library, "Application Support", AppName),
                    Cache = Path.Combine(library, "Caches", AppName),
                    Logs = Path.Combine(library, "Logs", AppName),
                    Screenshots = Path.Combine(home, "Pictures", AppName),
                };
            }
            default:
                return new GameFolders
                {
                    Config = Path.Combine(Xdg(system, "XDG_CONFIG_HOME", ".config"), AppName),
                    Data = Path.Combine(Xdg(system, "XDG_DATA_HOME", Path.Combine(".local", "share")), AppName),
                    Cache = Path.Combine(Xdg(system, "XDG_CACHE_HOME", ".cache"), AppName),
                    Logs = Path.Combine(Xdg(system, "XDG_STATE_HOME", Path.Combine(".local", "state")), AppName),
                    Screenshots = Path.Combine(UserDirs.Pictures(system, Xdg(system, "XDG_CONFIG_HOME", ".config")), AppName),
                };
        }
    }

    // the base directory rule: a variable that is unset, empty or relative is ignored, and the home default is used
    private static string Xdg(SystemPlaces system, string variable, string underHome) =>
        Rooted(system.Environment(variable)) ?? Path.Combine(system.Home, underHome);

    private static string? Rooted(string? path) =>
        !string.IsNullOrWhiteSpace(path) && Path.IsPathFullyQualified(path) ? path : null;
}
