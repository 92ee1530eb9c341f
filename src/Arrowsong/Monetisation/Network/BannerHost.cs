using System.Numerics;
using Arrowsong.Engine;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Scenes;
using Arrowsong.Engine.UI;
using Arrowsong.UI;

namespace Arrowsong.Monetisation.Network;

/// <summary>
/// Draws the loaded, shown banners as strips along the top or bottom edge (a second banner on the same edge sits
/// beside the first's inner side). In the scenes listed in <see cref="ClearScenes"/> no banner is drawn, because the
/// match's lane buttons sit along the bottom edge. Clicks pass through the strips' margins but not the strips.
/// </summary>
public sealed class BannerHost : Component
{
    /// <summary>Above the screens (order 0), under every popup and its dimming (100 and up) and the loading screens.</summary>
    public const int SortOrder = 50;
    public const float StripHeight = 56f;

    private readonly List<BannerView> _banners = new();
    private readonly List<GameObject> _strips = new();
    private SceneManager? _scenes;

    /// <summary>Scenes that keep the screen free of banners.</summary>
    public static readonly HashSet<string> ClearScenes = new() { "Gameplay" };

    /// <summary>Banners drawn right now (tests and screenshots).</summary>
    public int VisibleCount { get; private set; }

    protected override void Awake()
    {
        _scenes = GameEngine.RequireCurrent().Scenes;
        _scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (_scenes != null) _scenes.SceneLoaded -= OnSceneLoaded;
    }

    internal void Add(BannerView banner)
    {
        if (!_banners.Contains(banner)) _banners.Add(banner);
        Refresh();
    }

    internal void Remove(BannerView banner)
    {
        _banners.Remove(banner);
        Refresh();
    }

    /// <summary>Redraws the strips after a banner came, went, showed or hid, or the scene changed.</summary>
    public void Refresh()
    {
        for (int i = 0; i < _strips.Count; i++) Destroy(_strips[i]);
        _strips.Clear();
        VisibleCount = 0;
        string scene = _scenes?.ActiveScene?.Name ?? "";
        if (ClearScenes.Contains(scene)) return;
        int top = 0, bottom = 0;
        for (int i = 0; i < _banners.Count; i++)
        {
            var b = _banners[i];
            if (!b.IsLoaded || !b.IsVisible || b.IsDestroyed) continue;
            int slot = b.Position == BannerPosition.TOP ? top++ : bottom++;
            float y = b.Position == BannerPosition.TOP
                ? Screen.Height / 2 - StripHeight / 2 - slot * StripHeight
                : -Screen.Height / 2 + StripHeight / 2 + slot * StripHeight;
            _strips.Add(Strip(b, y));
            VisibleCount++;
        }
    }

    private GameObject Strip(BannerView banner, float y)
    {
        float width = banner.Size == BannerType.Banner ? 640f : Screen.Width;
        var strip = Widgets.Panel(Transform, "Banner " + banner.UnitId, new Vector2(0, y), new Vector2(width, StripHeight), new Color(0.95f, 0.78f, 0.2f));
        var text = Widgets.Label(strip.Transform, "Text", "AD · stand-in banner · " + banner.Size, Vector2.Zero, new Vector2(width - 20, StripHeight), 26);
        text.Color = new Color(0.15f, 0.1f, 0.05f);
        return strip.GameObject;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => Refresh();

    internal static BannerHost Create()
    {
        var canvas = Widgets.Canvas("Banners", SortOrder);
        DontDestroyOnLoad(canvas.GameObject);
        return canvas.GameObject.AddComponent<BannerHost>();
    }
}
