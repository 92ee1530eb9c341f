using Arrowsong.Audio;
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Platform;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Timing;
using Arrowsong.Engine.Tweens;
using Arrowsong.Match.Hud;
using Arrowsong.Match.Popups;
using Arrowsong.Monetisation;
using Arrowsong.Rhythm;
using Arrowsong.UI;

namespace Arrowsong.Match;

/// <summary>
/// The referee of one match: score, misses and health, who is ahead, the win and the loss, the revive, and the
/// pause, resume and stop the popups ask for. The four lane events flow through it: the notes and the lane buttons
/// raise them, the characters, the camera and the stage scripts listen.
/// </summary>
public sealed partial class GameManager : Arrowsong.Core.Common.Singleton<GameManager>
{
    /// <summary>The song being played; replaced at start by the level loader's current song when there is one.</summary>
    public Song? song;

    /// <summary>Countdown sounds, one per step.</summary>
    public AudioClip[] beginSound = [];

    public DifficultType difficult;

    /// <summary>Shows the countdown pictures.</summary>
    public SpriteRenderer? prepareSr;

    /// <summary>Countdown pictures: picture k shows at step k + 1.</summary>
    public Sprite[] prepareSprite = [];

    /// <summary>The opponent presses a lane.</summary>
    public Action<ArrowDirection>? onEnemyClick;

    /// <summary>The opponent releases a lane.</summary>
    public Action<ArrowDirection>? onEnemyRelease;

    /// <summary>The player touched a lane button; the flag is true when a player's note was under it.</summary>
    public Action<ArrowDirection, bool>? onPlayerClick;

    /// <summary>The player released a lane button.</summary>
    public Action<ArrowDirection>? onPlayerRelease;

    /// <summary>The heads-up display, shown at start.</summary>
    public MainPopup? mainPopup;

    /// <summary>True from the end of the countdown until the win.</summary>
    public bool isPlay;

    /// <summary>One highlight per lane, shown while the player holds a lane after a correct touch.</summary>
    public GameObject?[] mask = new GameObject?[4];

    public int currentScore;

    /// <summary>The player's health, always within 0..1.</summary>
    public float health = 0.5f;

    /// <summary>Health step of one hit and of one miss.</summary>
    public float damage = 0.05f;

    public int miss;

    /// <summary>True from a loss until a revive.</summary>
    public bool isDead;

    public ScoreCompare scoreCompare = ScoreCompare.Normal;

    /// <summary>When set, health reaching 0 does not lose the match.</summary>
    public bool isNeverDie;

    public string modName = "mod name demo";

    /// <summary>The four lane buttons, indexed by lane.</summary>
    public ArrowButton?[] allButton = new ArrowButton?[4];

    // auto-play's pending let-goes; finished ones are kept for the next, so scheduling one allocates nothing
    private readonly Stack<LaneRelease> _freeReleases = new();
    private readonly Action _winStep;
    private bool _winPending;
    private bool _won;

    public GameManager() => _winStep = WinStep;

    /// <summary>Fraction of the music played, 0..1.</summary>
    public float RatioSongPlayed { get; private set; }

    /// <summary>The match has been won (the win step ran).</summary>
    public bool IsWon => _won;

    /// <summary>Raised when the win step has shown its popup, and when the lose popup is shown.</summary>
    public Action? onMatchEnded;

    protected override void Awake() => Application.TargetFrameRate = 60;

    protected override void Start()
    {
        // a caller that asks for the referee outside a match makes one that would live for the run: it must not start a
        // match, nor stand in for the referee of the next one
        if (GameObject.Scene == GameEngine.RequireCurrent().Scenes.PersistentScene)
        {
            Log.Warning("GameManager: asked for outside a gameplay scene; the one made for it is removed.");
            Destroy(GameObject);
            return;
        }
        onPlayerClick += PlayerMaskOn;
        onPlayerRelease += PlayerMaskOff;
        UIManager.Instance?.Init(StartStep);
    }

    protected override void Update()
    {
        if (!isPlay) return;
        var sound = SoundManager.Instance;
        if (sound == null) return;
        float total = sound.TotalMusicTime, now = sound.MusicTime;
        mainPopup?.UpdateTime(total - now);
        RatioSongPlayed = total > 0 ? now / total : 0f;
    }

    // ---- touches ----

    /// <summary>Presses lane <paramref name="index"/> as a touch would, letting go first of a note its button still holds.</summary>
    public void Press(int index)
    {
        var button = Button(index);
        if (button == null) return;
        if (button.HaveArrow) button.Release();
        button.Click();
    }

    /// <summary>Releases lane <paramref name="index"/>.</summary>
    public void Release(int index) => Button(index)?.Release();

    /// <summary>Makes auto-play's let-go timers ahead of the match, so that playing allocates none.</summary>
    private void PrepareReleases()
    {
        for (int i = _freeReleases.Count; i < 8; i++) _freeReleases.Push(new LaneRelease(this));
    }

    /// <summary>Auto-play: lets go of a lane after <paramref name="seconds"/> of game time.</summary>
    public void ScheduleRelease(int lane, float seconds)
    {
        if (lane is < 0 or > 3) return;
        var release = _freeReleases.Count > 0 ? _freeReleases.Pop() : new LaneRelease(this);
        release.Arm(lane, seconds);
    }

    private void PlayerMaskOn(ArrowDirection lane, bool isCorrect)
    {
        if (isCorrect)
        {
            SetMask(lane, true);
            AddHealth();
            mainPopup?.DisplayPerfect();
            AddScore();
        }
        else
        {
            Miss();
            RemoveHealth();
        }
    }

    private void PlayerMaskOff(ArrowDirection lane) => SetMask(lane, false);

    // ---- score and health ----

    public void AddScore()
    {
        currentScore += DifficultEx.GetScore(difficult);
        UpdateScore();
    }

    public void UpdateScore() => mainPopup?.UpdateScore(currentScore);

    /// <summary>Counts one miss.</summary>
    public void Miss()
    {
        Log.Info("Miss");
        miss += 1;
        mainPopup?.UpdateMiss(miss);
    }

    public void AddHealth()
    {
        health = Math.Clamp(health + damage, 0f, 1f);
        mainPopup?.UpdateFill(health);
        CheckBetter();
    }

    public void RemoveHealth()
    {
        Log.Info("Đây là: xoá máu");
        if (isDead) return;
        health = Math.Clamp(health - damage, 0f, 1f);
        if (health <= 0f && !isNeverDie) Lose();
        mainPopup?.UpdateFill(health);
        CheckBetter();
    }

    /// <summary>Recomputes who is ahead; the portraits change when that changes.</summary>
    public void CheckBetter()
    {
        if (float.IsNaN(health)) return;
        var now = health < 0.5f ? ScoreCompare.Bad : health > 0.5f ? ScoreCompare.Good : ScoreCompare.Normal;
        var before = scoreCompare;
        scoreCompare = now;
        if (now != before) ChangeIcon();
    }

    /// <summary>Sets the portraits from who is ahead.</summary>
    public void ChangeIcon()
    {
        if (mainPopup == null || song == null) return;
        switch (scoreCompare)
        {
            case ScoreCompare.Good: mainPopup.ChangeIcon(song.iconWinPlayer, song.iconLoseEnemy); break;
            case ScoreCompare.Normal: mainPopup.ChangeIcon(song.iconWinPlayer, song.iconWinEnemy); break;
            default: mainPopup.ChangeIcon(song.iconLosePlayer, song.iconWinEnemy); break;
        }
    }

    // ---- the match's end ----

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

    /// <summary>Brings the player back after the rewarded ad: health 0.5, the music and the notes go on.</summary>
    public void Revive()
    {
        Log.Info("Đây là: hồi sinh");
        isDead = false;
        UIManager.Instance?.HidePopup<LosePopup>();
        SoundManager.Instance?.ResumeMusic();
        ArrowManager.Instance?.Resume();
        health = 0.5f;
        mainPopup?.UpdateFill(0.5f);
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
        SoundManager.Instance?.ResumeMusic();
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
        float travel = song?.GetDifficult(difficult)?.duration ?? 0f;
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

    /// <summary>
    /// One pending let-go of a lane on the game clock. Its clock belongs to the match, so a let-go still pending
    /// when the scene goes never runs.
    /// </summary>
    private sealed class LaneRelease : IRunClockListener
    {
        private readonly GameManager _owner;
        private readonly RunClock _clock;
        private int _lane;
        private float _seconds;
        private bool _armed;
        private int _armedFrame;
        private double _from;

        public LaneRelease(GameManager owner)
        {
            _owner = owner;
            _clock = new RunClock(this, owner);
        }

        public void Arm(int lane, float seconds)
        {
            _lane = lane;
            _seconds = seconds;
            _armed = true;
            _armedFrame = Time.FrameCount;
            _from = 0;
            _clock.Start();
        }

        public void OnClock(double position, bool fire)
        {
            if (!fire || !_armed) return;
            // armed during this frame's tween update: the wait starts with the next update, as a new timer's would
            if (Time.FrameCount == _armedFrame) { _from = position; return; }
            if (position - _from + 1e-5 < _seconds) return;
            _armed = false;
            _clock.Pause();
            _owner._freeReleases.Push(this);
            _owner.Release(_lane);
        }
    }

    private ArrowButton? Button(int index) => index is >= 0 and < 4 ? allButton[index] : null;

    private void SetMask(ArrowDirection lane, bool shown)
    {
        int i = (int)lane;
        if (i is >= 0 and < 4 && mask[i] is { } m && m.IsAlive()) m.SetActive(shown);
    }
}
