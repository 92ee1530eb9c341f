using System.Numerics;
using Arrowsong.Core;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Tweens;
using Arrowsong.Engine.UI;

namespace Arrowsong.UI;

/// <summary>A second, simple loading panel of a scene: shown for 100 seconds of game time at most.</summary>
public sealed class LoadingPanelPopup : Component
{
    private const float ShowSeconds = 100f;

    public static LoadingPanelPopup? Instance;

    /// <summary>The panel object.</summary>
    public GameObject? panelobj;

    private Tween? _hide;

    static LoadingPanelPopup() => RunStatics.Register(() => Instance = null);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        _hide?.Kill();
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows the panel; it hides itself after 100 seconds of game time (a new call starts the 100 seconds again).</summary>
    public void ShowLLoadingPanelPopup()
    {
        if (panelobj == null) return;
        panelobj.SetActive(true);
        _hide?.Kill();
        var shown = panelobj;
        _hide = Tweener.DelayedCall(ShowSeconds, () => shown.SetActive(false), realTime: false).WithTarget(shown);
    }

    /// <summary>Builds the panel (hidden) under <paramref name="parent"/>, or on a canvas of its own.</summary>
    public static LoadingPanelPopup Create(Transform? parent = null)
    {
        var holder = parent == null ? Widgets.Canvas("Loading Panel Popup", 900).GameObject : new GameObject("Loading Panel Popup", parent);
        var popup = holder.AddComponent<LoadingPanelPopup>();
        var overlay = Widgets.Overlay(holder.Transform, "Panel", new Color(0, 0, 0, 0.75f));
        Widgets.Label(overlay.Transform, "Text", "Please wait…", Vector2.Zero, new Vector2(600, 60), 36);
        popup.panelobj = overlay.GameObject;
        overlay.GameObject.SetActive(false);
        return popup;
    }
}
