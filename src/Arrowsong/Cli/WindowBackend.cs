using Arrowsong.App;
using Arrowsong.Engine.Backends;
using Arrowsong.Engine.Desktop;

namespace Arrowsong.Cli;

/// <summary>Opens the real window, or explains in one line why it cannot.</summary>
public static class WindowBackend
{
    public static IBackend? TryCreate(GameOptions options, out string error)
    {
        // --fps: absent keeps vsync; 0 uncaps (no vsync, no cap); N caps at N frames per second
        var settings = new RaylibBackendOptions
        {
            VSync = options.Fps is null,
            TargetFrameRate = options.Fps is > 0 ? options.Fps.Value : -1,
            Fullscreen = options.Fullscreen,
        };
        return RaylibBackend.TryCreate(settings, out var backend, out error) ? backend : null;
    }
}
