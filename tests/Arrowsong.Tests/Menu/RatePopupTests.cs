/*
 * Opens the rating popup from the menu and clicks Rate under different combinations of page
 * address and system support. The page opens only when there is both an address and an opener;
 * otherwise the player gets the thanks text. The log and the analytics events must both stay free
 * of an interstitial.
 */
using Arrowsong.Match.Popups;
using Arrowsong.Monetisation;
using Arrowsong.UI;
using Arrowsong.UI.Menu;
using Arrowsong.Progress;

namespace Arrowsong.Tests.Menu;

public sealed class RatePopupTests
{
    [Theory]
    [InlineData("https://arrowsong.example/", true, "https://arrowsong.example/", false)]
    [InlineData("https://arrowsong.example/", false, null, true)] // the system has no opener
    [InlineData("", true, null, true)]                              // the build ships no page
    public void Rate_opens_the_shipped_page_or_thanks_the_player_and_asks_for_no_ad(string url, bool opener, string? opened, bool thanked)
    {
        using var rig = new MenuRig();
        rig.G.Settings.rateUrl = url;
        rig.G.Backend.CanOpenUrls = opener;
        Assert.True(rig.Until(() => GlobalData.Instance!.IsInit, 15));
        MenuController.Instance!.ShowRate();
        rig.G.Frames(2);
        var rate = UIManager.Instance!.GetPopup<RatePopup>()!;

        rate.OnRateClick();
        rig.G.Frames(30);

        // A null in the row stands for no address opened at all.
        Assert.Equal(opened == null ? [] : [opened], rig.G.Backend.OpenedUrls);
        Assert.Equal(thanked, CustomNotify.instance!.text!.Text == RatePopup.ThanksText);
        Assert.False(rig.G.Log.Contains("Đây là: Show Interstitial"));
        Assert.Empty(AnalyticsLog.Events("show_interstitial_ads"));
    }
}
