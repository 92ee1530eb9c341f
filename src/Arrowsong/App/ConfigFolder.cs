namespace Arrowsong.App;

/// <summary>
/// Where the player's settings file lives: the system's configuration folder (XDG config home, ~/.config, the
/// roaming application data, Library/Preferences) for the player's usual data folder; a run given a data folder of
/// its own (--data-dir, ARROWSONG_DATA_DIR) keeps its settings there too, so such a run never touches the player's.
/// </summary>
public static class ConfigFolder
{
    public static string For(string dataDir)
    {
        string usual = Path.GetFullPath(DataFolders.SystemDataFolder());
        if (!string.Equals(Path.GetFullPath(dataDir).TrimEnd(Path.DirectorySeparatorChar), usual.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
            return dataDir;
        return Path.Combine(SystemDefault(), "Arrowsong");
    }

    private static string SystemDefault()
    {
        if (OperatingSystem.IsWindows()) return Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Preferences");
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return xdg;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
    }
}
