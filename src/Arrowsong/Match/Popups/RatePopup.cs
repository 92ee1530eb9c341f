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

    public void OnRateClick() => Application.OpenURL(linkApp);

    public override void Hide()
    {
        base.Hide();
        AdsManager.Instance?.ShowInterstitial();
    }
}
