using Arrowsong.Engine.Platform;
using Arrowsong.Monetisation;
using Arrowsong.UI;

namespace Arrowsong.Match.Popups;

/// <summary>Asks the player to rate the game: the rate button opens the store page.</summary>
public sealed class RatePopup : UIPopup
{
    /// <summary>The app's store package identifier.</summary>
    public const string PackageName = "com.arrowsong.game";

    /// <summary>The store address the rate button opens.</summary>
    public string linkApp = "market://details?id=" + PackageName;

    /// <summary>Where the run's ad placement manager is found (an interstitial follows the prompt); set by whoever builds it.</summary>
    public Func<AdsManager?> adPlacements = static () => null;

    public void OnRateClick() => Application.OpenURL(linkApp);

    public override void Hide()
    {
        base.Hide();
        adPlacements()?.ShowInterstitial();
    }
}
