using Arrowsong.Audio;
using Arrowsong.Content.Level;
using Arrowsong.Core;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Storage;
using Arrowsong.Match.Popups;
using Arrowsong.Progress;
using Arrowsong.UI.Browser;
using Arrowsong.UI.HowToPlay;

namespace Arrowsong.UI.Menu;

/// <summary>
/// Runs the menu scene. The first visit of a run plays the start-up loading screen, whose steps bring up the toast,
/// the main panel and vibration; later visits show the menu at once: the song browser with the song just played
/// when the player comes back from a match, the main panel otherwise. Opens the menu's popups.
/// </summary>
public sealed class MenuController : Arrowsong.Core.Common.Singleton<MenuController>
{
    public const string FirstOpenKey = "FirstOpenKey";
    public const string FeaturedOfferModeKey = "rainbowmode";
    public const string FeaturedOfferLoopKey = "rainbowmodeloop";

    /// <summary>Diamonds a build without ads gives on the very first start.</summary>
    public const int NoAdsGrant = 30000;

    /// <summary>The start-up loading screen, inactive until the first visit of a run.</summary>
    public MenuStartup? startup;

    public UIManager? ui;

    /// <summary>The song catalogue the menu's browser shows.</summary>
    public Content.Catalogue.SongTable? songTable;

    /// <summary>True once the player has opened the game at least once ("FirstOpenKey" holds 1).</summary>
    public static bool FirstOpen
    {
        get => PlayerPrefs.GetInt(FirstOpenKey, 0) == 1;
        set => PlayerPrefs.SetInt(FirstOpenKey, value ? 1 : 0);
    }

    protected override void Start()
    {
        ui ??= UIManager.Instance;
        if (!FirstOpen)
        {
            FirstOpen = true;
            // added to what the player has, never replacing it
            if (ApplicationSetting.Instance.isNoAds) DiamondLabel.Add(NoAdsGrant);
        }
        // owned from the first frame, so the featured-song offer never picks a free song
        if (songTable != null) SongMenu.GiveFreeSongs(songTable);
        // every popup of the menu is known from the first frame, so an early request (the featured offer) finds it
        ui?.Init();
        FeaturedSongOffer.Create();
        // a wheel prize won when the game was closed mid-spin
        LuckyWheelPopup.PayPendingPrize();

        var global = GlobalData.Instance;
        if (global != null && global.IsInit)
        {
            ShowFirstScreen();
            SoundManager.Instance?.PlayMusic();
            OfferFeaturedSong();
            return;
        }

        if (startup == null)
        {
            Log.Warning("MenuController: the menu has no start-up loading screen; the menu opens at once.");
            StartUpSteps()[1]();
            FinishStartUp();
            return;
        }
        startup.GameObject.SetActive(true);
        startup.steps.AddRange(StartUpSteps());
        // the steps are work, not a show: they run a frame apart, and the screen goes when they and its ad wait are done
        startup.Run(0f, FinishStartUp);
    }

    private Action[] StartUpSteps() =>
    [
        // the popups were registered when the scene started; the first step has nothing left to do
        static () => { },
        () =>
        {
            if (!CustomNotify.instance.IsAlive()) CustomNotify.CreateFromResource();
            if (!SongChosenDuringStartUp()) ShowFirstScreen();
            VibrateManager.Instance?.Init();
        },
    ];

    private void FinishStartUp()
    {
        var sound = SoundManager.Instance;
        // the menu is being left for a match: its music (or a song's excerpt in the browser) would still be fading
        // out when the match starts its own, and the match's clock would run ahead of it
        if (!SongChosenDuringStartUp()) sound?.PlayMusic();
        if (GlobalData.Instance is { } global) global.IsInit = true;
        sound?.Init();
        if (startup.IsAlive()) Destroy(startup!.GameObject);
        startup = null;
        // the offer waits for the loading screen, so it never opens under it
        OfferFeaturedSong();
    }

    // The start-up steps run a frame apart now, and a song can be on its way before they end (`play` chooses one in
    // the menu's first frame). On the first visit of a run the current song can only be one chosen in this visit.
    private static bool SongChosenDuringStartUp() => LevelManager.Instance?.currentSong != null;

    /// <summary>The song browser on the song played last (coming back from a match), else the main panel.</summary>
    private void ShowFirstScreen()
    {
        var level = LevelManager.Instance;
        if (level?.currentSong != null && ui?.ShowPopup<SongBrowser>(level.currentSong, level.mod) != null) return;
        ui?.ShowPopup<MainMenuPanel>();
    }

    public void ShowDailyReward() => ui?.ShowPopup<DailyRewardPopup>();

    public void ShowLuckyWheel() => ui?.ShowPopup<LuckyWheelPopup>();

    public void ShowRate() => ui?.ShowPopup<RatePopup>();

    public void ShowSettings() => ui?.ShowPopup<SettingsPopup>();

    public void ShowHowToPlay() => ui?.ShowPopup<HowToPlayPopup>();

    public void AskQuit() => ui?.ShowPopup<QuitPopup>();

    /// <summary>Opens the song browser from the main panel.</summary>
    public void ShowBrowser()
    {
        ui?.HidePopup<MainMenuPanel>();
        ui?.ShowPopup<SongBrowser>();
    }

    /// <summary>Back from the song browser to the main panel.</summary>
    public void ShowMainPanel()
    {
        ui?.HidePopup<SongBrowser>();
        ui?.ShowPopup<MainMenuPanel>();
    }

    /// <summary>Offers the featured song, unless the stored switches turn the offer off.</summary>
    public void OfferFeaturedSong()
    {
        if (PlayerPrefs.GetInt(FeaturedOfferModeKey, 0) != 0 && PlayerPrefs.GetInt(FeaturedOfferLoopKey, 1) != 1) return;
        FeaturedSongOffer.Create()?.Offer();
    }
}
