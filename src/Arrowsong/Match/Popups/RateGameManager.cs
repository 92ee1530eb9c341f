using Arrowsong.Core.Framework;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Storage;

namespace Arrowsong.Match.Popups;

/// <summary>
/// A one-time rate prompt that remembers whether the player has rated ("CAN_SHOW_RATE": 0 or missing = may be
/// shown, 1 = rated). No screen opens it yet; it is there for a future caller.
/// </summary>
public sealed class RateGameManager : Singleton<RateGameManager>
{
    public const string CAN_SHOW_RATE = "CAN_SHOW_RATE";

    /// <summary>Builds the prompt (top level, with its own canvas); the default is a small panel with one button.</summary>
    public Func<GameObject> ratePromptTemplate = RateGameCanvas.BuildDefault;

    public GameObject? obj;
    /// <summary>The page the prompt's rate button opens (the shipped settings' "rateUrl"); empty: a thank-you toast.</summary>
    public string rateUrl = "";

    public static bool CanShowRate
    {
        get => PlayerPrefs.GetInt(CAN_SHOW_RATE) == 0;
        set
        {
            PlayerPrefs.SetInt(CAN_SHOW_RATE, value ? 0 : 1);
            PlayerPrefs.Save();
        }
    }

    public void ShowRateGame()
    {
        if (!CanShowRate)
        {
            Log.Info("=== CanShowRate: false ===");
            return;
        }
        if (!obj.IsAlive())
        {
            obj = ratePromptTemplate();
            if (obj.GetComponent<RateGameCanvas>() is { } prompt) prompt.manager = this;
        }
        obj!.SetActive(true);
    }

    public void HideRateGame()
    {
        if (obj.IsAlive()) obj!.SetActive(false);
    }
}
