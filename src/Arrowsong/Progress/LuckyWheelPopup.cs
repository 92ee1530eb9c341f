using System.Globalization;
using Arrowsong.Core;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Storage;
using Arrowsong.Engine.Tweens;
using Arrowsong.Engine.UI;
using Arrowsong.Monetisation;
using Arrowsong.UI;

namespace Arrowsong.Progress;

/// <summary>
/// The lucky wheel: a free spin every two hours, and extra spins for a rewarded ad. The prize and the free-spin
/// timer are settled when the spin is tapped: the prize waits in the store until the turn ends and is paid then,
/// or at the next start of the popup (or of the menu) when the turn never ended, so it is paid exactly once.
/// </summary>
public sealed class LuckyWheelPopup : UIPopup
{
    /// <summary>Store key of a prize won but not yet paid (diamonds; missing when none).</summary>
    public const string PendingPrizeKey = "WheelPrizeKey";

    /// <summary>The wait between free spins.</summary>
    public static readonly TimeSpan FreeSpinPeriod = TimeSpan.FromHours(2);

    private const string FreeText = "Free";

    /// <summary>The wheel's segments, in the order they are drawn.</summary>
    public Data[] data = [];

    /// <summary>The wheel graphic that turns.</summary>
    public Transform? wheel;

    /// <summary>No spin is running.</summary>
    public bool canPlay = true;

    /// <summary>The curves a spin may use; one is picked at random for each spin.</summary>
    public Ease[] ease = [];

    /// <summary>"Free", or the time left until the next free spin.</summary>
    public Label? freeLabel;

    /// <summary>When the next free spin is allowed (local time).</summary>
    public DateTime nextTime;

    /// <summary>Where the won diamonds start flying from.</summary>
    public Transform? flyingPos;

    /// <summary>The free-spin button.</summary>
    public Button? primaryButton;

    /// <summary>Draws the prize, the number of turns, the length and the curve of each spin.</summary>
    public Random random = Random.Shared;

    private Tween? _turn;
    private bool _awaitingAd;
    private int _adRequest;
    private long _shownSeconds = -1; // the countdown second on the label; -1 while it shows "Free" or nothing
    private bool _closing;

    /// <summary>Index of the segment of the running (or last) spin.</summary>
    public int LastPrizeIndex { get; private set; } = -1;

    /// <summary>A free spin is available now (the menu's badge polls this every frame).</summary>
    public static bool CanClaim()
    {
        var now = GameClock.LocalNow;
        var global = GlobalData.Instance;
        if (global == null) return ReadNextFreeSpin(now) <= now;
        if (global.nextTimeWheel == DateTime.MinValue || global.nextTimeWheel > now + FreeSpinPeriod)
            global.nextTimeWheel = ReadNextFreeSpin(now);
        return global.nextTimeWheel <= now;
    }

    /// <summary>Pays a prize won by a spin whose turn never ended (the popup closed, the game quit); call at menu start.</summary>
    public static void PayPendingPrize()
    {
        int coin = TakePendingPrize();
        if (coin <= 0) return;
        Log.Info($"LuckyWheelPopup: the prize of an unfinished spin is paid: {coin.ToString(CultureInfo.InvariantCulture)}");
        DiamondLabel.Add(coin);
    }

    protected override void Update()
    {
        if (freeLabel == null) return;
        var left = nextTime - GameClock.LocalNow;
        if (left <= TimeSpan.Zero)
        {
            if (_shownSeconds == -1 && freeLabel.Text == FreeText) return;
            _shownSeconds = -1;
            freeLabel.Text = FreeText;
            return;
        }
        if (left > FreeSpinPeriod)
        {
            nextTime = ReadNextFreeSpin(GameClock.LocalNow);
            left = nextTime - GameClock.LocalNow;
        }
        // rounded up, so the wait starts at 02:00:00 and the label turns to "Free" when 00:00:01 runs out
        long seconds = (left.Ticks + TimeSpan.TicksPerSecond - 1) / TimeSpan.TicksPerSecond;
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        freeLabel.Text = FormatWait(seconds);
    }

    protected override void OnDestroy() => FinishTurnNow();

    /// <summary>Pays what an earlier spin left unpaid and reads the free-spin timer; the arguments are not used.</summary>
    public override UIPopup Init(params object?[] param)
    {
        _closing = false;
        PayPendingPrize();
        var now = GameClock.LocalNow;
        nextTime = ReadNextFreeSpin(now);
        Log.Info(nextTime <= now ? "can claim" : "can't claim");
        _shownSeconds = -2; // neither "Free" nor a second: the next update writes the label
        Update();
        return base.Init(param);
    }

    /// <summary>The free-spin button: spins when a free spin is available and nothing else is running.</summary>
    public void Play()
    {
        if (!canPlay || _awaitingAd) return;
        if (nextTime > GameClock.LocalNow) return;
        Spin(free: true);
    }

    /// <summary>The spin-for-an-ad button: one ad request, and one spin when its reward was earned.</summary>
    public void PlayWithAds()
    {
        if (!canPlay || _awaitingAd || !WheelIsReady()) return;
        var ads = AdService.Instance;
        if (ads == null) return;
        _awaitingAd = true;
        int request = ++_adRequest;
        bool shown = ads.ShowRewarded(AdPlacement.WheelSpin, earned => OnAdReply(request, earned));
        // no ad could be shown and no reply came: the button works again
        if (!shown && _awaitingAd && request == _adRequest) _awaitingAd = false;
    }

    /// <summary>Closes the popup; a spin still turning is finished and paid at once.</summary>
    public override void Hide()
    {
        if (_closing) return;
        _closing = true;
        FinishTurnNow();
        base.Hide();
        if (!DataManager.FirstClickSpin)
        {
            DataManager.FirstClickSpin = true;
            return;
        }
        AdService.Instance?.ShowInterstitial(AdPlacement.WheelClose);
    }

    /// <summary>Spreads the segments evenly: segment i sits under the pointer at <paramref name="startAngle"/> + i × 360 / count degrees.</summary>
    public void SpreadSegments(float startAngle)
    {
        for (int i = 0; i < data.Length; i++) data[i].angle = startAngle + i * (360f / data.Length);
    }

    /// <summary>The time left as total hours, minutes and seconds ("26:00:00" for a day and two hours).</summary>
    internal static string FormatWait(long seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", seconds / 3600, seconds / 60 % 60, seconds % 60);

    private void OnAdReply(int request, bool earned)
    {
        if (request != _adRequest || !_awaitingAd)
        {
            Log.Info("LuckyWheelPopup: a second reply to one ad request is ignored.");
            return;
        }
        _awaitingAd = false;
        if (!earned)
        {
            Log.Info("LuckyWheelPopup: the ad was not watched to the end; no spin.");
            return;
        }
        if (!this.IsAlive())
        {
            Log.Warning("LuckyWheelPopup: the wheel closed before the ad ended; no spin.");
            return;
        }
        Spin(free: false);
    }

    private void Spin(bool free)
    {
        if (!canPlay || !WheelIsReady()) return;
        canPlay = false;
        int index = random.Next(data.Length);
        LastPrizeIndex = index;
        var prize = data[index];
        float target = prize.angle + 360f * random.Next(2, 6);
        float seconds = 2f + (float)random.NextDouble() * 2f;
        var curve = ease[random.Next(ease.Length)];
        Log.Info(prize.angle.ToString(CultureInfo.InvariantCulture) + "-" + target.ToString(CultureInfo.InvariantCulture));

        // settled before the wheel turns: the prize waits in the store, and a free spin's wait starts now
        PlayerPrefs.SetInt(PendingPrizeKey, prize.coin);
        if (free)
        {
            nextTime = GameClock.LocalNow + FreeSpinPeriod;
            DataManager.WheelTime = nextTime;
            var global = GlobalData.Instance;
            if (global != null) global.nextTimeWheel = DataManager.WheelTime;
        }

        // the same look from a rotation under one turn, so the wheel always turns forwards to the target
        float start = wheel!.LocalRotation % 360f;
        wheel.LocalRotation = start < 0 ? start + 360f : start;
        _turn = wheel.TweenLocalRotate(target, seconds).WithEase(curve).WithRealTime().WhenCompleted(EndTurn);
    }

    private void EndTurn()
    {
        _turn = null;
        canPlay = true;
        int coin = TakePendingPrize();
        Log.Debug(coin.ToString(CultureInfo.InvariantCulture));
        if (coin <= 0) return;
        var from = flyingPos ?? Transform;
        DiamondLabel.AddFlying(coin, from.Position);
    }

    // a turn cut short still lands where it was going, and its prize is paid without the flight
    private void FinishTurnNow()
    {
        if (_turn is not { IsAlive: true }) return;
        var turn = _turn;
        _turn = null;
        turn.Kill();
        canPlay = true;
        PayPendingPrize();
    }

    private bool WheelIsReady()
    {
        if (data.Length > 0 && ease.Length > 0 && wheel != null) return true;
        Log.Warning($"LuckyWheelPopup: the wheel has {data.Length} segments, {ease.Length} spin curves and {(wheel == null ? "no" : "a")} wheel graphic; it cannot spin.");
        return false;
    }

    // cleared before it is paid: a run that ends in between loses it rather than paying it twice
    private static int TakePendingPrize()
    {
        if (!PlayerPrefs.HasKey(PendingPrizeKey)) return 0;
        int coin = PlayerPrefs.GetInt(PendingPrizeKey);
        PlayerPrefs.DeleteKey(PendingPrizeKey);
        if (coin < 0) Log.Warning($"LuckyWheelPopup: the unpaid prize reads {coin.ToString(CultureInfo.InvariantCulture)}; nothing is paid.");
        return coin;
    }

    /// <summary>
    /// The stored free-spin time. One more than a period ahead can only come from a clock that was ahead when the
    /// last free spin was taken: it is stored again as one period from now, so the wait is never longer than that.
    /// </summary>
    private static DateTime ReadNextFreeSpin(DateTime now)
    {
        var next = DataManager.WheelTime;
        var limit = now + FreeSpinPeriod;
        if (next <= limit) return next;
        Log.Warning($"LuckyWheelPopup: the next free spin was stored for {next:yyyy-MM-dd HH:mm:ss}, more than two hours ahead (the clock was set back); it is two hours from now.");
        DataManager.WheelTime = limit;
        var global = GlobalData.Instance;
        if (global != null) global.nextTimeWheel = DataManager.WheelTime;
        return limit;
    }

    /// <summary>One segment of the wheel.</summary>
    public sealed class Data
    {
        public Data(int coin, float angle)
        {
            this.coin = coin;
            this.angle = angle;
        }

        /// <summary>The segment's prize in diamonds.</summary>
        public int coin;

        /// <summary>The wheel's rotation (degrees, counter-clockwise) at which this segment sits under the pointer.</summary>
        public float angle;
    }
}
