using System.Globalization;
using Arrowsong.Content.Level;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.UI;
using Arrowsong.Monetisation;
using Arrowsong.UI;

namespace Arrowsong.Match.Popups;

/// <summary>The lost match: how much of the song was left, a revive for a rewarded ad, or giving up.</summary>
public sealed class LosePopup : UIPopup
{
    /// <summary>Shows how much of the song was left.</summary>
    public Label? text;

    /// <summary>The losing sound, played when the popup opens.</summary>
    public AudioSource? failSound;

    public GameObject? canvas;

    /// <summary>The match that was lost; set when the popup is built.</summary>
    public MatchSession? session;

    private MissingMatch _missing;

    /// <summary><c>param[0]</c>: the fraction of the song played (a float, 0 to 1).</summary>
    public override UIPopup Init(params object?[] param)
    {
        failSound?.Play();
        float played = param.Length > 0 && param[0] is float f ? f : 0f;
        if (text != null) text.Text = LeftText(played);
        return base.Init(param);
    }

    /// <summary>0.734 played gives "27%, more to finish".</summary>
    public static string LeftText(float played) =>
        ((1f - played) * 100f).ToString("0", CultureInfo.InvariantCulture) + "%, more to finish";

    // only a video watched to the end revives; otherwise the popup stays for another try or NoThanks
    public void Revive()
    {
        if (_missing.Check(session, this) is not { } match) return;
        var referee = match.Referee;
        match.Ads?.ShowRewardedVideo(earned => { if (earned && referee.IsAlive()) referee!.Revive(); }, "Revive");
    }

    public void NoThanks()
    {
        failSound?.Stop();
        // traces of the give-up path, not faults: at debug level, so giving up keeps the console quiet
        Log.Debug("loadads");
        Log.Debug(canvas?.ToString() ?? "null");
        if (_missing.Check(session, this) is not { } match) return;
        match.Referee?.Stop();
        // the loss is reported when the player gives up; a revive goes on with the match
        LevelEvent.level_engage(match.Levels?.currentSong?.nameSong ?? "", false);
        LoadPanel.swichtToMenu = true;
        match.Ads?.ShowInterstitial(() => match.Levels?.LoadToSceneMenu(), "clos lost popup", false);
    }
}
