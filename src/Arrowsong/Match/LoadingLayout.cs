using System.Numerics;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;
using Arrowsong.UI;

namespace Arrowsong.Match;

/// <summary>Builds the loading popup: a dimmed screen, a panel with the bar and its percentage, and a back button.</summary>
public static class LoadingLayout
{
    public const int SortOrder = 500;

    /// <summary>
    /// Shows the current scene's loading popup, offering one from this layout when the scene has none (the level
    /// loader shows it over whatever scene the player chose the song in). A scene without a popup manager gets one of
    /// its own, which goes with the scene.
    /// </summary>
    public static Loading? Show()
    {
        var ui = EngineObject.FindFirstObjectByType<UIManager>() ?? new GameObject("UI Manager").AddComponent<UIManager>();
        ui.dictionaryPopup.TryAdd(nameof(Loading), UIManager.PopupProperty.Template(Build));
        return ui.ShowPopup<Loading>();
    }

    /// <summary>A hidden loading popup on its own canvas.</summary>
    public static Loading Build(Transform? parent = null)
    {
        var canvas = Widgets.Canvas("Loading", SortOrder);
        if (parent != null) canvas.Transform.SetParent(parent);
        var root = canvas.Transform;
        // the dimmed screen takes the clicks, so nothing underneath is pressed while loading
        Widgets.Panel(root, "Dim", Vector2.Zero, new Vector2(Screen.Width, Screen.Height), new Color(0.03f, 0.02f, 0.06f, 0.82f));
        var panel = Widgets.Panel(root, "Panel", Vector2.Zero, new Vector2(640, 240), Widgets.PanelColor);
        panel.RaycastTarget = false;
        Widgets.Label(panel.Transform, "Title", "Loading song…", new Vector2(0, 70), new Vector2(600, 50), 36);
        Widgets.Panel(panel.Transform, "Bar Back", new Vector2(0, 0), new Vector2(520, 28), Widgets.AccentDark).RaycastTarget = false;
        var fill = Widgets.Panel(panel.Transform, "Bar Fill", new Vector2(0, 0), new Vector2(520, 28), Widgets.Accent);
        fill.RaycastTarget = false;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var text = Widgets.Label(panel.Transform, "Percent", "0%", new Vector2(0, -44), new Vector2(300, 40), 28);
        var back = Widgets.Button(panel.Transform, "Back", "Back", new Vector2(0, -90), new Vector2(160, 44));

        var loading = canvas.GameObject.AddComponent<Loading>();
        loading.fill = fill;
        loading.text = text;
        loading.backButton = back;
        // Esc goes back; Enter, pressed again and again while waiting, must not abandon the song
        back.Navigable = false;
        canvas.GameObject.AddComponent<FocusScope>().Cancel = () => loading.onClick?.Invoke();
        canvas.GameObject.SetActive(false);
        return loading;
    }
}
