using System.Globalization;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Tweens;
using Arrowsong.Engine.UI;

namespace Arrowsong.Progress;

/// <summary>One day of the daily reward calendar: claimed (greyed out), claimable (pulsing) or waiting.</summary>
public sealed class SlotItem : Component
{
    /// <summary>Identifier of the claimable slot's pulse.</summary>
    public const string PulseId = "reward_daily";

    private const float PulseSeconds = 1f;

    public Label? txtCoin;
    public Label? txtDay;

    /// <summary>The overlay shown on a claimed day.</summary>
    public GameObject? goFade;

    /// <summary>The day's reward in diamonds.</summary>
    public int valueCoin;

    /// <summary>The claim button (the slot itself).</summary>
    public Button? btnClick;

    /// <summary>The slot's background.</summary>
    public Image? image;

    /// <summary>The slot's day index (0 for day 1).</summary>
    public int dayIndex;

    /// <summary>Background of the claimable day.</summary>
    public Color colorOn = new(0.98f, 0.36f, 0.55f);

    /// <summary>Background of every other day.</summary>
    public Color colorOff = new(0.3f, 0.26f, 0.4f);

    /// <summary>The popup that pays the claim.</summary>
    internal DailyRewardPopup? owner;

    /// <summary>Whether the slot is the claimable day.</summary>
    public bool IsClaimable { get; private set; }

    protected override void OnDestroy() => StopPulse();

    /// <summary>
    /// Shows one day from scratch: a slot object shown before (claimed, or pulsing) is put back first, so the same
    /// object serves every calendar cycle.
    /// </summary>
    public void OnSetup(int index, int coin, bool getReward, bool isToday)
    {
        valueCoin = coin;
        dayIndex = index;
        Log.Debug(index.ToString(CultureInfo.InvariantCulture));
        StopPulse();
        goFade?.SetActive(false);
        if (txtDay != null) txtDay.Text = "Day " + (index + 1).ToString(CultureInfo.InvariantCulture);
        if (txtCoin != null) txtCoin.Text = coin.ToString(CultureInfo.InvariantCulture);
        SetBackground(colorOff);
        IsClaimable = false;
        if (!getReward)
        {
            DisableSlot();
            return;
        }
        if (btnClick != null) btnClick.Interactable = isToday;
        if (!isToday) return;
        IsClaimable = true;
        SetBackground(colorOn);
        image?.TweenFade(0f, PulseSeconds)
            .WithEase(Ease.Linear)
            .WithLoops(Tween.Endless, LoopType.YoYo)
            .WithId(PulseId)
            .WithRealTime();
    }

    /// <summary>Shows the day as claimed: greyed out, still, and no longer reacting.</summary>
    public void DisableSlot()
    {
        IsClaimable = false;
        StopPulse();
        SetBackground(colorOff);
        goFade?.SetActive(true);
        if (btnClick != null) btnClick.Interactable = false;
    }

    /// <summary>The claim button's handler.</summary>
    public void Claim()
    {
        if (owner.IsAlive()) owner!.Claim(this);
        else Log.Warning("SlotItem: the slot belongs to no daily reward popup; nothing was claimed.");
    }

    /// <summary>Stops the pulse and shows the background opaque again.</summary>
    internal void StopPulse()
    {
        if (image == null) return;
        Tweener.Kill(image);
        var c = image.Color;
        image.Color = new Color(c.R, c.G, c.B, 1f);
    }

    private void SetBackground(Color color)
    {
        if (image != null) image.Color = color;
    }
}
