using System.Collections;
using Arrowsong.Audio;
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Routines;
using Arrowsong.Engine.Timing;
using Arrowsong.Match.Popups;
using Arrowsong.Monetisation;
using Arrowsong.Rhythm;
using Arrowsong.UI;

namespace Arrowsong.Match;

// How a match ends: the win after the last note, the loss and the revive, and the pause, resume and stop the popups ask for.
public sealed partial class GameManager
{
    /// <summary>Ends the match in a loss: the notes freeze, the music pauses and the lose popup comes up.</summary>
    public void Lose()
    {
        Log.Info("Đây là: thua");
        isDead = true;
        var sound = SoundManager.Instance;
        SoundEx.Play(sound?.SoundTable.soundDeath, 1f);
        float played = RatioSongPlayed;
        // on the next timer tick; dropped if the scene goes first
        Timer.DelayedCall(0f, () =>
        {
            if (!this.IsAlive()) return;
            UIManager.Instance?.ShowPopup<LosePopup>(played);
            onMatchEnded?.Invoke();
        }, true);
        sound?.PauseMusic();
        ArrowManager.Instance?.Pause();
    }

    /// <summary>Seconds each number of the revive's 3-2-1 lasts, on the game clock (a pause holds it).</summary>
    public const float ReviveStep = 1f;

    /// <summary>True while the revive counts down: the notes and the music hold still and the lanes take no touch.</summary>
    public bool IsCountingDown { get; private set; }

    /// <summary>
    /// Brings the player back after the rewarded ad: health 0.5, then a 3-2-1 while the notes and the music hold still,
    /// so the player is ready when they move again.
    /// </summary>
    public void Revive()
    {
        Log.Info("Đây là: hồi sinh");
        isDead = false;
        UIManager.Instance?.HidePopup<LosePopup>();
        health = 0.5f;
        mainPopup?.UpdateFill(0.5f);
        if (IsCountingDown) return;
        StartCoroutine(ReviveCountdown());
    }

    private IEnumerator ReviveCountdown()
    {
        IsCountingDown = true;
        for (int n = 3; n >= 1; n--)
        {
            mainPopup?.ShowCountdown(n);
            int beep = 3 - n;
            if (beep < beginSound.Length) SoundEx.Play(beginSound[beep], 1f);
            yield return new WaitForSeconds(ReviveStep);
        }
        mainPopup?.ShowCountdown(0);
        IsCountingDown = false;
        if (isDead) yield break;
        SoundManager.Instance?.ResumeMusic();
        ArrowManager.Instance?.Resume();
        if (_winPending)
        {
            // the win came due while the player was down: the notes left on screen get their time again
            _winPending = false;
            ArmWin();
        }
    }

    public void Pause()
    {
        Log.Info("Đây là: tạm dừng");
        Time.TimeScale = 0f;
        SoundManager.Instance?.PauseMusic();
    }

    public void Resume()
    {
        Log.Info("Đây là: tiếp tục");
        Time.TimeScale = 1f;
        // a revive's countdown starts the music itself when it ends
        if (!IsCountingDown) SoundManager.Instance?.ResumeMusic();
    }

    /// <summary>Leaves the match (always followed by a scene change).</summary>
    public void Stop()
    {
        Log.Info("Đây là: dừng hẳn");
        Time.TimeScale = 1f;
        SoundManager.Instance?.ForceStopMusic();
    }

    /// <summary>Diamonds for winning at a difficulty: 20, 30 or 50.</summary>
    public int GetReward(DifficultType type)
    {
        Log.Info("Đây là: trả về số tiền nhận đc khi chơi");
        return RewardFor(type);
    }

    public static int RewardFor(DifficultType type) => type switch
    {
        DifficultType.Easy => 20,
        DifficultType.Normal => 30,
        DifficultType.Hard => 50,
        _ => 1,
    };

    /// <summary>Arms the win: once the last note has been placed, the win follows its travel time plus 3 s of real time.</summary>
    private void WinRegister()
    {
        var arrows = ArrowManager.Instance;
        if (arrows != null) arrows.onLastNoteSpawn = ArmWin;
    }

    private void ArmWin()
    {
        // the travel time the notes really have (the player's note speed applied)
        float travel = ArrowManager.Instance?.duration ?? song?.GetDifficult(difficult)?.duration ?? 0f;
        Timer.DelayedCall(travel + 3f, _winStep, true);
    }

    private void WinStep()
    {
        if (!this.IsAlive() || _won) return;
        if (isDead)
        {
            // the lose popup is up: the win waits for a revive (and never comes if the player gives up)
            _winPending = true;
            return;
        }
        _won = true;
        isPlay = false;
        Log.Info("win");
        ArrowManager.Instance?.Stop();
        var played = song!;
        if (played.Score < currentScore) played.Score = currentScore;
        UIManager.Instance?.ShowPopup<WinPopup>(GetReward(played.CurrentDifficult));
        var sound = SoundManager.Instance;
        sound?.PlayMusic(sound.SoundTable.win, true);
        mainPopup?.UpdateTime(0f);
        LevelEvent.level_engage(played.nameSong, true);
        onMatchEnded?.Invoke();
    }
}
