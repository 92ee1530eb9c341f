/*
 * Checks how the config, data, cache and log folders are worked out from the system kind, the
 * command line and the environment. The system, home folder and variables are all passed in
 * through SystemPlaces, so the rules for each system can be tested on any machine and no real
 * variable is read. Only paths are computed and compared; the tests create no folders.
 */
using Arrowsong.App.Folders;

namespace Arrowsong.Tests.App;

public sealed class GameFoldersTests
{
    private const string Home = "/home/p";

    /// <summary>
    /// Rows differ in more than the base path. On Windows, config and data share one folder, while
    /// cache and logs become subfolders of the local one. The macOS row sets XDG_CONFIG_HOME to
    /// show that it has no effect there.
    /// </summary>
    public static TheoryData<SystemKind, string, string[], string, string, string, string> Conventions => new()
    {
        // system, --data-dir, environment (name=value), then config, data, cache, logs
        { SystemKind.Linux, "", [], "/home/p/.config/Arrowsong", "/home/p/.local/share/Arrowsong", "/home/p/.cache/Arrowsong", "/home/p/.local/state/Arrowsong" },
        {
            SystemKind.Linux, "", ["XDG_CONFIG_HOME=/x/config", "XDG_DATA_HOME=/x/data", "XDG_CACHE_HOME=/x/cache", "XDG_STATE_HOME=/x/state"],
            "/x/config/Arrowsong", "/x/data/Arrowsong", "/x/cache/Arrowsong", "/x/state/Arrowsong"
        },
        // a relative or empty base directory is ignored, each on its own
        {
            SystemKind.Linux, "", ["XDG_CONFIG_HOME=relative/config", "XDG_DATA_HOME=", "XDG_CACHE_HOME= ", "XDG_STATE_HOME=/x/state"],
            "/home/p/.config/Arrowsong", "/home/p/.local/share/Arrowsong", "/home/p/.cache/Arrowsong", "/x/state/Arrowsong"
        },
        {
            SystemKind.MacOS, "", ["XDG_CONFIG_HOME=/x/config"],
            "/home/p/Library/Preferences/Arrowsong", "/home/p/Library/Application Support/Arrowsong", "/home/p/Library/Caches/Arrowsong", "/home/p/Library/Logs/Arrowsong"
        },
        {
            SystemKind.Windows, "", ["APPDATA=/w/Roaming", "LOCALAPPDATA=/w/Local"],
            "/w/Roaming/Arrowsong", "/w/Roaming/Arrowsong", "/w/Local/Arrowsong/Cache", "/w/Local/Arrowsong/Logs"
        },
        // one folder for everything: the command line wins over the variable, which wins over the system's places
        { SystemKind.Linux, "/d/run", ["ARROWSONG_DATA_DIR=/d/env", "XDG_DATA_HOME=/x/data"], "/d/run", "/d/run", "/d/run", "/d/run/logs" },
        { SystemKind.MacOS, " ", ["ARROWSONG_DATA_DIR=/d/env"], "/d/env", "/d/env", "/d/env", "/d/env/logs" },
    };

    [Theory]
    [MemberData(nameof(Conventions))]
    public void The_folders_follow_the_systems_conventions_unless_one_folder_is_given(
        SystemKind kind, string dataDir, string[] environment, string config, string data, string cache, string logs)
    {
        // Splitting into at most two parts cuts at the first '=' only. An entry that ends in '='
        // gives a variable that is set but empty, which is a different case from one that is not
        // set at all; for that the lookup below returns null.
        var variables = environment.Select(v => v.Split('=', 2)).ToDictionary(v => v[0], v => v[1]);
        var folders = GameFolders.Resolve(dataDir, new SystemPlaces(kind, Home, name => variables.GetValueOrDefault(name)));
        // Backslashes are turned into slashes so that one table of expected paths also holds where
        // Path.Combine joins with backslashes.
        Assert.Equal(
            [config, data, cache, logs],
            new[] { folders.Config, folders.Data, folders.Cache, folders.Logs }.Select(p => p.Replace('\\', '/')));
        // The expected flag is worked out from the inputs. A --data-dir of one space trims to
        // nothing, so the last row counts as one folder only because of the variable.
        Assert.Equal(dataDir.Trim().Length > 0 || variables.ContainsKey(GameFolders.EnvironmentVariable), folders.IsOneFolder);
    }

    [Fact]
    public void A_one_folder_run_keeps_its_files_where_such_runs_always_kept_them()
    {
        // In this layout the content and the bundles lie directly in the given folder, with no
        // cache folder between, so a run with an existing data folder finds them again.
        var folders = GameFolders.InOneFolder("/d");
        Assert.Equal(
            ["/d/settings.json", "/d/keys.json", "/d/content", "/d/AssetParcels", "/d/logs"],
            new[] { folders.SettingsFile, folders.KeysFile, folders.Content, folders.Bundles, folders.Logs }.Select(p => p.Replace('\\', '/')));
    }
}
