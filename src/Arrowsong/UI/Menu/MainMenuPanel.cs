using Arrowsong.Engine.Objects;
using Arrowsong.Progress;

namespace Arrowsong.UI.Menu;

/// <summary>The main menu panel; its two badges show while a daily reward or a free spin is waiting.</summary>
public sealed class MainMenuPanel : UIPopup
{
    public GameObject? luckyWheelBadge;
    public GameObject? dailyRewardBadge;

    protected override void Update()
    {
        luckyWheelBadge?.SetActive(LuckyWheelPopup.CanClaim());
        dailyRewardBadge?.SetActive(DailyRewardPopup.CanClaim());
    }
}
