using System.Collections;
using Arrowsong.Engine.Timing;
using Arrowsong.Engine.Objects;
using Arrowsong.Core;
using Arrowsong.Engine.Routines;
using Arrowsong.Engine.UI;
using Arrowsong.Progress;

namespace Arrowsong.Monetisation.AppOpen;

/// <summary>
/// The menu's start-up loading screen: runs the menu's start-up steps as they come, one a frame, while a bar fills
/// to 30 %, then gives an app-open ad a chance to show while the bar fills the rest of the way, unless none can come
/// (ads off, the very first start, or the splash showed the start's one). A key or a click ends that wait early.
/// </summary>
public sealed class FakeLoading : Component
{
    /// <summary>Longest wait for an app-open ad after the steps, in seconds of game time.</summary>
    public const float AdWaitSeconds = 7f;

    /// <summary>Shortest gap between two attempts to show an ad, in seconds of game time.</summary>
    public const float AttemptGap = 0.2f;

    // the share of the bar the steps fill; the ad wait fills the rest
    private const float StepsShare = 0.3f;

    /// <summary>The start-up steps, run in order.</summary>
    public List<Action> sequence = new();

    public Image? fill;
    public Label? percent;
    public bool isShowSucceess;
    public bool didShowAoALoadingTime;
    public float lastCheck = float.NegativeInfinity;

    // an app-open ad shown from here has been dismissed
    private bool _adClosed;

    /// <summary>The wait for an ad has ended (an ad came and went, or none can come) and the completion has run.</summary>
    public bool Finished { get; private set; }

    /// <summary>
    /// Runs the steps <paramref name="time"/> seconds apart (0: one a frame, as soon as the frame before is drawn),
    /// then the ad wait, then <paramref name="onComplete"/>. The steps are the menu's own work: nothing waits
    /// between them but a frame, so the screen is seen moving and each step's cost lands in a frame of its own.
    /// </summary>
    public void Invoke(float time, Action? onComplete)
    {
        var steps = sequence.ToArray();
        sequence.Clear();
        ShowFill(0f);
        StartCoroutine(Run(steps, time, onComplete));
    }

    /// <summary>Tries to show an app-open ad, at most once per <see cref="AttemptGap"/>, never on the very first start-up.</summary>
    public void ShowAOAIfLoadedInLoadingTime()
    {
        if (didShowAoALoadingTime) return;
        float now = Time.Elapsed;
        if (now - lastCheck < AttemptGap) return;
        lastCheck = now;
        if (!DataManager.FirstInstall) return;
        var manager = AppOpenAdManager.Instance;
        if (manager == null || manager.didShowAoALoadingTime) return;
        didShowAoALoadingTime = manager.ShowAppOpenAd(() => _adClosed = true);
        // one app-open ad per start: the splash, which tries too, is past, but a later look at the flag says so
        if (didShowAoALoadingTime) manager.didShowAoALoadingTime = true;
    }

    private IEnumerator Run(Action[] steps, float time, Action? onComplete)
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
        while (x < AdWaitSeconds || (didShowAoALoadingTime && !_adClosed))
        {
            x += Time.UnscaledDeltaTime;
            ShowFill(1f / 3f + (1f - 1f / 3f) * Math.Clamp(x / AdWaitSeconds, 0f, 1f));
            ShowAOAIfLoadedInLoadingTime();
            if (_adClosed || NoAdCanCome()) break;
            bool adOnScreen = didShowAoALoadingTime && !_adClosed;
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
        var manager = AppOpenAdManager.Instance;
        return manager == null || !manager.CanEverShow || (manager.didShowAoALoadingTime && !didShowAoALoadingTime);
    }

    private void ShowFill(float shown)
    {
        if (fill != null) fill.FillAmount = shown;
        if (percent != null) percent.Text = "Loading " + (int)MathF.Round(shown * 100f) + "%";
    }
}
