using Arrowsong.Core;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Monetisation.AppOpen;

/// <summary>
/// On the splash: each loading report gives an app-open ad a chance to show, and a dismissed one lets the splash
/// move on without waiting out its minimum time.
/// </summary>
public sealed class LoadOpenAdsAfterLoadFlashScreen : Component
{
    public SceneAutoLoad? sceneAutoLoad;

    private Action<GameMessages.AppOpenAdMessage>? _onMessage;

    protected override void Start()
    {
        sceneAutoLoad ??= GameObject.GetComponent<SceneAutoLoad>();
        if (sceneAutoLoad == null) return;
        sceneAutoLoad.onLoadingProgress += _ => AppOpenAdManager.Instance?.ShowAOAIfLoadedInLoadingTime();
        _onMessage = message => { if (message.AppOpenAdState == AppOpenAdState.CLOSED) SkipFlashScreen(); };
        GameUtils.AddHandler(_onMessage);
    }

    protected override void OnDestroy()
    {
        if (_onMessage != null) GameUtils.RemoveHandler(_onMessage);
    }

    public void SkipFlashScreen()
    {
        if (sceneAutoLoad != null) sceneAutoLoad.skipMinLoadingTime = true;
    }
}
