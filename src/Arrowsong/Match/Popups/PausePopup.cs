using Arrowsong.Content.Level;
using Arrowsong.Engine.Logging;
using Arrowsong.Monetisation;
using Arrowsong.UI;

namespace Arrowsong.Match.Popups;

/// <summary>The paused match: resume, restart or leave. While it is up the game is frozen.</summary>
public sealed class PausePopup : UIPopup
{
    public override void Show()
    {
        base.Show();
        LoadPanel.swichtToMenu = true;
    }

    public override void Hide()
    {
        base.Hide();
        LoadPanel.swichtToMenu = false;
    }

    public void Resume()
    {
        Log.Info("Đây là: Tiếp tục");
        GameManager.Instance?.Resume();
        Hide();
    }

    public void Restart()
    {
        Log.Info("Đây là: chơi lại");
        GameManager.Instance?.Stop();
        Hide();
        var levels = LevelManager.Instance;
        levels?.ReloadLevel();
        LoadPanel.Instance?.ShowLLoadingPanel();
        AdsManager.Instance?.ShowInterstitial();
        // a restart is neither a win nor a loss
        LevelEvent.level_restart(levels?.currentSong?.nameSong ?? "");
    }

    public void Home()
    {
        Log.Info("Đây là: Back to home");
        GameManager.Instance?.Stop();
        Advertisements.Instance?.ShowInterstitial(() => LevelManager.Instance?.LoadToSceneMenu(), "close popuppause", false);
    }
}
