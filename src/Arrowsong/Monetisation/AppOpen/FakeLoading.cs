using System.Collections;
using Arrowsong.Engine.Timing;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Tweens;
using Arrowsong.Engine.UI;
using Arrowsong.Progress;

namespace Arrowsong.Monetisation.AppOpen;

/// <summary>
/// The menu's start-up loading screen: runs the menu's start-up steps two seconds apart while a bar fills to 30 %,
/// then gives an app-open ad a chance to show while the bar fills the rest of the way, unless the splash already
/// showed the start's one.
/// </summary>
public sealed class FakeLoading : Component
{
    /// <summary>Longest wait for an app-open ad after the steps, in seconds of game time.</summary>
    public const float AdWaitSeconds = 7f;

    /// <summary>Shortest gap between two attempts to show an ad, in seconds of game time.</summary>
    public const float AttemptGap = 0.2f;

    /// <summary>The start-up steps, run in order, one every <c>time</c> seconds.</summary>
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

    /// <summary>Runs the steps <paramref name="time"/> seconds apart, then the ad wait, then <paramref name="onComplete"/>.</summary>
    public void Invoke(float time, Action? onComplete)
    {
        int n = sequence.Count;
        var steps = sequence.ToArray();
        for (int i = 0; i < n; i++)
        {
            var step = steps[i];
            Tweener.DelayedCall((i + 1) * time, step, realTime: false).WithTarget(this);
        }
        Tweener.DelayedCall(n * time, () => sequence.Clear(), realTime: false).WithTarget(this);

        if (fill != null) fill.FillAmount = 0f;
        Tweener.Number(0f, 0.3f, n * time, v => { if (fill != null) fill.FillAmount = v; })
            .WithEase(Ease.InOutQuad).WithTarget(this)
            .WhenCompleted(() => StartCoroutine(AdWait(onComplete)));
        Tweener.Number(0f, 30f, n * time, v => ShowPercent(v))
            .WithEase(Ease.InOutQuad).WithTarget(this);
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

    protected override void OnDestroy() => Tweener.Kill(this);

    // Waits for an app-open ad to come and go, filling the bar from a third to full. The wait ends as soon as the ad
    // was dismissed or none can come (the very first start-up after installing, or ads off), or after seven seconds;
    // an ad on screen holds the wait until it is dismissed, so the menu never opens under it.
    private IEnumerator AdWait(Action? onComplete)
    {
        float x = 0f;
        while (x < AdWaitSeconds || (didShowAoALoadingTime && !_adClosed))
        {
            x += Time.UnscaledDeltaTime;
            float shown = 1f / 3f + (1f - 1f / 3f) * Math.Clamp(x / AdWaitSeconds, 0f, 1f);
            if (fill != null) fill.FillAmount = shown;
            ShowPercent(shown * 100f);
            ShowAOAIfLoadedInLoadingTime();
            if (_adClosed || NoAdCanCome()) break;
            yield return null;
        }
        if (fill != null) fill.FillAmount = 1f;
        ShowPercent(100f);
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

    private void ShowPercent(float value)
    {
        if (percent != null) percent.Text = "Loading " + (int)MathF.Round(value) + "%";
    }
}
