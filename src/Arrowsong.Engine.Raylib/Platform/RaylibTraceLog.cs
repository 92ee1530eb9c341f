using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Arrowsong.Engine.Logging;
using Raylib_cs;

namespace Arrowsong.Engine.Desktop.Platform;

/// <summary>
/// Routes raylib's trace log into ours at debug level (its errors as warnings, so a real failure still shows), and
/// keeps the sound library's own complaints on a machine without a sound card off standard error. Installed
/// before the first raylib call that can log.
/// </summary>
internal static unsafe class RaylibTraceLog
{
    // a trace line is short; a longer one is cut (characters, with the terminating zero)
    private const int LineBytes = 1024;

    private static bool _installed;

    [ThreadStatic] private static byte[]? _line;
    [ThreadStatic] private static char[]? _chars;

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        // info and up: the device and driver lines are worth having in the log file
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnTrace);
        AlsaErrors.Silence();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var line = _line ??= new byte[LineBytes];
            int length;
            fixed (byte* buffer = line) length = Libc.Format(buffer, (nuint)line.Length, format, args);
            if (length < 0) return;
            length = Math.Min(length, line.Length - 1);
            var chars = _chars ??= new char[LineBytes];
            int count = Encoding.UTF8.GetChars(line.AsSpan(0, length), chars);
            var logLevel = level >= (int)TraceLogLevel.Error ? LogLevel.Warning : LogLevel.Debug;
            Log.Write(logLevel, chars.AsSpan(0, count));
        }
        catch
        {
            // an exception must never unwind into native code
        }
    }

    private static class Libc
    {
        // raylib hands the callback its printf arguments as a va_list; only libc can read one
        [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
        public static extern int Format(byte* buffer, nuint size, sbyte* format, sbyte* args);
    }
}
