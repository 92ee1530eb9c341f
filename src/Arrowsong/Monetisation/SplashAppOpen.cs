using Arrowsong.Core;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Monetisation;

/// <summary>
/// On the splash: each loading report gives the start's app-open ad a chance to show, and a dismissed one lets the
/// splash move on without waiting out its minimum time.
/// </summary>
public sealed class SplashAppOpen : Component
{
    public SceneAutoLoad? sceneAutoLoad;

    private Action<GameMessages.AppOpenAdMessage>? _onMessage;

    protected override void Start()
    {
        sceneAutoLoad ??= GameObject.GetComponent<SceneAutoLoad>();
        if (sceneAutoLoad == null) return;
        sceneAutoLoad.onLoadingProgress += _ => AdService.Instance?.TryAppOpenDuringLoading();
        _onMessage = message => { if (message.AppOpenAdState == AppOpenAdState.CLOSED) SkipSplash(); };
        GameUtils.AddHandler(_onMessage);
    }

    protected override void OnDestroy()
    {
        if (_onMessage != null) GameUtils.RemoveHandler(_onMessage);
    }

    /// <summary>Lets the splash's loader skip its minimum loading time.</summary>
    public void SkipSplash()
    {
        if (sceneAutoLoad != null) sceneAutoLoad.skipMinLoadingTime = true;
    }
}
