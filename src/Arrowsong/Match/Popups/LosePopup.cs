using System.Globalization;
using Arrowsong.Content.Level;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.UI;
using Arrowsong.Monetisation;
using Arrowsong.UI;

namespace Arrowsong.Match.Popups;

/// <summary>The lost match: how much of the song was played, a revive for a rewarded ad, or giving up (Esc too).</summary>
public sealed class LosePopup : UIPopup
{
    /// <summary>Shows how much of the song was played.</summary>
    public Label? text;

    /// <summary>The losing sound, played when the popup opens.</summary>
    public AudioSource? failSound;

    public GameObject? canvas;

    /// <summary>The match that was lost; set when the popup is built.</summary>
    public MatchSession? session;

    private MissingMatch _missing;

    // set once the player has given up: No thanks and Esc together leave (and report the loss) once
    private bool _leaving;

    /// <summary><c>param[0]</c>: the fraction of the song played (a float, 0 to 1).</summary>
    public override UIPopup Init(params object?[] param)
    {
        _leaving = false;
        failSound?.Play();
        float played = param.Length > 0 && param[0] is float f ? f : 0f;
        if (text != null) text.Text = PlayedText(played);
        return base.Init(param);
    }

    /// <summary>0.734 played gives "You played 73% of the song".</summary>
    public static string PlayedText(float played)
    {
        // rounded down: a loss a breath before the end must not read as the whole song
        // (the small nudge keeps a float such as 0.29f, a hair under, at 29)
        double percent = float.IsFinite(played) ? Math.Floor(Math.Clamp(played, 0f, 1f) * 100.0 + 1e-4) : 0;
        return "You played " + percent.ToString("0", CultureInfo.InvariantCulture) + "% of the song";
    }

    // only a video watched to the end revives; otherwise the popup stays for another try or NoThanks
    public void Revive()
    {
        if (_missing.Check(session, this) is not { } match) return;
        var referee = match.Referee;
        match.Ads?.ShowRewarded(AdPlacement.Revive, earned => { if (earned && referee.IsAlive()) referee!.Revive(); });
    }

    /// <summary>Gives up the match for the menu; Esc on the popup does the same.</summary>
    public void NoThanks()
    {
        if (_leaving) return;
        _leaving = true;
        failSound?.Stop();
        // traces of the give-up path, not faults: at debug level, so giving up keeps the console quiet
        Log.Debug("loadads");
        Log.Debug(canvas?.ToString() ?? "null");
        if (_missing.Check(session, this) is not { } match) return;
        match.Referee?.Stop();
        // the loss is reported when the player gives up; a revive goes on with the match
        LevelEvent.level_engage(match.Levels?.currentSong?.nameSong ?? "", false);
        LoadPanel.GameFrozen = true;
        match.Ads?.ShowInterstitial(AdPlacement.LoseLeave, () => match.Levels?.LoadToSceneMenu());
    }
}
