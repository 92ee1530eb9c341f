namespace Arrowsong.Tests.App;

/// <summary>A test that needs a second file system: the memory-backed /dev/shm of Linux.</summary>
public sealed class OtherFileSystemFactAttribute : FactAttribute
{
    public const string Folder = "/dev/shm";

    public OtherFileSystemFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !Directory.Exists(Folder))
            Skip = "no second file system: this test moves files from the temporary folder to " + Folder + " on Linux";
    }
}
