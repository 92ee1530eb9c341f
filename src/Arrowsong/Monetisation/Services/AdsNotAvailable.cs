using System.Reactive.Concurrency;
using Arrowsong.Core.Framework;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Reactive;

namespace Arrowsong.Monetisation.Services;

/// <summary>The short notice shown when a rewarded video was asked for but none can be shown; it hides itself.</summary>
public sealed class AdsNotAvailable : Singleton<AdsNotAvailable>
{
    public Func<GameObject> template = NoticeArt.AdsNotAvailable;

    /// <summary>Seconds the notice stays up (real time), counted from the latest call.</summary>
    public float timeDuration = 1f;

    public GameObject? obj;
    public object? content;
    public IDisposable? timer;

    public bool IsShown => obj.IsAlive() && obj!.ActiveSelf;

    public void Show()
    {
        if (!obj.IsAlive()) obj = template();
        obj!.SetActive(true);
        timer?.Dispose();
        timer = Schedulers.MainThread.Schedule(TimeSpan.FromSeconds(timeDuration), () =>
        {
            timer = null;
            if (obj.IsAlive()) obj!.SetActive(false);
        });
    }

    protected override void OnDestroy() => timer?.Dispose();
}
