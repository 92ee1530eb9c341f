using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.UI;
using Arrowsong.Monetisation;
using Arrowsong.UI;

namespace Arrowsong.Progress;

/// <summary>
/// The seven-day login reward: once per local calendar day the next day of the calendar may be claimed; after
/// the last day the calendar starts again. Missed days are not paid and do not reset the calendar.
/// </summary>
public sealed class DailyRewardPopup : UIPopup
{
    /// <summary>The day slots in calendar order (seven are expected).</summary>
    public List<SlotItem> slots = new();

    /// <summary>The reward of each day, in slot order.</summary>
    public Data[] dailyCoins = [];

    /// <summary>The claimable day's button; null when nothing is claimable.</summary>
    public Button? primaryButton;

    private bool _closing;

    /// <summary>A reward is waiting today (the menu's badge polls this every frame).</summary>
    public static bool CanClaim()
    {
        var global = GlobalData.Instance;
        if (global != null && global.nextReward == DateTime.MinValue) global.nextReward = DataManager.DailyRewardTime;
        return DailyReward.IsDue();
    }

    protected override void OnDestroy() => StopPulses();

    /// <summary>Lays the calendar out as it stands today; the arguments are not used.</summary>
    public override UIPopup Init(params object?[] param)
    {
        _closing = false;
        primaryButton = null;
        int days = slots.Count;
        if (days == 0)
        {
            Log.Warning("DailyRewardPopup: the popup has no day slots; nothing can be claimed.");
            return base.Init(param);
        }
        int next = DailyReward.NextIndex(days);
        bool due = DailyReward.IsDue();
        if (dailyCoins.Length == 0)
            Log.Warning("DailyRewardPopup: there is no reward table; the day slots are hidden.");
        else if (dailyCoins.Length < days)
            Log.Warning($"DailyRewardPopup: the reward table has {dailyCoins.Length} entries for {days} days; the later days pay the last entry.");
        for (int i = 0; i < days; i++)
        {
            var slot = slots[i];
            if (!slot.IsAlive()) continue;
            slot.owner = this;
            slot.GameObject.SetActive(dailyCoins.Length > 0);
            if (dailyCoins.Length == 0) continue;
            bool isToday = i == next && due;
            slot.OnSetup(i, CoinOf(i), i >= next, isToday);
            if (isToday) primaryButton = slot.btnClick;
        }
        return base.Init(param);
    }

    /// <summary>
    /// Closes the popup. The very first close shows no ad; every later one asks for an interstitial.
    /// A second close while the first is still animating does nothing.
    /// </summary>
    public override void Hide()
    {
        if (_closing) return;
        _closing = true;
        StopPulses();
        base.Hide();
        if (!DataManager.FirstClickDaily)
        {
            DataManager.FirstClickDaily = true;
            return;
        }
        AdService.Instance?.ShowInterstitial(AdPlacement.DailyRewardClose);
    }

    /// <summary>
    /// Pays the claim of <paramref name="slot"/> when it is today's claimable day. The claim is stored before the
    /// diamonds are paid, so a run that ends between the two never pays the day twice.
    /// </summary>
    internal void Claim(SlotItem slot)
    {
        int days = slots.Count;
        if (days == 0 || !DailyReward.IsDue() || slot.dayIndex != DailyReward.NextIndex(days))
        {
            Log.Info($"DailyRewardPopup: day {slot.dayIndex + 1} is not claimable now; nothing was paid.");
            return;
        }
        slot.DisableSlot();
        if (primaryButton == slot.btnClick) primaryButton = null;
        DailyReward.RecordClaim(slot.dayIndex, days);
        DiamondLabel.AddFlying(slot.valueCoin, slot.Transform.Position);
    }

    private int CoinOf(int day) => dailyCoins[Math.Min(day, dailyCoins.Length - 1)].coin;

    private void StopPulses()
    {
        for (int i = 0; i < slots.Count; i++)
            if (slots[i].IsAlive()) slots[i].StopPulse();
    }

    /// <summary>The reward of one day.</summary>
    public sealed class Data
    {
        public Data(int coin) => this.coin = coin;

        /// <summary>The day's diamonds.</summary>
        public int coin;
    }
}
