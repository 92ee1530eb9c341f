using System.Reflection;
using Xunit.Sdk;

namespace Arrowsong.Testing;

/// <summary>
/// One window at a time on the machine's display: the engine's and the game's test runs go on side by side, and
/// two windows opening at once on one virtual display can fail to connect. A lock file serialises them.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method)]
public sealed class WindowLockAttribute : BeforeAfterTestAttribute
{
    private static readonly string LockPath = Path.Combine(Path.GetTempPath(), "arrowsong-window-tests.lock");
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
