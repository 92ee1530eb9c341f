using System.Globalization;
using Arrowsong.Content.Catalogue;
using Arrowsong.Core;
using Arrowsong.Engine;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Resources;
using Arrowsong.Engine.Storage;
using Arrowsong.Engine.Timing;
using Arrowsong.UI;

namespace Arrowsong.Progress;

/// <summary>
/// Offers the featured song (<see cref="FeaturedSongPopup"/>) while the player does not own it: at most once per start,
/// at start when the last offer is more than <see cref="CooldownSeconds"/> old, else at a later step (every
/// <see cref="PeriodSeconds"/> of real time) once the cooldown is over. Offers appear only in the menu, only when no
/// other popup is up and none closed within the last <see cref="QuietSeconds"/> (an offer that opened as the player
/// went for the next button took the click meant for it); an offer that has to wait for that waits, it is not
/// dropped. The time of an offer is stored only when the popup was really shown. One manager lives for the whole run;
/// a second one removes itself.
/// </summary>
public sealed class FeaturedSongOffer : Component
{
    /// <summary>The store key of the last offer's time (Unix seconds, as text).</summary>
    public const string LastOfferTimeKey = "rainbowTime";

    /// <summary>Real seconds between two offer steps.</summary>
    public const float PeriodSeconds = 181f;

    /// <summary>No offer within this many seconds of the last.</summary>
    public const long CooldownSeconds = 180;

    /// <summary>Real seconds with no other popup up before the offer may open.</summary>
    public const float QuietSeconds = 2f;

    private const float StepDelaySeconds = 1f;
    private const float ShowDelaySeconds = 0.1f;
    private const float LookSeconds = 0.25f;

    private static FeaturedSongOffer? _instance;

    /// <summary>The featured song; when not set, the first song of the catalogue the player does not own.</summary>
    public Song? featuredSong;

    /// <summary>The mod the featured song is played under.</summary>
    public string featuredMod = "";

    /// <summary>Set once the first check has run.</summary>
    public bool firstCheckDone;

    /// <summary>The store key of the last offer's time.</summary>
    public string lastOfferTimeKey = LastOfferTimeKey;

    /// <summary>The only scene offers appear in.</summary>
    public string menuScene = nameof(SceneName.Menu);

    private bool _duplicate;
    private bool _timerRunning;
    private float _sinceStep;  // real seconds since the last offer step
    private bool _offeredThisRun;
    private bool _waiting;     // an offer is due and waits for the screen to be quiet
    private float _sinceLook;
    private double _lastPopupSeen = double.NegativeInfinity;

    static FeaturedSongOffer() => RunStatics.Register(() => _instance = null);

    /// <summary>The run's manager; null until one was made.</summary>
    public static FeaturedSongOffer? Instance => _instance.IsAlive() ? _instance : null;

    /// <summary>Whether the repeating offer timer runs.</summary>
    public bool IsOffering => _timerRunning;

    /// <summary>The offer has been shown in this run, so it is not shown again before the next start.</summary>
    public bool OfferedThisRun => _offeredThisRun;

    /// <summary>The run's manager, made (at the top level, kept across scenes) on first call.</summary>
    public static FeaturedSongOffer Create()
    {
        if (Instance is { } existing) return existing;
        return new GameObject(nameof(FeaturedSongOffer)).AddComponent<FeaturedSongOffer>();
    }

    protected override void Awake()
    {
        if (Instance is { } first && first != this)
        {
            _duplicate = true;
            Log.Info("FeaturedSongOffer: the run already has one; this copy removes itself.");
            Destroy(GameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (_duplicate) return;
        if (featuredSong == null && !PickFeaturedSong())
        {
            Log.Info("FeaturedSongOffer: there is no featured song (the catalogue is empty or every song is owned); nothing will be offered.");
            firstCheckDone = true;
            return;
        }
        _timerRunning = true;
        if (UnixNow() - ReadLastOffer() > CooldownSeconds) OfferStep();
        firstCheckDone = true;
    }

    protected override void Update()
    {
        if (!_timerRunning) return;
        LookForPopups();
        _sinceStep += Time.UnscaledDeltaTime;
        if (_sinceStep < PeriodSeconds) return;
        _sinceStep -= PeriodSeconds;
        OfferStep();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Offers the featured song unless it is owned, the menu is not on screen, or the last offer is too recent.</summary>
    public void Offer()
    {
        if (_offeredThisRun || featuredSong == null || featuredSong.IsBought) return;
        Timer.DelayedCall(ShowDelaySeconds, TryShow);
    }

    private void OfferStep()
    {
        if (_offeredThisRun || featuredSong == null || featuredSong.IsBought)
        {
            _timerRunning = false;
            if (_offeredThisRun) return;
            Log.Info("FeaturedSongOffer: the featured song is owned; no more offers.");
            return;
        }
        Timer.DelayedCall(StepDelaySeconds, Offer);
    }

    private void TryShow()
    {
        _waiting = false;
        if (!this.IsAlive() || _offeredThisRun || featuredSong == null || featuredSong.IsBought) return;
        string scene = GameEngine.RequireCurrent().Scenes.ActiveScene.Name;
        if (scene != menuScene)
        {
            Log.Info($"FeaturedSongOffer: the featured song is offered in the menu only, not in '{scene}'.");
            return;
        }
        // the menu's start-up loading screen is still up; the menu offers the song itself once it is done
        if (FindFirstObjectByType<UI.Menu.MenuStartup>() != null) return;
        long now = UnixNow();
        long last = ReadLastOffer();
        if (last <= now && now - last < CooldownSeconds) return;
        LookForPopups(force: true);
        if (Time.RealElapsedAsDouble - _lastPopupSeen < QuietSeconds)
        {
            _waiting = true;
            return;
        }
        var popup = UIManager.Instance?.ShowPopup<FeaturedSongPopup>(featuredSong, featuredMod);
        if (popup == null || !popup.IsShown) return;
        _offeredThisRun = true;
        PlayerPrefs.SetString(lastOfferTimeKey, now.ToString(CultureInfo.InvariantCulture));
    }

    // Notes when another popup (or a full-screen ad) was last up, a few times a second in the menu, and lets a waiting
    // offer open once the screen has been quiet long enough. The popups are read from the menu's own list, so the
    // look allocates nothing.
    private void LookForPopups(bool force = false)
    {
        if (_offeredThisRun) return;
        _sinceLook += Time.UnscaledDeltaTime;
        if (!force && _sinceLook < LookSeconds) return;
        _sinceLook = 0;
        var engine = GameEngine.Current;
        if (engine == null || engine.Scenes.ActiveScene.Name != menuScene) return;
        double now = Time.RealElapsedAsDouble;
        if (OtherPopupUp()) _lastPopupSeen = now;
        else if (_waiting && !force && now - _lastPopupSeen >= QuietSeconds) TryShow();
    }

    private static bool OtherPopupUp()
    {
        if (Monetisation.Network.StandInAdNetwork.Current?.IsShowingAd == true) return true;
        var ui = UIManager.Instance;
        if (ui == null) return false;
        var copies = ui.popupContainer;
        for (int i = 0; i < copies.Count; i++)
        {
            var p = copies[i];
            if (p is FeaturedSongPopup || !p.IsAlive()) continue;
            if (p.GameObject.ActiveSelf) return true;
        }
        return false;
    }

    private long ReadLastOffer()
    {
        string text = PlayerPrefs.GetString(lastOfferTimeKey, "0");
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long seconds)) return seconds;
        Log.Warning($"FeaturedSongOffer: '{lastOfferTimeKey}' holds '{text}', which is not a number of seconds; it reads as 0.");
        return 0;
    }

    private bool PickFeaturedSong()
    {
        var resources = GameEngine.RequireCurrent().Resources;
        var table = resources.Contains(SongTable.ResourceName) ? Resources.Load<SongTable>(SongTable.ResourceName) : null;
        if (table == null) return false;
        // the New Hot mod only repeats songs of the other mods, and the placeholder mod has none
        for (int m = 0; m < table.mod.Length; m++)
        {
            var mod = table.mod[m];
            if (mod == null || mod.nameMod == SongTable.NewHotModName) continue;
            for (int s = 0; s < mod.songs.Count; s++)
            {
                var song = mod.songs[s];
                if (song == null || song.IsBought || song.nameSong == SongTable.TutorialSongName) continue;
                featuredSong = song;
                featuredMod = mod.nameMod;
                Log.Info($"FeaturedSongOffer: the featured song is '{song.nameSong}' of '{mod.nameMod}'.");
                return true;
            }
        }
        return false;
    }

    private static long UnixNow() => GameClock.UnixSeconds;
}
