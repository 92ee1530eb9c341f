using System.Runtime.InteropServices;

namespace Arrowsong.Engine.Desktop.Platform;

/// <summary>
/// Sleeps for a fraction of a millisecond where the system allows it. <see cref="Thread.Sleep(int)"/> counts whole
/// milliseconds, which would end a paced frame's wait up to a millisecond late.
/// </summary>
internal static partial class ShortSleep
{
    private static bool _native = OperatingSystem.IsLinux() && Environment.Is64BitProcess;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc.so.6")]
    private static partial int nanosleep(in TimeSpec request, IntPtr remaining);

    /// <summary>Sleeps for about <paramref name="seconds"/> (a millisecond at most is asked for, elsewhere a whole one).</summary>
    public static void For(double seconds)
    {
        if (_native)
        {
            try
            {
                long ns = (long)(Math.Clamp(seconds, 0.0, 0.001) * 1e9);
                var request = new TimeSpec { Seconds = 0, Nanoseconds = Math.Max(ns, 20_000) };
                nanosleep(request, IntPtr.Zero);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _native = false;
            }
        }
        #pragma warning disable RS0030 // the window loop's frame pacer, where the system has no shorter sleep
        Thread.Sleep(1);
        #pragma warning restore RS0030
    }
}
