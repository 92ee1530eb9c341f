using Arrowsong.Core;

namespace Arrowsong.Audio;

/// <summary>
/// The thin layer over the device's vibrator. Desktops have none, so here it only keeps count of the pulses asked
/// for (50 ms each) so that the rest of the game can be checked; phones would drive their vibrator service.
/// </summary>
public static class Vibration
{
    public const int PopMilliseconds = 50;

    private static bool _initialised;

    static Vibration() => RunStatics.Register(() => { _initialised = false; PulsesRequested = 0; HapticsRequested = 0; });

    public static bool IsInitialised => _initialised;

    /// <summary>Pulses asked for since the run began.</summary>
    public static int PulsesRequested { get; private set; }
    public static int HapticsRequested { get; private set; }

    /// <summary>The platform's API level on Android; 0 on every other platform.</summary>
    public static int AndroidVersion => 0;

    public static void Init()
    {
        if (_initialised) return;
        // a phone build would obtain the vibrator service here; the desktop has nothing to obtain
        _initialised = true;
    }

    /// <summary>One 50 ms pulse.</summary>
    public static void VibratePop() => PulsesRequested++;

    internal static void Haptic(HapticTypes type) => HapticsRequested++;
}
