/*
 * Shows or hides one lazily made notice, whose active flag doubles as the last announced state.
 * SdkAutoInitializer calls in with every reading, so repeated calls must stay silent.
 */
using Arrowsong.Core;
using Arrowsong.Core.Framework;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Monetisation.Services;

/// <summary>The no-internet notice; it raises <see cref="GameMessages.InternetMessage"/> on each actual change.</summary>
public sealed class InternetNotAvailable : Singleton<InternetNotAvailable>
{
    public Func<GameObject> template = NoticeArt.NoInternet;

    public GameObject? obj;

    public bool IsShown => obj.IsAlive() && obj!.ActiveSelf;

    public void ShowLoading()
    {
        if (!obj.IsAlive()) obj = template();
        // A new built-in notice starts inactive, so the first offline call passes this check and
        // raises the message.
        if (obj!.ActiveSelf) return;
        obj.SetActive(true);
        GameUtils.RaiseMessage(new GameMessages.InternetMessage { isConnected = false });
    }

    public void HideLoading()
    {
        if (!IsShown) return;
        obj!.SetActive(false);
        GameUtils.RaiseMessage(new GameMessages.InternetMessage { isConnected = true });
    }
}
