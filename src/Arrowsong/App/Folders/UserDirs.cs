using Arrowsong.Engine.Storage;

namespace Arrowsong.App.Folders;

/// <summary>
/// The user's pictures folder on Linux, as the desktop names it: XDG_PICTURES_DIR in the environment, else the
/// line of that name in "user-dirs.dirs" of the configuration folder (<c>XDG_PICTURES_DIR="$HOME/Pictures"</c>),
/// else ~/Pictures. A value that is no absolute path (after $HOME) is passed over, as the desktop does.
/// </summary>
public static class UserDirs
{
    public const string FileName = "user-dirs.dirs";
    private const string Variable = "XDG_PICTURES_DIR";
    private const long MaxFileBytes = 64 * 1024;

    public static string Pictures(SystemPlaces system, string configHome)
    {
        if (Absolute(system.Environment(Variable), system.Home) is { } fromEnvironment) return fromEnvironment;
        string? text = null;
        try
        {
            string file = Path.Combine(configHome, FileName);
            if (File.Exists(file)) text = PlainFile.ReadText(file, MaxFileBytes);
        }
        // an unreadable file is as good as none: the pictures go to the usual place
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
        if (text != null && FromFile(text, system.Home) is { } fromFile) return fromFile;
        return Path.Combine(system.Home, "Pictures");
    }

    /// <summary>The pictures folder a user-dirs.dirs text names, or null.</summary>
    public static string? FromFile(string text, string home)
    {
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith(Variable + "=", StringComparison.Ordinal)) continue;
            var value = line[(Variable.Length + 1)..].Trim();
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
            return Absolute(value, home);
        }
        return null;
    }

    private static string? Absolute(string? value, string home)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        if (value == "$HOME") value = home;
        if (value.StartsWith("$HOME/", StringComparison.Ordinal)) value = Path.Combine(home, value[6..]);
        // "$HOME/" alone names the home folder itself, which the desktop takes as "no pictures folder"
        return Path.IsPathFullyQualified(value) && Path.TrimEndingDirectorySeparator(value) != Path.TrimEndingDirectorySeparator(home) ? value : null;
    }
}
