using Arrowsong.Engine.Resources;

namespace Arrowsong.Core;

/// <summary>The build switches, read from the built-in resource "Application Setting".</summary>
public sealed class ApplicationSetting
{
    public const string ResourceName = "Application Setting";

    private static ApplicationSetting? _instance;

    static ApplicationSetting() => RunStatics.Register(() => _instance = null);

    /// <summary>No interstitials; no first-open diamond grant.</summary>
    public bool isNoAds;

    /// <summary>The player's notes hit themselves.</summary>
    public bool isAutoPlay;

    /// <summary>Ads use test units.</summary>
    public bool isAdsTest;

    /// <summary>Hides the opponent's note graphics and the hideable HUD elements.</summary>
    public bool isHideUI;

    /// <summary>The debug keys work (the pose keys of the player's singer, C for diamonds); only <c>--cheats</c> turns them on.</summary>
    public bool isCheats;

    /// <summary>The page the rate buttons open ("rateUrl" of the shipped settings); empty: there is none to open.</summary>
    public string rateUrl = "";

    public static ApplicationSetting Instance
    {
        get
        {
            if (_instance == null)
                _instance = Resources.Load<ApplicationSetting>(ResourceName) ?? new ApplicationSetting();
            return _instance;
        }
        set => _instance = value;
    }

    /// <summary>Runs once right after the first scene has loaded.</summary>
    public static void Init()
    {
        if (_instance == null) _ = Instance;
    }
}
