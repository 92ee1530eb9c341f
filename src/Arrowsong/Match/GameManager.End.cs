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
        Log.Debug("Đây là: thua");
        isDead = true;
        // nothing more is judged behind the lose popup, not even what is left of this frame
        if (session != null) session.Judge.Stopped = true;
        var sound = session?.Sound;
        SoundEffects.Play(sound?.SoundTable.soundDeath, 1f);
        // where the clock stands at the loss, not where the display last showed it
        UpdateRatio();
        float played = RatioSongPlayed;
        var popups = session?.Popups;
        // on the next timer tick; dropped if the scene goes first
        Timer.DelayedCall(0f, () =>
        {
            if (!this.IsAlive()) return;
            popups?.ShowPopup<LosePopup>(played);
            onMatchEnded?.Invoke();
        }, true);
        sound?.PauseMusic();
        session?.Notes?.Pause();
    }

    /// <summary>Seconds each number of the revive's 3-2-1 lasts, on the game clock (a pause holds it).</summary>
    public const float ReviveStep = 1f;

    /// <summary>True while a revive or a resume counts down: the notes and the music hold still and the lanes take no touch.</summary>
    public bool IsCountingDown { get; private set; }

    /// <summary>
    /// Brings the player back after the rewarded ad: health 0.5, then a 3-2-1 while the notes and the music hold still,
    /// so the player is ready when they move again.
    /// </summary>
    public void Revive()
    {
        Log.Debug("Đây là: hồi sinh");
        isDead = false;
        session?.Popups?.HidePopup<LosePopup>();
        health = 0.5f;
        hud?.UpdateFill(0.5f);
        if (IsCountingDown) return;
        StartCoroutine(Countdown());
    }

    // 3-2-1 with the notes and the music held, so the player is ready when they move again (after a revive, a pause)
    private IEnumerator Countdown()
    {
        IsCountingDown = true;
        var match = session;
        if (match != null) match.Clock.IsHeld = true;
        for (int n = 3; n >= 1; n--)
        {
            hud?.ShowCountdown(n);
            int beep = 3 - n;
            if (beep < beginSound.Length) SoundEffects.Play(beginSound[beep], 1f);
            yield return new WaitForSeconds(ReviveStep);
        }
        hud?.ShowCountdown(0);
        IsCountingDown = false;
        if (isDead) yield break;
        match?.Sound?.ResumeMusic();
        match?.Notes?.Resume();
        if (match != null)
        {
            match.Clock.IsHeld = false;
            match.Judge.Stopped = false;
        }
    }

    public void Pause()
    {
        Log.Debug("Đây là: tạm dừng");
        Time.TimeScale = 0f;
        session?.Sound?.PauseMusic();
        // a lane held into the pause is let go: its hold ends there, with no penalty
        session?.ReleaseAll();
    }

    /// <summary>Back from the pause: during the song, a 3-2-1 with the notes and the music held, then play on.</summary>
    public void Resume()
    {
        Log.Debug("Đây là: tiếp tục");
        Time.TimeScale = 1f;
        // a countdown under way (a revive's, or the song's own count-in) starts the music itself when it ends
        if (IsCountingDown || isDead || _won) return;
        if (isPlay && session is { Clock.IsStarted: true }) StartCoroutine(Countdown());
        else session?.Sound?.ResumeMusic();
    }

    /// <summary>Leaves the match (always followed by a scene change).</summary>
    public void Stop()
    {
        Log.Debug("Đây là: dừng hẳn");
        Time.TimeScale = 1f;
        session?.Sound?.ForceStopMusic();
    }

    /// <summary>Diamonds for winning at a difficulty: 20, 30 or 50.</summary>
    public int GetReward(DifficultType type)
    {
        Log.Debug("Đây là: trả về số tiền nhận đc khi chơi");
        return RewardFor(type);
    }

    public static int RewardFor(DifficultType type) => type switch
    {
        DifficultType.Easy => 20,
        DifficultType.Normal => 30,
        DifficultType.Hard => 50,
        _ => 1,
    };

    /// <summary>
    /// Arms the win: once the last note has been placed, the win follows its travel time plus 3 s on the match clock,
    /// so a pause, a loss (until a revive) or a countdown holds it back.
    /// </summary>
    private void WinRegister()
    {
        if (session?.Notes is { } notes) notes.onLastNoteSpawn = ArmWin;
    }

    private void ArmWin()
    {
        var match = session;
        if (match == null) return;
        // the travel time the notes really have (the player's note speed applied)
        double travel = match.Notes?.Travel ?? song?.GetDifficult(difficult)?.duration ?? 0f;
        _winAt = match.Clock.Now + travel + 3.0;
        _winArmed = true;
    }

    private void WinStep()
    {
        if (!this.IsAlive() || _won || isDead) return;
        _won = true;
        isPlay = false;
        if (session != null)
        {
            session.ReleaseAll();
            session.Judge.Stopped = true;
        }
        Log.Debug("win");
        session?.Notes?.Stop();
        var played = song!;
        if (played.Score < currentScore) played.Score = currentScore;
        session?.Popups?.ShowPopup<WinPopup>(GetReward(played.CurrentDifficult));
        var sound = session?.Sound;
        sound?.PlayMusic(sound.SoundTable.win, true);
        hud?.UpdateTime(0f);
        LevelEvent.level_engage(played.nameSong, true);
        onMatchEnded?.Invoke();
    }
}
