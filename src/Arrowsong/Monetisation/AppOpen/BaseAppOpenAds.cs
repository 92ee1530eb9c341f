using Arrowsong.Engine.Objects;

namespace Arrowsong.Monetisation.AppOpen;

/// <summary>The shared state of app-open adapters: the tier identifiers and which tier the next load uses.</summary>
public abstract class BaseAppOpenAds : Component
{
    public string appId = "", ID_TIER_1 = "", ID_TIER_2 = "", ID_TIER_3 = "", ID_TEST = "";
    public bool isShowingAd;

    /// <summary>The tier the next load uses, 1 to 3.</summary>
    public int tierIndex = 1;

    public bool enableTestAd;

    /// <summary>An ad has been loaded at least once.</summary>
    public bool initialized;

    public Action? appOpenAdClosed;
}
