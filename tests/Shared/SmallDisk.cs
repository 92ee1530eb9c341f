using System.Diagnostics;

namespace Arrowsong.Testing;

/// <summary>
/// A small memory-backed file system (tmpfs) mounted for one test and then filled, to see how a full disk is
/// reported. Mounting needs root on Linux; <see cref="SmallDiskFactAttribute"/> skips the test elsewhere.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private SmallDisk(string root) => Root = root;

    public string Root { get; }

    /// <summary>Mounts a disk of <paramref name="kilobytes"/>; null when this system will not mount one.</summary>
    public static SmallDisk? TryMount(int kilobytes)
    {
        string root = Path.Combine(Path.GetTempPath(), "arrowsong-tests", "disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", root)) return new SmallDisk(root);
        Directory.Delete(root);
        return null;
    }

    /// <summary>Takes every byte left (again, after files were deleted) with a filler file.</summary>
    public void Fill()
    {
        using var filler = new FileStream(Path.Combine(Root, "filler"), FileMode.Append, FileAccess.Write, FileShare.None, 1);
        var block = new byte[512];
        try
        {
            while (true)
            {
                filler.Write(block);
                filler.Flush();
            }
        }
        catch (IOException) { /* full */ }
    }

    public void Dispose()
    {
        // lazily: a file a failed test left open must not leave the disk mounted
        if (Run("umount", "--lazy", Root)) Directory.Delete(Root);
    }

    private static bool Run(string program, params string[] arguments)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}

/// <summary>A test that fills a <see cref="SmallDisk"/>: skipped where none can be mounted (not Linux, not root).</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> CanMount = new(() =>
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess) return false;
        using var probe = SmallDisk.TryMount(64);
        return probe != null;
    });

    public SmallDiskFactAttribute()
    {
        if (!CanMount.Value) Skip = "no small disk can be mounted here: this test fills a tmpfs, which needs root on Linux";
    }
}
