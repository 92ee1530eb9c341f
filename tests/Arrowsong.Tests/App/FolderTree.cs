using Arrowsong.App.Folders;

namespace Arrowsong.Tests.App;

/// <summary>A temporary home folder with the player's usual folders under it, deleted at the end.</summary>
internal sealed class FolderTree : IDisposable
{
    public FolderTree()
    {
        Directory.CreateDirectory(Home);
        Folders = GameFolders.ForSystem(new SystemPlaces(SystemKind.Linux, Home, _ => null));
    }

    public string Home { get; } = Path.Combine(Path.GetTempPath(), "arrowsong-tests", "home-" + Guid.NewGuid().ToString("N"));

    public GameFolders Folders { get; }

    /// <summary>Writes <paramref name="text"/> to <paramref name="path"/>, making its folders.</summary>
    public static string Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Every file under the home folder, relative to it with "/" separators, sorted.</summary>
    public string[] Files() =>
        Directory.GetFiles(Home, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Home, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        if (Directory.Exists(Home)) Directory.Delete(Home, true);
    }
}
