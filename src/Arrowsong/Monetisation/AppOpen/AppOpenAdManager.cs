using Arrowsong.Core;
using Arrowsong.Engine;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Timing;
using Arrowsong.Monetisation.Network;
using Arrowsong.Monetisation.RemoteConfig;

namespace Arrowsong.Monetisation.AppOpen;

/// <summary>
/// Owns the app-open ads: the full-screen ad shown while the game starts up and when the player comes back to it.
/// Sets up the tiered adapter, loads a few more times shortly after start-up, and shows an ad during the splash,
/// during the menu's start-up loading and on a return from the background, never in the middle of a match. With ads
/// switched off every show request is answered at once as if an ad had come and gone.
/// </summary>
public sealed class AppOpenAdManager : Arrowsong.Core.Framework.Singleton<AppOpenAdManager>, IService
{
    public const string MatchScene = nameof(SceneName.Gameplay);

    public bool enableAds;
    public bool isTestAds;
    public SupportedAdvertisers typeAdvertiser = SupportedAdvertisers.Admob;

    public List<AppOpenAdvertiserSettings> appOpenAdvertiserSettings =
    [
        new(SupportedPlatforms.Android, "arrowsong-app", FirebaseRemoteConfigManager.DefaultAoaUnit,
            FirebaseRemoteConfigManager.DefaultAoaUnit, FirebaseRemoteConfigManager.DefaultAoaUnit),
    ];

    /// <summary>Set by the facade's adapter while its full-screen ad is up: the return from it shows no app-open ad.</summary>
    public bool ResumeFromAds;

    public bool initialized;
    public AppOpenAdvertiser? advertiser;

    /// <summary>Periodic loading is allowed (until an app-open ad has been shown).</summary>
    public bool canRepeatLoad;

    public int countLoadAOA;

    /// <summary>Seconds of game time between periodic loads.</summary>
    public float timeOut = 3f;

    public float timer;
    public bool didShowAoALoadingTime;
    public float lastCheck = float.NegativeInfinity;

    /// <summary>Whether an ad could be shown at all in this run (ads on and set up).</summary>
    public bool CanEverShow => enableAds && initialized && advertiser != null;

    public void Initialize()
    {
        Log.Info("Initialize " + GetType().FullName);
        if (!enableAds || initialized) return;
        var record = appOpenAdvertiserSettings.Find(s => s.platform == SupportedPlatforms.Android);
        switch (typeAdvertiser)
        {
            case SupportedAdvertisers.Admob:
                if (record != null)
                    advertiser = new AppOpenAdvertiser(GameObject.GetComponent<CustomAppOpenAdmob>() ?? GameObject.AddComponent<CustomAppOpenAdmob>(), record);
                break;
            case SupportedAdvertisers.AppLovin:
                break;
            default:
                Log.Warning("Vantor - Failed to Set up AOA Ads - UnKnow type Advertiser");
                break;
        }
        if (advertiser != null) advertiser.advertiserScript.InitializeAds(advertiser.appOpenAdvertiserSettings, isTestAds);
        canRepeatLoad = true;
        initialized = true;
    }

    protected override void Update()
    {
        if (!enableAds || !canRepeatLoad || countLoadAOA > 2) return;
        if (timer >= timeOut)
        {
            Log.Info("=== LoadAOAIfNotAvailable ===");
            LoadAOAIfNotAvailable();
            timer = 0;
            countLoadAOA++;
        }
        else
        {
            timer += Time.DeltaTime;
        }
    }

    /// <summary>A return from the background: an app-open ad, unless this is the return from an ad or a match is on.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused || ResumeFromAds || !enableAds) return;
        if (StandInAdNetwork.Current?.IsReturningFromAd == true) return;
        if (InMatch())
        {
            Log.Info("AOA: no app-open ad in the middle of a match.");
            return;
        }
        ShowAppOpenAd(null);
    }

    /// <summary>
    /// Shows a loaded app-open ad; <paramref name="appOpenAdClosed"/> runs when it is dismissed (or at once when it
    /// cannot be presented). With ads switched off the callback runs at once and the answer is true.
    /// </summary>
    public bool ShowAppOpenAd(Action? appOpenAdClosed)
    {
        if (!enableAds)
        {
            appOpenAdClosed?.Invoke();
            return true;
        }
        if (!initialized || advertiser == null) return false;
        Log.Info("AOA loaded from " + advertiser.advertiserScript);
        if (!advertiser.advertiserScript.ShowAppOpenAd(appOpenAdClosed)) return false;
        canRepeatLoad = false;
        return true;
    }

    /// <summary>The splash's attempt, at most once per 0.2 s of game time, until one ad was shown.</summary>
    public void ShowAOAIfLoadedInLoadingTime()
    {
        if (didShowAoALoadingTime) return;
        float now = Time.Elapsed;
        if (now - lastCheck < 0.2f) return;
        lastCheck = now;
        didShowAoALoadingTime = ShowAppOpenAd(null);
    }

    public void LoadAOAIfNotAvailable()
    {
        Log.Info("Call LoadAOAIfNotAvailable");
        if (enableAds && initialized) advertiser?.advertiserScript.LoadAppOpenAd();
    }

    /// <summary>Tier units from the remote configuration; used from the next load.</summary>
    public void ApplyTiers(string tier1, string tier2, string tier3)
    {
        var record = appOpenAdvertiserSettings.Find(s => s.platform == SupportedPlatforms.Android);
        if (record != null)
        {
            if (tier1.Length > 0) record.ID_TIER_1 = tier1;
            if (tier2.Length > 0) record.ID_TIER_2 = tier2;
            if (tier3.Length > 0) record.ID_TIER_3 = tier3;
        }
        if (advertiser?.advertiserScript is CustomAppOpenAdmob admob) admob.SetTiers(tier1, tier2, tier3);
    }

    private static bool InMatch() => GameEngine.Current?.Scenes.ActiveScene.Name == MatchScene;
}
