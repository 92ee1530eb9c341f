using Arrowsong.Core.Framework;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Monetisation.Services;

/// <summary>The cover shown while an interstitial is on its way (from the request until the ad flow completes).</summary>
public sealed class LoadingAdsCanvas : Singleton<LoadingAdsCanvas>
{
    /// <summary>Makes the overlay; the built-in look unless the scene sets one.</summary>
    public Func<GameObject> template = NoticeArt.LoadingAds;

    public GameObject? obj;

    public bool IsShown => obj.IsAlive() && obj!.ActiveSelf;

    public void ShowLoading()
    {
        if (!obj.IsAlive()) obj = template();
        obj!.SetActive(true);
    }

    public void HideLoading()
    {
        if (obj.IsAlive()) obj!.SetActive(false);
    }
}
