using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Arrowsong.Engine.Logging;

namespace Arrowsong.Engine.Desktop.Platform;

/// <summary>
/// libasound prints its own errors straight to standard error ("ALSA lib confmisc.c: ..."), some thirty lines when
/// the machine has no sound card, before raylib can say anything. Its error handler is replaced by one that drops
/// them; raylib's own line about the missing device still reaches the log. Only done where libasound is present.
/// </summary>
internal static unsafe class AlsaErrors
{
    private const string Library = "libasound.so.2";

    public static void Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(Library, out var handle)) return;
        if (!NativeLibrary.TryGetExport(handle, "snd_lib_error_set_handler", out var setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler;
        int status = set(&Drop);
        if (status != 0) Log.Debug($"libasound refused its error handler ({status}); its errors may reach standard error.");
    }

    // the handler is variadic in C; the fixed arguments arrive as for any call, and the rest are never read
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
