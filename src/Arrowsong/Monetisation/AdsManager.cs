using Arrowsong.Core;
using Arrowsong.Core.Common;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Storage;
using Arrowsong.UI;
using static Arrowsong.Monetisation.AnalyticsParameter;

namespace Arrowsong.Monetisation;

/// <summary>
/// The placement policy of the second ad stack: decides whether a placement asks its adapter for an ad, counts the
/// interstitials and rewarded videos that pass through it, sends the placement analytics, and asks for an app-open
/// ad when the app comes back from the background and no app-open manager with ads on is there to do it. Without an adapter (its switch off, or no
/// adapter built in) every request completes at once without an ad, so callers that wait for it carry on.
/// </summary>
public sealed class AdsManager : Singleton<AdsManager>
{
    public const string InterPassKey = "InterPassKey";
    public const string RewardPassKey = "RewardPassKey";
    public const string CanShowInterKey = "CanShowInter";

    /// <summary>The adapter is created and used.</summary>
    public bool admobSupport;

    public string admobAndroidBannerUnitId = "arrowsong-banner-2";
    public string admobAndroidOpenAdsUnitId = "arrowsong-app-open-2";
    public string admobAndroidInterstitialUnitId = "arrowsong-interstitial-2";
    public string admobAndroidRewardedUnitId = "arrowsong-rewarded-2";
    public string admobIosBannerUnitId = "";
    public string admobiOSOpenAdsUnitId = "";
    public string admobIosInterstitialUnitId = "";
    public string admobIosRewardedUnitId = "";

    /// <summary>The network's test unit identifiers (values of the ad account; empty until one is set up).</summary>
    public string openAdsTest, bannerTest, interTest, rewardTest;

    private IGameAds? _admob;

    public AdsManager()
    {
        openAdsTest = "";
        bannerTest = "";
        interTest = "";
        rewardTest = "";
    }

    static AdsManager() => RunStatics.Register(() => CreateAdapter = null);

    /// <summary>Makes the ad network adapter for a manager; null makes the built-in one for the run's ad network.</summary>
    public static Func<AdsManager, IGameAds?>? CreateAdapter { get; set; }

    public static int InterPass
    {
        get => PlayerPrefs.GetInt(InterPassKey, 0);
        set => PlayerPrefs.SetInt(InterPassKey, value);
    }

    public static int RewardPass
    {
        get => PlayerPrefs.GetInt(RewardPassKey, 0);
        set => PlayerPrefs.SetInt(RewardPassKey, value);
    }

    public static bool CanShowInterstitial
    {
        get => PlayerPrefs.GetInt(CanShowInterKey, 0) == 1;
        set => PlayerPrefs.SetInt(CanShowInterKey, value ? 1 : 0);
    }

    private bool HasAdapter => admobSupport && _admob != null;

    protected override void Awake()
    {
        foreach (var other in FindObjectsByType<AdsManager>(includeInactive: true))
        {
            if (other == this || !other.IsAlive()) continue;
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(this);
    }

    protected override void Start()
    {
        if (ApplicationSetting.Instance.isAdsTest)
        {
            admobAndroidBannerUnitId = admobIosBannerUnitId = bannerTest;
            admobAndroidOpenAdsUnitId = admobiOSOpenAdsUnitId = openAdsTest;
            admobAndroidInterstitialUnitId = admobIosInterstitialUnitId = interTest;
            admobAndroidRewardedUnitId = admobIosRewardedUnitId = rewardTest;
        }
        Init();
    }

    protected override void Update()
    {
        if (HasAdapter) _admob!.Update();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        // the return from one of the network's own ads, or into a running match, is no return from the background
        if (Network.StandInAdNetwork.Current?.IsReturningFromAd == true) return;
        if (Engine.GameEngine.Current?.Scenes.ActiveScene.Name == AppOpen.AppOpenAdManager.MatchScene) return;
        // the app-open manager answers a return when it is there with ads on: both asking showed two ads in a row
        if (FindFirstObjectByType<AppOpen.AppOpenAdManager>() is { enableAds: true }) return;
        ShowOpenAd();
    }

    /// <summary>Creates and starts the adapter when its switch is on.</summary>
    public void Init()
    {
        if (!admobSupport) return;
        _admob = CreateAdapter != null ? CreateAdapter(this) : BuiltInAdapter();
        if (_admob == null)
        {
            Log.Warning("AdsManager: no ad network adapter is built in; placements complete without ads.");
            return;
        }
        _admob.Init();
    }

    /// <summary>
    /// Asks for an interstitial. <paramref name="action"/> runs when the ad is closed, or at once when no ad can be
    /// shown (ads switched off, no adapter).
    /// </summary>
    public void ShowInterstitial(string placement = "", Action? action = null)
    {
        if (ApplicationSetting.Instance.isNoAds)
        {
            action?.Invoke();
            return;
        }
        Log.Debug("Đây là: Show Interstitial");
        LevelEvent.show_interstitial_ads(placement);
        if (HasAdapter && _admob!.IsInterstitialReady() && AdCaps.AllowsInterstitial(AdCaps.Stack.Placements, out _))
        {
            bool answered = false;
            var ticket = AdCaps.Begin(AdCaps.Stack.Placements, null);
            _admob.ShowInterstitial(() =>
            {
                if (answered) return;
                answered = true;
                ticket.Release();
                EventInterPass();
                action?.Invoke();
            });
            return;
        }
        // no ad can show: the caller goes on at once
        action?.Invoke();
    }

    /// <summary>
    /// Asks for a rewarded video. <paramref name="finished"/> runs once when the reward is earned, or at once when there
    /// is no adapter (the reward is given without an ad); <paramref name="watchFailed"/> runs when no ad could show or
    /// it was closed before the end.
    /// </summary>
    public void ShowRewardedVideo(Action? finished, string placement = "", Action? watchFailed = null)
    {
        _ = IsRewardedReady();
        Log.Debug("Đây là: Show Reward");
        LevelEvent.show_rewarded_ads(placement);
        if (HasAdapter)
        {
            EventRewardPass();
            _admob!.ShowRewardedVideo(finished, watchFailed);
            return;
        }
        finished?.Invoke();
    }

    public void ShowRewardedVideo(string type, double amount)
    {
        if (!HasAdapter) return;
        EventRewardPass();
        _admob!.ShowRewardedVideo(type, amount);
    }

    public bool IsInterstitialReady() => HasAdapter && _admob!.IsInterstitialReady();

    public bool IsRewardedReady() => HasAdapter && _admob!.IsRewardedReady();

    public bool IsOpenAdsReady() => HasAdapter && _admob!.IsOpenAdsReady();

    public void LoadInterstitial()
    {
        if (HasAdapter) _admob!.LoadInterstitial();
    }

    public void ShowBanner()
    {
        if (HasAdapter) _admob!.ShowBanner();
    }

    public void HideBanner()
    {
        if (HasAdapter) _admob!.HideBanner();
    }

    public void ShowOpenAd()
    {
        if (!HasAdapter) return;
        _admob!.ShowOpenAdIfAvailable();
        Log.Info("calling show open ads");
    }

    public void ShowMediationDebugger() { }

    /// <summary>An interstitial closed: counted, the loading panel shows for a second, and every fifth is reported.</summary>
    public void EventInterPass()
    {
        int pass = InterPass + 1;
        InterPass = pass;
        try
        {
            if (LoadPanel.Instance.IsAlive()) LoadPanel.Instance!.ShowBriefly();
            else Log.Warning("AdsManager: no loading panel to show after the interstitial.");
            if (pass % 5 == 0) LevelEvent.Send(FirebaseStringEvent.impdau_inter_passed, Integer("ImpdauPassed", pass));
        }
        catch (Exception e)
        {
            Log.Warning(e.Message);
        }
    }

    /// <summary>A rewarded request reached the adapter: counted and reported.</summary>
    public void EventRewardPass()
    {
        int pass = RewardPass + 1;
        RewardPass = pass;
        try
        {
            LevelEvent.Send(FirebaseStringEvent.impdau_reward_passed, Integer("ImpdauPassed", pass));
        }
        catch (Exception e)
        {
            Log.Warning(e.Message);
        }
    }

    private IGameAds? BuiltInAdapter()
    {
        var network = Network.StandInAdNetwork.Current;
        if (network == null) return null;
        return new AdmobAds(admobAndroidOpenAdsUnitId, admobAndroidBannerUnitId, admobAndroidInterstitialUnitId,
            admobAndroidRewardedUnitId, RewardedVideoAdRewarded, AdOpened, AdClosed, network);
    }

    /// <summary>Adapter hooks; nothing to do here.</summary>
    public void AdOpened() { }

    public void AdClosed() { }

    public void RewardedVideoAdRewarded(string type, double amount) { }
}
