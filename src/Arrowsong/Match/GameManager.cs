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
using Arrowsong.Rhythm.Judging;
using Arrowsong.UI;

namespace Arrowsong.Match;

/// <summary>
/// The referee of one match: score, misses and health, who is ahead, the win and the loss, the revive, and the
/// pause, resume and stop the popups ask for. The four lane events flow through it: the notes and the lane buttons
/// raise them, the characters, the camera and the stage scripts listen.
/// </summary>
public sealed partial class GameManager : Component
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
    public MatchHud? hud;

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

    private readonly Action _winStep;
    private bool _winArmed;
    private double _winAt;
    private bool _won;

    public GameManager() => _winStep = WinStep;

    /// <summary>The match this referee judges; set when the scene is built.</summary>
    public MatchSession? session;

    /// <summary>A press that finds no note costs nothing when set (the player's "Ghost tapping" setting).</summary>
    public bool ghostTapping;

    private Action<string>? _onSettings;

    protected override void OnDestroy()
    {
        if (_onSettings != null && GameEngine.Current != null) App.PlayerSettings.Current.Changed -= _onSettings;
        base.OnDestroy();
    }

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
        // the setting can change from the pause popup during the match
        var settings = App.PlayerSettings.Current;
        ghostTapping = settings.GhostTapping;
        _onSettings = what =>
        {
            if (what == "ghostTapping" && this.IsAlive()) ghostTapping = App.PlayerSettings.Current.GhostTapping;
        };
        settings.Changed += _onSettings;
        session?.Popups?.Init(StartStep);
    }

    protected override void Update()
    {
        if (!isPlay) return;
        var match = session;
        var sound = match?.Sound;
        if (match == null || sound == null) return;
        // the clock runs on past the music's end when the chart is longer: the time left then stays at 0
        float total = sound.TotalMusicTime, now = (float)match.Clock.Now;
        hud?.UpdateTime(Math.Max(0f, total - now));
        UpdateRatio();
        // the win waits on the match clock: a pause, a loss or a countdown holds it
        if (_winArmed && !_won && !isDead && !IsCountingDown && match.Clock.Now >= _winAt) _winStep();
    }

    private void UpdateRatio()
    {
        var match = session;
        float total = match?.Sound?.TotalMusicTime ?? 0f;
        if (match != null && match.Clock.IsStarted) RatioSongPlayed = total > 0 ? Math.Clamp((float)match.Clock.Now / total, 0f, 1f) : 0f;
    }

    // ---- the lanes ----

    /// <summary>Presses lane <paramref name="index"/> now, as a key would.</summary>
    public void Press(int index) => session?.PressNow(index);

    /// <summary>Lets go of lane <paramref name="index"/> now.</summary>
    public void Release(int index) => session?.ReleaseNow(index);

    /// <summary>A press hit one of the player's notes: scored and shown by its judgement.</summary>
    public void PlayerHit(PlayNote note)
    {
        var lane = (ArrowDirection)note.Lane;
        var j = note.Judgement;
        SetMask(lane, true);
        Results.Hit(note.ErrorUs / 1000.0);
        hud?.UpdateCombo(Results.Combo);
        AddHealth();
        hud?.DisplayJudgement(j);
        AddScore(j);
        if (Button(note.Lane) is { } button) button.effect?.Play();
        session?.Vibration?.VibratePop();
        onPlayerClick?.Invoke(lane, true);
    }

    /// <summary>One of the player's notes passed its window unhit.</summary>
    public void PlayerMissed(PlayNote note)
    {
        Miss();
        hud?.DisplayJudgement(Judgement.Miss);
        RemoveHealth();
    }

    /// <summary>
    /// A press that found no note. Without ghost tapping it costs what a miss costs (the counter, health, the miss
    /// pose); either way it is no judgement, so the accuracy and the combo do not see it.
    /// </summary>
    public void GhostPress(ArrowDirection lane)
    {
        if (ghostTapping) return;
        Log.Debug("Miss");
        miss += 1;
        hud?.UpdateMiss(miss);
        onPlayerClick?.Invoke(lane, false);
        RemoveHealth();
    }

    /// <summary>The player let go of a lane.</summary>
    public void LaneReleased(ArrowDirection lane)
    {
        SetMask(lane, false);
        onPlayerRelease?.Invoke(lane);
    }

    // ---- score and health ----

    /// <summary>Adds a hit's points: 100 × its judgement's worth (Perfect 100, Great 70, Good 40, Bad 10).</summary>
    public void AddScore(Judgement judgement = Judgement.Perfect)
    {
        currentScore += judgement.Points() * DifficultyLevels.PointsPerHit(difficult);
        UpdateScore();
    }

    public void UpdateScore() => hud?.UpdateScore(currentScore);

    /// <summary>Counts one miss.</summary>
    public void Miss()
    {
        Log.Debug("Miss");
        miss += 1;
        hud?.UpdateMiss(miss);
        Results.Miss();
        hud?.UpdateCombo(0);
    }

    public void AddHealth()
    {
        health = Math.Clamp(health + damage, 0f, 1f);
        hud?.UpdateFill(health);
        CheckBetter();
    }

    public void RemoveHealth()
    {
        Log.Debug("Đây là: xoá máu");
        if (isDead) return;
        health = Math.Clamp(health - damage, 0f, 1f);
        if (health <= 0f && !isNeverDie) Lose();
        hud?.UpdateFill(health);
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
        if (hud == null || song == null) return;
        switch (scoreCompare)
        {
            case ScoreCompare.Good: hud.ChangeIcon(song.iconWinPlayer, song.iconLoseEnemy); break;
            case ScoreCompare.Normal: hud.ChangeIcon(song.iconWinPlayer, song.iconWinEnemy); break;
            default: hud.ChangeIcon(song.iconLosePlayer, song.iconWinEnemy); break;
        }
    }

    private ArrowButton? Button(int index) => index is >= 0 and < 4 ? allButton[index] : null;

    private void SetMask(ArrowDirection lane, bool shown)
    {
        int i = (int)lane;
        if (i is >= 0 and < 4 && mask[i] is { } m && m.IsAlive()) m.SetActive(shown);
    }
}
