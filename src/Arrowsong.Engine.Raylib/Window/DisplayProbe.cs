using System.Runtime.InteropServices;

namespace Arrowsong.Engine.Desktop.Window;

/// <summary>
/// Connects to the X display named in DISPLAY before raylib is asked for a window, and keeps that connection until
/// the window is open. An X server resets when its last client leaves and refuses connections while it does; raylib
/// does not recover from a refused connection. Asking a few times rides out a reset that is under way, and holding
/// a connection meanwhile makes sure the server has a client, so it cannot start another one.
/// </summary>
internal sealed partial class DisplayProbe : IDisposable
{
    private IntPtr _display;

    private DisplayProbe(IntPtr display) => _display = display;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>
    /// A held connection (empty where no X display is involved: not Linux, Wayland only, or no Xlib); null when the
    /// named display did not answer.
    /// </summary>
    public static DisplayProbe? Connect(int attempts = 20, int pauseMilliseconds = 250)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return new DisplayProbe(IntPtr.Zero);
        for (int i = 0; i < attempts; i++)
        {
            IntPtr display;
            try { display = XOpenDisplay(null); }
            catch (DllNotFoundException) { return new DisplayProbe(IntPtr.Zero); } // let the window library report it
            if (display != IntPtr.Zero) return new DisplayProbe(display);
            #pragma warning disable RS0030 // a pause between tries to reach the display, before any window or frame exists
            Thread.Sleep(pauseMilliseconds);
            #pragma warning restore RS0030
        }
        return null;
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }
}
