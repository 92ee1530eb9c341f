using Arrowsong.App;
using Arrowsong.Engine.Backends;

namespace Arrowsong.Cli;

/// <summary>Opens the real window, or explains in one line why it cannot.</summary>
public static class WindowBackend
{
    public static IBackend? TryCreate(GameOptions options, out string error)
    {
        error = "the window backend is not available in this build";
        return null;
    }
}
