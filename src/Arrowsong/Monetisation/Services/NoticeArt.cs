using System.Numerics;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;
using Arrowsong.UI;

namespace Arrowsong.Monetisation.Services;

/// <summary>The built-in looks of the three notices the ad code shows, each on a top-level canvas kept for the run.</summary>
public static class NoticeArt
{
    /// <summary>Above the menus and the loading panel, below the ad overlay.</summary>
    public const int LoadingAdsOrder = 4000;
    public const int AdsNotAvailableOrder = 4500;
    public const int InternetOrder = 1200;

    /// <summary>A full-screen "Loading ad…" cover shown around an interstitial; the keyboard reaches nothing beneath it.</summary>
    public static GameObject LoadingAds()
    {
        var canvas = Root("Loading Ads", LoadingAdsOrder);
        var cover = Widgets.Overlay(canvas.Transform, "Cover", new Color(0.03f, 0.03f, 0.06f, 0.9f));
        Widgets.Label(cover.Transform, "Text", "Loading ad…", Vector2.Zero, new Vector2(700, 70), 44);
        cover.GameObject.AddComponent<FocusScope>().Priority = Network.AdOverlay.FocusPriority - 1;
        return canvas.GameObject;
    }

    /// <summary>A short card in the middle of the screen; it takes no clicks and no keys.</summary>
    public static GameObject AdsNotAvailable()
    {
        var canvas = Root("Ads Not Available", AdsNotAvailableOrder);
        var card = Widgets.Panel(canvas.Transform, "Card", new Vector2(0, 0), new Vector2(720, 110), new Color(0.35f, 0.1f, 0.16f, 0.96f));
        card.RaycastTarget = false;
        Widgets.Label(card.Transform, "Text", "No video is available right now. Try again later.", Vector2.Zero, new Vector2(690, 90), 30);
        return canvas.GameObject;
    }

    /// <summary>
    /// A strip across the top: the player is told, but nothing is blocked, so songs already on the device still play.
    /// </summary>
    public static GameObject NoInternet()
    {
        var canvas = Root("No Internet", InternetOrder);
        var strip = Widgets.Panel(canvas.Transform, "Strip", new Vector2(0, Screen.Height / 2 - 30), new Vector2(Screen.Width, 60), new Color(0.55f, 0.12f, 0.12f, 0.95f));
        strip.RaycastTarget = false;
        Widgets.Label(strip.Transform, "Text", "No internet connection · songs on this device still play", Vector2.Zero, new Vector2(Screen.Width - 40, 56), 28);
        return canvas.GameObject;
    }

    private static Canvas Root(string name, int order)
    {
        var canvas = Widgets.Canvas(name, order);
        EngineObject.DontDestroyOnLoad(canvas.GameObject);
        canvas.GameObject.SetActive(false);
        return canvas;
    }
}
