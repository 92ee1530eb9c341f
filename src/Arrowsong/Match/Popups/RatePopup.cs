using Arrowsong.Engine.Platform;
using Arrowsong.UI;

namespace Arrowsong.Match.Popups;

/// <summary>
/// Asks the player to rate the game: the rate button opens the game's page (the shipped settings' "rateUrl"), and
/// thanks the player where nothing can open it. Rating asks for no ad.
/// </summary>
public sealed class RatePopup : UIPopup
{
    /// <summary>The app's store package identifier.</summary>
    public const string PackageName = "com.arrowsong.game";

    /// <summary>What the player is told when no page could be opened.</summary>
    public const string ThanksText = "Thanks!";

    /// <summary>Where the page to open is read (the shipped settings' "rateUrl"); set by whoever builds the popup.</summary>
    public Func<string> rateUrl = static () => "";

    public void OnRateClick()
    {
        OpenRatePage(rateUrl());
        Hide();
    }

    /// <summary>
    /// Opens the page of the shipped settings' "rateUrl"; where there is none, or the system has nothing to open it
    /// with, a toast thanks the player, so the press is never met with silence.
    /// </summary>
    public static void OpenRatePage(string url)
    {
        if (url.Length > 0 && Application.OpenURL(url)) return;
        CustomNotify.SendMess(ThanksText);
    }
}
