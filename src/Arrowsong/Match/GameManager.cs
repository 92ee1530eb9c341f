using Arrowsong.Audio;
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Platform;
using Arrowsong.Engine.Rendering;
using Arrowsong.Match.Hud;
using Arrowsong.Match.Results;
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

    /// <summary>The song's music, chart and stage are loaded and the loading popup has closed (the countdown may begin).</summary>
    public bool IsSongLoaded { get; private set; }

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

    /// <summary>The judgements, combo and hit errors of this match.</summary>
    public MatchResults Results { get; } = new();

    /// <summary>Fraction of the music played, 0..1.</summary>
    public float RatioSongPlayed { get; private set; }

    /// <summary>The match has been won (the win step ran).</summary>
    public bool IsWon => _won;

    /// <summary>Raised when the win step has shown its popup, and when the lose popup is shown.</summary>
    public Action? onMatchEnded;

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
        // the song clock runs on past the music's end when the chart is longer: the time left then stays at 0
        float total = sound.TotalMusicTime, now = ArrowManager.Instance is { isStart: true } arrows ? arrows.SongTime : sound.MusicTime;
        mainPopup?.UpdateTime(Math.Max(0f, total - now));
        RatioSongPlayed = total > 0 ? Math.Min(1f, now / total) : 0f;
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
        Results.Miss();
        mainPopup?.UpdateCombo(0);
    }

    /// <summary>A lane button hit one of the player's notes: judged by how far the song's clock is from the note's time.</summary>
    public void NoteHit(Arrow note)
    {
        var arrows = ArrowManager.Instance;
        float now = arrows != null ? arrows.SongTime : SoundManager.Instance?.MusicTime ?? 0f;
        Results.Hit((now - note.chartTime) * 1000.0);
        mainPopup?.UpdateCombo(Results.Combo);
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

    /// <summary>A pending let-go has come due: it is kept for the next, and its lane is released.</summary>
    internal void ReleaseDue(LaneRelease release, int lane)
    {
        _freeReleases.Push(release);
        Release(lane);
    }

    private ArrowButton? Button(int index) => index is >= 0 and < 4 ? allButton[index] : null;

    private void SetMask(ArrowDirection lane, bool shown)
    {
        int i = (int)lane;
        if (i is >= 0 and < 4 && mask[i] is { } m && m.IsAlive()) m.SetActive(shown);
    }
}
