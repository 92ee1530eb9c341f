using System.Numerics;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Storage;
using Arrowsong.UI;

namespace Arrowsong.Match.Popups;

/// <summary>The rate prompt's root: its button opens the game's page and remembers that the player has rated.</summary>
public sealed class RateGameCanvas : Component
{
    /// <summary>The manager that showed the prompt; set when it shows it.</summary>
    public RateGameManager? manager;

    public void OnClickRate()
    {
        RatePopup.OpenRatePage(manager?.rateUrl ?? "");
        PlayerPrefs.SetInt(RateGameManager.CAN_SHOW_RATE, 1);
        GameObject.SetActive(false);
    }

    /// <summary>The default prompt: a panel asking for a rating, with a rate button and a close button.</summary>
    public static GameObject BuildDefault()
    {
        var canvas = Widgets.Canvas("Rate Prompt", sortOrder: 150);
        var prompt = canvas.GameObject.AddComponent<RateGameCanvas>();
        var panel = Widgets.Panel(canvas.Transform, "Panel", Vector2.Zero, new Vector2(560, 300), Widgets.PanelColor);
        Widgets.Label(panel.Transform, "Title", "Enjoying Arrowsong?", new Vector2(0, 80), new Vector2(520, 60), 40);
        Widgets.Button(panel.Transform, "Rate", "Rate us", new Vector2(-120, -70), new Vector2(200, 70), prompt.OnClickRate);
        Widgets.Button(panel.Transform, "Later", "Later", new Vector2(120, -70), new Vector2(200, 70), () => canvas.GameObject.SetActive(false));
        return canvas.GameObject;
    }
}
