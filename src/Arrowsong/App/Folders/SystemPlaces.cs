namespace Arrowsong.App.Folders;

/// <summary>The operating system families whose folder conventions differ.</summary>
public enum SystemKind { Linux, MacOS, Windows }

/// <summary>
/// What the folder conventions are read from: the system, the home folder and the environment. The running process
/// is <see cref="Current"/>; tests make their own.
/// </summary>
public sealed record SystemPlaces(SystemKind Kind, string Home, Func<string, string?> Environment)
{
    public static SystemPlaces Current => new(CurrentKind(), System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile), ProcessEnvironment);

    private static SystemKind CurrentKind() =>
        OperatingSystem.IsWindows() ? SystemKind.Windows : OperatingSystem.IsMacOS() ? SystemKind.MacOS : SystemKind.Linux;

    // Windows keeps its application folders as known folders, which the variables usually (not always) mirror
    private static string? ProcessEnvironment(string name) => name switch
    {
        "APPDATA" when OperatingSystem.IsWindows() => System.Environment.GetFolderPath(System.Environment.SpecialFolder.ApplicationData),
        "LOCALAPPDATA" when OperatingSystem.IsWindows() => System.Environment.GetFolderPath(System.Environment.SpecialFolder.LocalApplicationData),
        // no variable names the pictures folder on Windows; the known folder stands in for one
        "MYPICTURES" when OperatingSystem.IsWindows() => System.Environment.GetFolderPath(System.Environment.SpecialFolder.MyPictures),
        _ => System.Environment.GetEnvironmentVariable(name),
    };
}
