namespace Arrowsong.App;

/// <summary>Where the player's data lives: the command line, then ARROWSONG_DATA_DIR, then the system's usual place.</summary>
public static class DataFolders
{
    public const string EnvironmentVariable = "ARROWSONG_DATA_DIR";

    public static string Resolve(string? fromCommandLine)
    {
        if (!string.IsNullOrWhiteSpace(fromCommandLine)) return Path.GetFullPath(fromCommandLine);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        return SystemDataFolder();
    }

    /// <summary>The player's usual data folder, when neither the command line nor the environment names one.</summary>
    public static string SystemDataFolder() => Path.Combine(SystemDefault(), "Arrowsong");

    // Linux: XDG data home (~/.local/share); macOS: Application Support; Windows: the roaming application data
    private static string SystemDefault()
    {
        if (OperatingSystem.IsWindows()) return Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return xdg;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
    }
}
