using System.Globalization;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.UI;
using Arrowsong.Monetisation;
using Arrowsong.Progress;
using Arrowsong.UI;

namespace Arrowsong.Match.Popups;

/// <summary>The won match: the diamond reward, paid once, as it is or five times over for a rewarded ad.</summary>
public sealed class WinPopup : UIPopup
{
    /// <summary>Shows the reward as "+" and the amount.</summary>
    public Label? diamondLabel;

    /// <summary>The reward in diamonds.</summary>
    public int coin;

    /// <summary>The reward has not been taken yet.</summary>
    public bool canClaim = true;

    /// <summary>The claim buttons, usable.</summary>
    public GameObject? activeClaim;

    /// <summary>The claim buttons, used.</summary>
    public GameObject? disableClaim;

    /// <summary>The match that was won; set when the popup is built.</summary>
    public MatchSession? session;

    private MissingMatch _missing;

    /// <summary><c>param[0]</c>: the reward (an integer).</summary>
    public override UIPopup Init(params object?[] param)
    {
        coin = param.Length > 0 && param[0] is int reward ? reward : 0;
        ShowPaid(coin);
        return base.Init(param);
    }

    // the label says what the player gets, and after the video what was really paid
    private void ShowPaid(int amount)
    {
        if (diamondLabel != null) diamondLabel.Text = "+" + amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Five times the reward for a rewarded ad; the diamonds fly from <paramref name="pos"/>, then the menu.</summary>
    public void ClaimX5(Transform pos)
    {
        if (!canClaim || _missing.Check(session, this) is not { } match) return;
        // a video skipped or not shown pays nothing and leaves both claims open
        match.Ads?.ShowRewarded(AdPlacement.WinTimesFive, earned =>
        {
            if (!earned) return;
            canClaim = false;
            DisableReward();
            ShowPaid(coin * 5);
            DiamondLabel.AddFlying(coin * 5, pos.Position);
            match.Sound?.StopMusic();
            Timer.DelayedCall(3f, () => match.Levels?.LoadToSceneMenu());
        });
    }

    /// <summary>Takes the reward as it is and goes back to the menu after one interstitial.</summary>
    public void BackToMenu()
    {
        if (!canClaim || _missing.Check(session, this) is not { } match) return;
        DisableReward();
        canClaim = false;
        DiamondLabel.Add(coin);
        match.Sound?.ForceStopMusic();
        match.Referee?.Stop();
        // one ad per claim; it leads back to the menu
        match.Ads?.ShowInterstitial(AdPlacement.WinClaim, () => match.Levels?.LoadToSceneMenu());
    }

    public void DisableReward()
    {
        activeClaim?.SetActive(false);
        disableClaim?.SetActive(true);
    }
}
