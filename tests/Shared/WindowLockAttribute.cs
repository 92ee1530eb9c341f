using System.Reflection;
using Xunit.Sdk;

namespace Arrowsong.Testing;

/// <summary>
/// One window at a time on a checkout's display: the engine's and the game's test runs go on side by side under one
/// virtual display, and two windows opening at once on it can fail to connect. A lock file serialises them; it is
/// one per checkout and display, so another checkout's tests (under a display of their own) never wait on it.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method)]
public sealed class WindowLockAttribute : BeforeAfterTestAttribute
{
    private static readonly string LockPath = Path.Combine(Path.GetTempPath(), $"arrowsong-window-tests-{Scope()}.lock");

    // the checkout (the folder holding the solution, above the test's output folder) and the display
    private static string Scope()
    {
        string root = AppContext.BaseDirectory;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Arrowsong.slnx"))) { root = dir.FullName; break; }
        string key = root + "|" + (Environment.GetEnvironmentVariable("DISPLAY") ?? "");
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(key));
        return Convert.ToHexString(hash, 0, 8).ToLowerInvariant();
    }
    private FileStream? _held;

    public override void Before(MethodInfo methodUnderTest)
    {
        var deadline = DateTime.UtcNow.AddMinutes(5);
        while (true)
        {
            try
            {
                _held = new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                return;
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(50);
            }
        }
    }

    public override void After(MethodInfo methodUnderTest)
    {
        _held?.Dispose();
        _held = null;
    }
}
