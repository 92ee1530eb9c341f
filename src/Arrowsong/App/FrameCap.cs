namespace Arrowsong.App;

/// <summary>How the player paces the frames: with the display's refresh, at a fixed rate, or as fast as the machine goes.</summary>
public enum FrameCap
{
    VSync = 0,
    Fps60 = 60,
    Fps120 = 120,
    Fps144 = 144,
    Fps240 = 240,
    Unlimited = -1,
}

public static class FrameCapEx
{
    /// <summary>The choices in the order the settings cycle through them.</summary>
    public static readonly FrameCap[] All = [FrameCap.VSync, FrameCap.Fps60, FrameCap.Fps120, FrameCap.Fps144, FrameCap.Fps240, FrameCap.Unlimited];

    public static string Label(this FrameCap cap) => cap switch
    {
        FrameCap.VSync => "VSync",
        FrameCap.Unlimited => "Unlimited",
        _ => ((int)cap).ToString(System.Globalization.CultureInfo.InvariantCulture) + " fps",
    };

    /// <summary>The name kept in the settings file: "vsync", "60" … "240", "unlimited".</summary>
    public static string FileName(this FrameCap cap) => cap switch
    {
        FrameCap.VSync => "vsync",
        FrameCap.Unlimited => "unlimited",
        _ => ((int)cap).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    public static bool TryParse(string? text, out FrameCap cap)
    {
        for (int i = 0; i < All.Length; i++)
        {
            if (!string.Equals(All[i].FileName(), text, StringComparison.OrdinalIgnoreCase)) continue;
            cap = All[i];
            return true;
        }
        cap = FrameCap.VSync;
        return false;
    }

    /// <summary>The engine's target rate for a cap: -1 for vsync (vsync paces), 0 uncapped, else the rate.</summary>
    public static int TargetFrameRate(this FrameCap cap) => cap switch
    {
        FrameCap.VSync => -1,
        FrameCap.Unlimited => 0,
        _ => (int)cap,
    };
}
