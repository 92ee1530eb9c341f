/*
 * Loads app-open ads and shows them one at a time. InitializeAds stores the units and starts the
 * first load once the network reports that it is initialised; LoadAppOpenAd guards the chain that
 * LoadTier walks through the three tiers. ShowAppOpenAd hooks the ad's events, and Dismissed or
 * FailedToPresent then ends the show, answers the waiting caller and starts the next load. The
 * flags _loading and isShowingAd hold back overlapping loads and shows, so each path that ends one
 * has to clear its flag.
 */
using Arrowsong.Core;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Monetisation.Network;

namespace Arrowsong.Monetisation.AppOpen;

/// <summary>
/// The app-open adapter on the stand-in network: loads from up to three units in order of preference (a failed tier
/// falls through to the next at once), shows the ad above everything, and loads a new one after each dismissal.
/// </summary>
public sealed class CustomAppOpenAdmob : BaseAppOpenAds, ICustomAppOpenAds
{
    public const string TestUnit = "test-app-open";

    public FullScreenAd? ad;
    public DateTime loadTime;

    private StandInAdNetwork? _network;
    private bool _loading;

    public override string ToString() => "Admob";

    public void InitializeAds(AppOpenAdvertiserSettings settings, bool enableTestAd)
    {
        this.enableTestAd = enableTestAd;
        SetTiers(settings.ID_TIER_1, settings.ID_TIER_2, settings.ID_TIER_3);
        ID_TEST = TestUnit;
        _network = StandInAdNetwork.Current;
        if (_network == null)
        {
            Log.Warning("AOA: there is no ad network in this run; no app-open ad will show.");
            return;
        }
        _network.Initialize(_ =>
        {
            Log.Info("InitComplete AOA Admob");
            LoadAppOpenAd();
        });
    }

    /// <summary>New tier units (from the remote configuration); they apply from the next load.</summary>
    public void SetTiers(string tier1, string tier2, string tier3)
    {
        // An empty string keeps the identifier already held, so SetTiers("", "b", "") changes tier
        // 2 alone.
        if (tier1.Length > 0) ID_TIER_1 = tier1;
        if (tier2.Length > 0) ID_TIER_2 = tier2;
        if (tier3.Length > 0) ID_TIER_3 = tier3;
    }

    public bool IsAppOpenAdAvailable() => ad is { IsLoaded: true } && initialized;

    public void LoadAppOpenAd()
    {
        // one chain of tiers at a time; an ad on screen is not replaced under the player
        if (_network == null || _loading || isShowingAd) return;
        _loading = true;
        LoadTier();
    }

    public bool ShowAppOpenAd(Action? AppOpenAdClosed)
    {
        if (ad == null || !initialized || isShowingAd || !ad.IsLoaded) return false;
        var shown = ad;
        shown.Opening += () =>
        {
            Log.Info("Displayed app open ad");
            isShowingAd = true;
        };
        shown.ImpressionRecorded += () =>
        {
            Log.Info("Recorded ad impression");
            AnalyticsManager.LogEventClickAOAAds();
        };
        shown.Paid += (currency, value) => Log.Info($"Received paid event. (currency: {currency}, value: {value}");
        shown.Closed += () => Dismissed(shown);
        shown.FailedToShow += error => FailedToPresent(shown, error);
        appOpenAdClosed = AppOpenAdClosed;
        // Set before Show rather than left to the Opening event, so that a load or a second show
        // asked for in between is refused. The callback is stored earlier still, so a failure
        // raised during Show finds it.
        isShowingAd = true;
        shown.Show();
        Log.Info("=== Show AOA ===");
        return true;
    }

    private void LoadTier()
    {
        string unit = enableTestAd ? ID_TEST : tierIndex switch { 2 => ID_TIER_2, 3 => ID_TIER_3, _ => ID_TIER_1 };
        Log.Info($"Start request Open App Ads: Test {(enableTestAd ? "True" : "False")}- Tier{tierIndex}- ID:{unit}");
        int tier = tierIndex;
        _network!.LoadAppOpen(unit, (loaded, error) =>
        {
            // The component can be destroyed while the request is under way; the ad would then
            // have no owner, so it is destroyed here.
            if (!this.IsAlive()) { loaded?.Destroy(); return; }
            if (loaded == null)
            {
                Log.Info($"Failed to load AOA tier {tier} - id: {unit}. Reason: {error?.Message}");
                // With all units failing, tierIndex goes 2, 3, 4; at 4 it returns to 1 and the
                // chain ends. No retry is scheduled, so the next attempt needs another
                // LoadAppOpenAd call. In between, _loading stays true to keep a second chain out.
                tierIndex++;
                if (tierIndex > 3)
                {
                    tierIndex = 1;
                    _loading = false;
                    return;
                }
                LoadTier();
                return;
            }
            Log.Info("LoadAppOpenAd App open ad is loaded");
            if (ad != null && !ReferenceEquals(ad, loaded) && !isShowingAd) ad.Destroy();
            ad = loaded;
            initialized = true;
            tierIndex = 1;
            loadTime = DateTime.UtcNow;
            _loading = false;
        });
    }

    private void Dismissed(FullScreenAd shown)
    {
        Log.Info("Closed app open ad");
        shown.Destroy();
        if (ad == shown) ad = null;
        // Must be cleared before LoadAppOpenAd below, which refuses to load while an ad is
        // showing.
        isShowingAd = false;
        GameUtils.RaiseMessage(new GameMessages.AppOpenAdMessage { AppOpenAdState = AppOpenAdState.CLOSED });
        // The field is emptied before the call, so the callback runs once and a show started from
        // inside it keeps its own callback.
        var closed = appOpenAdClosed;
        appOpenAdClosed = null;
        closed?.Invoke();
        LoadAppOpenAd();
    }

    /// <summary>
    /// Ends the show as Dismissed does but raises no CLOSED message, so those who listen for a
    /// dismissal are not told of one.
    /// </summary>
    private void FailedToPresent(FullScreenAd shown, AdError error)
    {
        Log.Info($"Failed to present the ad (reason: {error.Message})");
        shown.Destroy();
        if (ad == shown) ad = null;
        isShowingAd = false;
        // the caller waiting for the dismissal is answered now: no ad came
        var closed = appOpenAdClosed;
        appOpenAdClosed = null;
        closed?.Invoke();
        LoadAppOpenAd();
    }

    protected override void OnDestroy() => ad?.Destroy();
}
