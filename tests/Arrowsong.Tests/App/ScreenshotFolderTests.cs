/*
 * Checks the screenshot folder that GameFolders works out, using a made-up home directory and a
 * made-up environment instead of the machine's own. Each Linux row optionally writes a user-dirs
 * file, builds a SystemPlaces around it and compares the resulting path. The last test covers the
 * layout that keeps everything in one folder.
 */
using Arrowsong.App.Folders;

namespace Arrowsong.Tests.App;

/// <summary>Where F12 puts its pictures: the desktop's pictures folder, found as the desktop finds it.</summary>
public sealed class ScreenshotFolderTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "arrowsong-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The one-folder test creates nothing on disk, and deleting a missing directory would
        // throw.
        if (Directory.Exists(_home)) Directory.Delete(_home, recursive: true);
    }

    public static TheoryData<string, string?, string?, string> Linux => new()
    {
        // case, XDG_PICTURES_DIR, user-dirs.dirs, the folder under the home ("" for the home itself)
        { "the environment first", "/srv/pics", "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/srv/pics" },
        { "then the desktop's file", null, "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "Bilder" },
        { "an absolute path in the file", null, "XDG_PICTURES_DIR=\"/media/photos\"", "/media/photos" },
        { "the home itself means none", null, "XDG_PICTURES_DIR=\"$HOME/\"", "Pictures" },
        { "a relative value is passed over", "pics", null, "Pictures" },
        { "neither", null, null, "Pictures" },
    };

    [Theory]
    [MemberData(nameof(Linux))]
    public void On_Linux_the_pictures_folder_comes_from_the_environment_then_user_dirs_then_home(string @case, string? variable, string? file, string expected)
    {
        string config = Path.Combine(_home, ".config");
        Directory.CreateDirectory(config);
        if (file != null) File.WriteAllText(Path.Combine(config, UserDirs.FileName), file);
        // Any variable but XDG_PICTURES_DIR reads as unset here, so a null in the row leaves only
        // the file under .config or the fallback.
        var system = new SystemPlaces(SystemKind.Linux, _home, name => name == "XDG_PICTURES_DIR" ? variable : null);

        // "/srv/pics" is rooted and stands as it is, while "Bilder" becomes a folder under the
        // temporary home.
        string pictures = Path.IsPathRooted(expected) ? expected : Path.Combine(_home, expected);
        Assert.True(Path.Combine(pictures, "Arrowsong") == GameFolders.ForSystem(system).Screenshots, @case);
    }

    [Fact]
    public void A_one_folder_run_keeps_them_in_its_screenshots_folder()
    {
        // Unlike the system layout, no "Arrowsong" subfolder is added.
        Assert.Equal(Path.Combine(_home, "screenshots"), GameFolders.InOneFolder(_home).Screenshots);
    }
}
