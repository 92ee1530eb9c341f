using System.Collections;
using Arrowsong.Core;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Routines;
using Arrowsong.Engine.Timing;
using Arrowsong.Engine.UI;
using Arrowsong.Monetisation;
using Arrowsong.Progress;

namespace Arrowsong.UI.Menu;

/// <summary>
/// The menu's start-up loading screen: runs the menu's start-up steps as they come, one a frame, while a bar fills
/// to 30 %, then gives an app-open ad a chance to show while the bar fills the rest of the way, unless none can come
/// (ads off, the very first start, or the splash showed the start's one). A key or a click ends that wait early.
/// </summary>
public sealed class MenuStartup : Component
{
    /// <summary>Longest wait for an app-open ad after the steps, in seconds of game time.</summary>
    public const float AdWaitSeconds = 7f;

    /// <summary>Shortest gap between two attempts to show an ad, in seconds of game time.</summary>
    public const float AttemptGap = AdService.AppOpenAttemptGap;

    // the share of the bar the steps fill; the ad wait fills the rest
    private const float StepsShare = 0.3f;

    /// <summary>The start-up steps, run in order.</summary>
    public List<Action> steps = new();

    public Image? fill;
    public Label? percent;

    // this screen showed the start's app-open ad, and when it last tried
    private bool _shownAd;
    private float _lastCheck = float.NegativeInfinity;

    // an app-open ad shown from here has been dismissed
    private bool _adClosed;

    /// <summary>The wait for an ad has ended (an ad came and went, or none can come) and the completion has run.</summary>
    public bool Finished { get; private set; }

    /// <summary>
    /// Runs the steps <paramref name="time"/> seconds apart (0: one a frame, as soon as the frame before is drawn),
    /// then the ad wait, then <paramref name="onComplete"/>. The steps are the menu's own work: nothing waits
    /// between them but a frame, so the screen is seen moving and each step's cost lands in a frame of its own.
    /// </summary>
    public void Run(float time, Action? onComplete)
    {
        var taken = steps.ToArray();
        steps.Clear();
        ShowFill(0f);
        StartCoroutine(Steps(taken, time, onComplete));
    }

    /// <summary>Tries to show an app-open ad, at most once per <see cref="AttemptGap"/>, never on the very first start-up.</summary>
    public void TryAppOpen()
    {
        if (_shownAd) return;
        float now = Time.Elapsed;
        if (now - _lastCheck < AttemptGap) return;
        _lastCheck = now;
        if (!DataManager.FirstInstall) return;
        var ads = AdService.Instance;
        if (ads == null || ads.AppOpenShownThisStart) return;
        _shownAd = ads.ShowAppOpen(() => _adClosed = true);
        // one app-open ad per start: the splash, which tries too, is past, but a later look at the flag says so
        if (_shownAd) ads.AppOpenShownThisStart = true;
    }

    private IEnumerator Steps(Action[] steps, float time, Action? onComplete)
    {
        for (int i = 0; i < steps.Length; i++)
        {
            yield return time > 0 ? new WaitForSeconds(time) : null;
            steps[i]();
            ShowFill(StepsShare * (i + 1) / steps.Length);
        }
        yield return AdWait(onComplete);
    }

    // Waits for an app-open ad to come and go, filling the bar from a third to full. The wait ends as soon as the ad
    // was dismissed or none can come (the very first start-up after installing, or ads off), at a key or a click
    // while no ad is up, or after seven seconds; an ad on screen holds the wait until it is dismissed, so the menu
    // never opens under it.
    private IEnumerator AdWait(Action? onComplete)
    {
        float x = 0f;
        while (x < AdWaitSeconds || (_shownAd && !_adClosed))
        {
            x += Time.UnscaledDeltaTime;
            ShowFill(1f / 3f + (1f - 1f / 3f) * Math.Clamp(x / AdWaitSeconds, 0f, 1f));
            TryAppOpen();
            if (_adClosed || NoAdCanCome()) break;
            bool adOnScreen = _shownAd && !_adClosed;
            if (!adOnScreen && SkipPress.Taken()) break;
            yield return null;
        }
        ShowFill(1f);
        Finished = true;
        onComplete?.Invoke();
        DataManager.FirstInstall = true;
    }

    // the very first start-up after installing never shows one; nor does a run whose ads are off or not set up, nor
    // one whose splash already showed the start's app-open ad
    private bool NoAdCanCome()
    {
        if (!DataManager.FirstInstall) return true;
        var ads = AdService.Instance;
        return ads == null || !ads.CanEverShowAppOpen || (ads.AppOpenShownThisStart && !_shownAd);
    }

    private void ShowFill(float shown)
    {
        if (fill != null) fill.FillAmount = shown;
        if (percent != null) percent.Text = "Loading " + (int)MathF.Round(shown * 100f) + "%";
    }
}
