using Arrowsong.Core.Common;
using Arrowsong.Engine.Storage;

namespace Arrowsong.Audio;

public enum HapticTypes { Selection, Success, Warning, Failure, LightImpact, MediumImpact, HeavyImpact, RigidImpact, SoftImpact }

/// <summary>The vibration setting and the short pulse that confirms a hit.</summary>
public sealed class VibrateManager : Singleton<VibrateManager>
{
    private const string VibrateKey = "vibrate";

    public bool isMute;

    public bool IsMute
    {
        get => PlayerPrefs.GetInt(VibrateKey) == 1;
        set
        {
            isMute = value;
            PlayerPrefs.SetInt(VibrateKey, value ? 1 : 0);
        }
    }

    public void Init() => Vibration.Init();

    public void VibratePop()
    {
        if (!IsMute) Vibration.VibratePop();
    }

    public void Haptic() { }

    /// <summary>One haptic feedback of the given kind where the platform has haptics; nothing on the desktop.</summary>
    public void Haptic(HapticTypes types)
    {
        if (IsMute) return;
        Vibration.Haptic(types);
    }
}
