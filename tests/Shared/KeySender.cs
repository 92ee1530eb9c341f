using System.Runtime.InteropServices;

namespace Arrowsong.Testing;

/// <summary>
/// Sends key presses through the X server's XTEST extension, as xdotool does, and notes when the server had each
/// one: the true times that the window's event times are compared with.
/// </summary>
internal sealed partial class KeySender : IDisposable
{
    private const nuint KeysymD = 0x64;

    private IntPtr _display;
    private readonly byte _keycode;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);

    public KeySender()
    {
        _display = XOpenDisplay(IntPtr.Zero);
        if (_display == IntPtr.Zero) throw new InvalidOperationException("the X display does not answer");
        _keycode = XKeysymToKeycode(_display, KeysymD);
    }

    /// <summary>
    /// Presses and lets go of D <paramref name="count"/> times, <paramref name="spacing"/> seconds apart, each held
    /// for <paramref name="hold"/>; returns when the server had each press, on <paramref name="clock"/>.
    /// </summary>
    public double[] TapD(int count, double spacing, double hold, Func<double> clock)
    {
        var sent = new double[count];
        double start = clock() + 0.05;
        for (int i = 0; i < count; i++)
        {
            SleepUntil(start + i * spacing, clock);
            Send(true);
            // the server has handled the request once the round trip is back
            sent[i] = clock();
            SleepUntil(start + i * spacing + hold, clock);
            Send(false);
        }
        return sent;
    }

    private void Send(bool press)
    {
        XTestFakeKeyEvent(_display, _keycode, press ? 1 : 0, 0);
        XSync(_display, 0);
    }

    private static void SleepUntil(double time, Func<double> clock)
    {
        while (clock() < time) Thread.Sleep(1);
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }
}
