using System.Numerics;
using Arrowsong.Core;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Scenes;
using Arrowsong.Engine.UI;
using Arrowsong.Monetisation;
using Arrowsong.UI;

namespace Arrowsong.Scenes;

/// <summary>
/// The splash: the game's name and a loading bar while the menu loads behind it. It stays no longer than that
/// loading, except that with ads on it gives the start's app-open ad up to <see cref="AdChanceSeconds"/> to come;
/// a key or a click cuts that short.
/// </summary>
public static class MainScene
{
    /// <summary>Seconds the splash waits at most for an app-open ad when ads are on (game time).</summary>
    public const float AdChanceSeconds = 3f;

    public static void Build(Scene scene)
    {
        var root = Widgets.ScreenCanvas("Splash Canvas", new Color(0.09f, 0.06f, 0.16f)).Transform;
        Widgets.Label(root, "Title", "Arrowsong", new Vector2(0, 90), new Vector2(900, 140), 110).Color = Widgets.Accent;
        Widgets.Label(root, "Tagline", "←  ↓  ↑  →", new Vector2(0, -10), new Vector2(900, 60), 44);

        Widgets.Panel(root, "Bar Back", new Vector2(0, -160), new Vector2(640, 26), Widgets.AccentDark).RaycastTarget = false;
        var fill = Widgets.Panel(root, "Bar Fill", new Vector2(0, -160), new Vector2(640, 26), Widgets.Accent);
        fill.RaycastTarget = false;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        var percent = Widgets.Label(root, "Percent", "0%", new Vector2(0, -205), new Vector2(300, 40), 26);

        var loader = new GameObject("SceneAutoLoad").AddComponent<SceneAutoLoad>();
        loader.sceneNameToLoad = SceneName.Menu;
        loader.setActiveAfterLoad = true;
        loader.minLoadingTime = AdsCanShow() ? AdChanceSeconds : 0f;
        loader.skipOnPress = true;
        loader.onLoadingProgress += p =>
        {
            float shown = Math.Clamp(p, 0f, 1f);
            fill.FillAmount = shown;
            percent.Text = $"{(int)(shown * 100)}%";
        };
    }

    // the ad service is made right after the first scene, before the splash
    private static bool AdsCanShow() => AdService.IsExist && AdService.Instance is { AdsEnabled: true };
}
