using System.Globalization;
using System.Numerics;
using Arrowsong.Engine;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Timing;
using Arrowsong.Engine.UI;
using Arrowsong.UI;

namespace Arrowsong.Monetisation.Network;

/// <summary>
/// The stand-in network's full-screen ad: drawn above everything on real time (the game clock is stopped while it is
/// up), with a countdown and a close button. Enter closes it once the countdown allows; Esc closes it too, and on a
/// rewarded video Esc skips it early and forfeits the reward. While it is up the app is covered, so it reports lost
/// focus, and the keyboard reaches only the overlay. Ads shown while one is up wait their turn.
/// </summary>
public sealed class AdOverlay : Component
{
    public const int SortOrder = 5000;
    public const int FocusPriority = 10_000;

    /// <summary>A rewarded video can be skipped (without the reward) after this many seconds.</summary>
    public const double SkipGraceSeconds = 1.0;

    /// <summary>The reward amount the stand-in videos pay.</summary>
    public const double RewardAmount = 1.0;

    private readonly Queue<FullScreenAd> _queue = new();
    private StandInAdNetwork? _network;
    private GameObject? _screen;
    private Label? _title, _countdown, _hint;
    private Image? _progress;
    private Button? _close;
    private Label? _closeText;
    private double _shownFor;
    private bool _earned;
    private int _shownSecond = -1;
    private int _nextPresentFrame;
    private int _closedFrame = int.MinValue;

    /// <summary>The ad on screen; null when none is.</summary>
    public FullScreenAd? Current { get; private set; }

    /// <summary>An ad is on screen or waiting to be.</summary>
    public bool IsBusy => Current != null || _queue.Count > 0;

    /// <summary>True in the frame after an ad closed, when the app's focus comes back.</summary>
    public bool IsReturning => Current == null && Time.FrameCount - _closedFrame <= 1;

    /// <summary>The close button may be used now.</summary>
    public bool CanClose => Current != null && _shownFor >= CloseAfter(Current.Kind);

    /// <summary>Seconds the current ad has been up (real time).</summary>
    public double ShownFor => _shownFor;

    protected override void Update()
    {
        if (Current == null)
        {
            if (_queue.Count > 0 && Time.FrameCount >= _nextPresentFrame) Present(_queue.Dequeue());
            return;
        }
        _shownFor += Time.UnscaledDeltaTime;
        var settings = _network!.Settings;
        if (Current.Kind == AdKind.Rewarded && !_earned && _shownFor >= settings.RewardedSeconds)
        {
            _earned = true;
            ShowHint(Current.Kind);
            Current.RaiseEarned(RewardAmount);
        }
        if (Current == null) return;
        ShowCountdown();
    }

    /// <summary>Closes the ad on screen when the countdown allows; a rewarded video closed early pays nothing.</summary>
    public bool TryClose(bool skip = false)
    {
        if (Current == null) return false;
        bool allowed = CanClose || (skip && Current.Kind == AdKind.Rewarded && _shownFor >= SkipGraceSeconds);
        if (!allowed) return false;
        var ad = Current;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{StandInAdNetwork.NetworkName}: the {ad.Kind} ad closed after {_shownFor:0.0} s{(ad.Kind == AdKind.Rewarded ? (_earned ? ", reward earned" : ", no reward") : "")}."));
        Current = null;
        _screen?.SetActive(false);
        _closedFrame = Time.FrameCount;
        // the next ad comes up after the focus has been seen to return
        _nextPresentFrame = Time.FrameCount + 2;
        GameEngine.RequireCurrent().Application.IsCovered = false;
        ad.RaiseClosed();
        return true;
    }

    internal void Enqueue(FullScreenAd ad)
    {
        if (Current == ad || _queue.Contains(ad)) return;
        _queue.Enqueue(ad);
        if (Current == null && Time.FrameCount >= _nextPresentFrame) Present(_queue.Dequeue());
    }

    internal void Withdraw(FullScreenAd ad)
    {
        if (_queue.Contains(ad))
        {
            var keep = _queue.Where(a => a != ad).ToArray();
            _queue.Clear();
            foreach (var a in keep) _queue.Enqueue(a);
        }
        if (Current != ad) return;
        Current = null;
        _screen?.SetActive(false);
        _closedFrame = Time.FrameCount;
        GameEngine.RequireCurrent().Application.IsCovered = false;
    }

    protected override void OnDestroy()
    {
        if (Current != null && GameEngine.Current is { } engine) engine.Application.IsCovered = false;
    }

    private void Present(FullScreenAd ad)
    {
        Current = ad;
        Log.Info($"{StandInAdNetwork.NetworkName}: showing the {ad.Kind} ad '{ad.UnitId}'.");
        _shownFor = 0;
        _earned = false;
        _shownSecond = -1;
        if (_title != null) _title.Text = ad.Kind switch
        {
            AdKind.Rewarded => "Rewarded video",
            AdKind.AppOpen => "Welcome back — app-open ad",
            _ => "Advertisement",
        };
        ShowHint(ad.Kind);
        _screen?.SetActive(true);
        GameEngine.RequireCurrent().Application.IsCovered = true;
        ShowCountdown();
        ad.RaiseOpened();
    }

    /// <summary>The footer on screen: what Enter and Esc do now.</summary>
    public string HintText => _hint?.Text ?? "";

    // once the reward is earned, closing no longer costs it, so the footer stops warning about that
    private void ShowHint(AdKind kind)
    {
        if (_hint == null) return;
        _hint.Text = kind != AdKind.Rewarded ? "Enter or Esc closes it once the countdown ends"
            : _earned ? "Reward earned · Enter or Esc closes it"
            : "Watch to the end for the reward · Esc skips (no reward)";
    }

    // the texts change once a second, so they are only rebuilt then
    private void ShowCountdown()
    {
        var ad = Current!;
        double total = ad.Kind == AdKind.Rewarded ? _network!.Settings.RewardedSeconds : CloseAfter(ad.Kind);
        double left = Math.Max(0, total - _shownFor);
        if (_progress != null) _progress.FillAmount = total <= 0 ? 1f : (float)Math.Clamp(_shownFor / total, 0, 1);
        int second = (int)Math.Ceiling(left);
        bool canClose = CanClose;
        if (_close != null && _close.Interactable != canClose) _close.Interactable = canClose;
        if (second == _shownSecond) return;
        _shownSecond = second;
        string s = second.ToString(CultureInfo.InvariantCulture);
        if (_countdown != null)
            _countdown.Text = ad.Kind == AdKind.Rewarded
                ? (second > 0 ? "Reward in " + s + " s" : "Reward earned ✓")
                : (second > 0 ? "Close in " + s + " s" : "You can close the ad");
        if (_closeText != null) _closeText.Text = second > 0 ? s : "Close ×";
    }

    private double CloseAfter(AdKind kind)
    {
        var s = _network!.Settings;
        return kind switch
        {
            AdKind.Rewarded => s.RewardedSeconds,
            AdKind.AppOpen => s.AppOpenSeconds,
            _ => s.InterstitialSeconds,
        };
    }

    /// <summary>Builds the run's overlay (hidden) on a top-level canvas above every screen, popup and notice.</summary>
    internal static AdOverlay Create(StandInAdNetwork network)
    {
        var canvas = Widgets.Canvas("Ad Overlay", SortOrder);
        DontDestroyOnLoad(canvas.GameObject);
        var overlay = canvas.GameObject.AddComponent<AdOverlay>();
        overlay._network = network;

        var screen = Widgets.Overlay(canvas.Transform, "Screen", new Color(0.02f, 0.02f, 0.04f, 0.97f));
        var t = screen.Transform;
        var card = Widgets.Panel(t, "Card", new Vector2(0, 20), new Vector2(900, 460), new Color(0.16f, 0.42f, 0.78f));
        card.RaycastTarget = false;
        Widgets.Label(t, "Badge", "AD", new Vector2(-560, 320), new Vector2(90, 44), 30).Color = new Color(1f, 0.85f, 0.2f);
        overlay._title = Widgets.Label(card.Transform, "Title", "Advertisement", new Vector2(0, 160), new Vector2(860, 80), 58);
        Widgets.Label(card.Transform, "Body", "A stand-in ad: nothing is sold here.", new Vector2(0, 70), new Vector2(860, 50), 32);
        Widgets.Label(card.Transform, "Network", StandInAdNetwork.NetworkName, new Vector2(0, 20), new Vector2(860, 40), 24);
        overlay._countdown = Widgets.Label(card.Transform, "Countdown", "", new Vector2(0, -70), new Vector2(860, 70), 48);
        var back = Widgets.Panel(card.Transform, "Progress Back", new Vector2(0, -150), new Vector2(700, 18), new Color(0.08f, 0.2f, 0.4f));
        back.RaycastTarget = false;
        var bar = Widgets.Panel(card.Transform, "Progress", new Vector2(0, -150), new Vector2(700, 18), new Color(1f, 0.85f, 0.2f));
        bar.RaycastTarget = false;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0;
        overlay._progress = bar;
        overlay._hint = Widgets.Label(t, "Hint", "", new Vector2(0, -290), new Vector2(1100, 40), 26);

        var close = Widgets.Button(t, "Close", "Close ×", new Vector2(540, 310), new Vector2(170, 60), () => overlay.TryClose());
        overlay._close = close;
        overlay._closeText = close.GetComponentInChildren<Label>();
        close.Interactable = false;

        var scope = screen.GameObject.AddComponent<FocusScope>();
        scope.Priority = FocusPriority;
        scope.DefaultSelection = close;
        scope.Cancel = () => overlay.TryClose(skip: true);
        overlay._screen = screen.GameObject;
        screen.GameObject.SetActive(false);
        return overlay;
    }
}
