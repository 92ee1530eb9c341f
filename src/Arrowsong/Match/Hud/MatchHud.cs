using System.Numerics;
using Arrowsong.Content.Catalogue;
using Arrowsong.Core;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;
using Arrowsong.Match.Popups;
using Arrowsong.Rhythm;
using Arrowsong.UI;

using Arrowsong.Match.Results;

namespace Arrowsong.Match.Hud;

/// <summary>
/// The match's heads-up display: song, difficulty and mod at the top, score, misses and time left, the pause
/// button, the health bar with both portraits, and a floating picture on each correct touch.
/// </summary>
public sealed class MatchHud : UIPopup
{
    public Label? levelText;
    public Label? time;
    public Label? difficult;
    public Label? scoreText;
    public Label? missText;

    /// <summary>The revive's countdown (its backing and number), hidden but while it counts.</summary>
    public GameObject? countdown;
    public Label? countdownText;

    /// <summary>The running combo; hidden while it is 0.</summary>
    public Label? comboText;
    public Label? modName;
    public Image? playerIcon;
    public Image? enemyIcon;
    public SliderIcon? slider;

    /// <summary>Template of the floating picture; its parent is where copies appear.</summary>
    public BonusText? bonus;

    /// <summary>Hidden when the application setting isHideUI is on.</summary>
    public GameObject?[] uiCanHide = [];

    /// <summary>Once set, the opponent portrait no longer follows the match.</summary>
    public Sprite? overrideIconEnemy;

    /// <summary>The pause button.</summary>
    public Button? pauseButton;

    /// <summary>The match this display shows; set when it is built.</summary>
    public MatchSession? session;

    private MissingMatch _missing;

    [RuntimeState] private readonly CountTexts _scoreTexts = new("Score: ");
    [RuntimeState] private readonly CountTexts _missTexts = new("Miss: ");
    [RuntimeState] private readonly CountTexts _comboTexts = new("Combo ");
    [RuntimeState] private readonly TimeTexts _timeTexts = new();
    private const int BonusCopies = 6;
    private ComponentPool<BonusText>? _bonusPool;

    // Badges pile up on one spot: past a few, the ones under the top are hidden by it and only cost draws (each is a
    // picture and a word, two textures that cannot be batched across overlapping copies). The oldest makes room.
    private const int MaxBadgesShowing = 5;
    private readonly BonusText?[] _badgesShowing = new BonusText?[MaxBadgesShowing];
    private int _nextBadge;

    protected override void Start()
    {
        if (pauseButton != null) pauseButton.OnClick += ClickPause;
    }

    /// <summary>Three values: the song name (text), the difficulty (<see cref="DifficultType"/>), the mod name (text).</summary>
    public override UIPopup Init(params object?[] param)
    {
        if (session?.Setting is { isHideUI: true })
            foreach (var go in uiCanHide) go?.SetActive(false);
        if (levelText != null) levelText.Text = Arg(param, 0);
        if (difficult != null)
        {
            difficult.Text = Arg(param, 1);
            if (param.Length > 1 && param[1] is DifficultType type) difficult.Color = DifficultyLevels.Tint(type);
        }
        if (modName != null) modName.Text = Arg(param, 2);
        slider?.UpdateSlider(0.5f);
        DefaultFaces.Prepare();
        return base.Init(param);
    }

    /// <summary>Makes the score, miss and time texts ahead of the match, so that it allocates none while it runs.</summary>
    public void PrepareTexts(int notes, float songSeconds)
    {
        // a hit scores 10 to 100 points, always a multiple of 10
        _scoreTexts.Prepare(notes * Judgement.Perfect.Points());
        _missTexts.Prepare(notes + 64);
        _comboTexts.Prepare(notes);
        _timeTexts.Prepare(songSeconds);
        // a picture lives a second: a handful covers a quick run of hits
        if (BonusPool() is { } pool)
        {
            pool.Cache(BonusCopies);
            pool.Reserve(BonusCopies, bonus!.Transform.Parent);
            foreach (var copy in pool.Free) copy.Prepare();
        }
    }

    /// <summary>Shows the portraits; a song without them gets the default faces, winning or losing as the
    /// health stands (an empty portrait would show as a blank white box).</summary>
    public void ChangeIcon(Sprite? icPlayer, Sprite? icEnemy)
    {
        float health = session?.Referee?.health ?? 0.5f;
        if (overrideIconEnemy == null && enemyIcon != null) enemyIcon.Sprite = icEnemy ?? DefaultFaces.Opponent(winning: !(health > 0.5f));
        if (playerIcon != null) playerIcon.Sprite = icPlayer ?? DefaultFaces.Player(winning: !(health < 0.5f));
    }

    /// <summary>Stores the opponent's new portrait; from now on the opponent portrait keeps what it shows.</summary>
    public void ChangeEnemyIcon(Sprite? icon) => overrideIconEnemy = icon;

    public void UpdateScore(int score)
    {
        if (scoreText != null) scoreText.Text = _scoreTexts.Get(score);
    }

    public void UpdateMiss(int missCount)
    {
        if (missText != null) missText.Text = _missTexts.Get(missCount);
    }

    public void UpdateCombo(int combo)
    {
        if (comboText == null) return;
        comboText.Enabled = combo > 1;
        if (combo > 1) comboText.Text = _comboTexts.Get(combo);
    }

    /// <summary>The revive's big 3, 2, 1; 0 hides it.</summary>
    public void ShowCountdown(int n)
    {
        if (countdown == null) return;
        countdown.SetActive(n > 0);
        if (n > 0 && countdownText != null) countdownText.Text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The player's health, 0..1.</summary>
    public void UpdateFill(float amount) => slider?.UpdateSlider(amount);

    /// <summary>Seconds left, shown as m:ss.</summary>
    public void UpdateTime(float timeLeft)
    {
        if (time == null) return;
        var text = _timeTexts.Get(timeLeft);
        if (!ReferenceEquals(text, time.Text)) time.Text = text;
    }

    /// <summary>The pause button: the pause popup comes up and the match pauses.</summary>
    public void ClickPause()
    {
        if (_missing.Check(session, this) is not { Referee: { } game } match || game.isDead || game.IsWon) return;
        match.Popups?.ShowPopup<PausePopup>();
        game.Pause();
    }

    /// <summary>Floats the judgement's own badge and word up from the lanes.</summary>
    public void DisplayJudgement(Judgement judgement)
    {
        var pool = BonusPool();
        if (pool == null) return;
        if (_badgesShowing[_nextBadge] is { IsShowing: true } oldest) oldest.Finish();
        var t = bonus!.Transform;
        var copy = pool.Spawn(new Vector3(t.Position, 0f), t.Rotation, t.Parent);
        copy.pool = pool;
        copy.Show((int)judgement);
        // a pooled copy comes back: forget the slot of its earlier show, so its new show is not ended early
        for (int i = 0; i < MaxBadgesShowing; i++)
            if (ReferenceEquals(_badgesShowing[i], copy)) _badgesShowing[i] = null;
        _badgesShowing[_nextBadge] = copy;
        _nextBadge = (_nextBadge + 1) % MaxBadgesShowing;
    }

    private ComponentPool<BonusText>? BonusPool() => bonus == null ? null : _bonusPool ??= ComponentPool<BonusText>.CreateNewPool(bonus);

    private static string Arg(object?[] param, int i) => i < param.Length ? param[i]?.ToString() ?? "" : "";
}
