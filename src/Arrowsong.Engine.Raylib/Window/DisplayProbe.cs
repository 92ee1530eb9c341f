using System.Runtime.InteropServices;

namespace Arrowsong.Engine.Desktop.Window;

/// <summary>
/// Checks that the X display named in DISPLAY answers before raylib is asked for a window: raylib does not recover
/// from a display it cannot reach. A busy virtual display can refuse a connection for a moment, so it is asked a
/// few times before giving up.
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>True when no X display is involved (not Linux, or Wayland only) or the X display answered.</summary>
    public static bool XDisplayAnswers(int attempts = 20, int pauseMilliseconds = 250)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        for (int i = 0; i < attempts; i++)
        {
            IntPtr display;
            try { display = XOpenDisplay(null); }
            catch (DllNotFoundException) { return true; } // no Xlib here: let the window library report it
            if (display != IntPtr.Zero)
            {
                XCloseDisplay(display);
                return true;
            }
            Thread.Sleep(pauseMilliseconds);
        }
        return false;
    }
}
