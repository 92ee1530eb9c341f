namespace Arrowsong.Monetisation.Network;

/// <summary>How the stand-in ad network behaves in a run.</summary>
public enum AdsMode
{
    /// <summary>No ads: every request completes at once without one.</summary>
    Off,

    /// <summary>Every load fills and every show succeeds.</summary>
    Fill,

    /// <summary>No load ever fills.</summary>
    None,

    /// <summary>About half the loads fill and some shows fail.</summary>
    Flaky,
}

/// <summary>The spelling of <see cref="AdsMode"/> on the command line and in the settings file ("off", "fill", "none", "flaky").</summary>
public static class AdsModes
{
    public const string Names = "off|fill|none|flaky";

    public static bool TryParse(string? text, out AdsMode mode)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "off": mode = AdsMode.Off; return true;
            case "fill": mode = AdsMode.Fill; return true;
            case "none": mode = AdsMode.None; return true;
            case "flaky": mode = AdsMode.Flaky; return true;
            default: mode = AdsMode.Off; return false;
        }
    }

    public static string Name(AdsMode mode) => mode.ToString().ToLowerInvariant();
}
