using Arrowsong.Engine.Logging;
using Arrowsong.Monetisation;
using Arrowsong.UI;

namespace Arrowsong.Match.Popups;

/// <summary>The paused match: resume, restart or leave. While it is up the game is frozen.</summary>
public sealed class PausePopup : UIPopup
{
    /// <summary>The match that is paused; set when the popup is built.</summary>
    public MatchSession? session;

    private MissingMatch _missing;

    public override void Show()
    {
        base.Show();
        LoadPanel.GameFrozen = true;
    }

    public override void Hide()
    {
        base.Hide();
        LoadPanel.GameFrozen = false;
    }

    public void Resume()
    {
        Log.Debug("Đây là: Tiếp tục");
        _missing.Check(session, this)?.Referee?.Resume();
        Hide();
    }

    public void Restart()
    {
        Log.Debug("Đây là: chơi lại");
        if (_missing.Check(session, this) is not { } match) return;
        match.Referee?.Stop();
        Hide();
        var levels = match.Levels;
        levels?.ReloadLevel();
        match.LoadingPanel?.ShowBriefly();
        match.Ads?.ShowInterstitial(AdPlacement.PauseRestart);
        // a restart is neither a win nor a loss
        LevelEvent.level_restart(levels?.currentSong?.nameSong ?? "");
    }

    public void Home()
    {
        Log.Debug("Đây là: Back to home");
        if (_missing.Check(session, this) is not { } match) return;
        match.Referee?.Stop();
        match.Ads?.ShowInterstitial(AdPlacement.PauseHome, () => match.Levels?.LoadToSceneMenu());
    }

    /// <summary>The settings popup, over this one.</summary>
    public void ShowSettings() => _missing.Check(session, this)?.Popups?.ShowPopup<UI.Menu.SettingsPopup>();
}
