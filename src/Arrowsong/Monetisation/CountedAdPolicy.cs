using Arrowsong.Core;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Storage;
using Arrowsong.UI;
using static Arrowsong.Monetisation.AnalyticsParameter;

namespace Arrowsong.Monetisation;

/// <summary>
/// How the counted placements ask for ads: each request is reported on the direct analytics route; the build's
/// no-ads switch silences interstitials; interstitials and rewarded videos that reach the network are counted in
/// the store ("InterPassKey", "RewardPassKey") and reported as they pass; the loading panel covers the return from
/// an interstitial. Every request is answered once: an interstitial's <c>closed</c> after the ad or at once, a
/// rewarded <c>answered</c> with whether the video was watched to the end (false at once when none could show, true
/// at once when there is no network to ask: the reward comes without an ad).
/// </summary>
public sealed class CountedAdPolicy
{
    public const string InterPassKey = "InterPassKey";
    public const string RewardPassKey = "RewardPassKey";

    private readonly AdService _ads;
    private bool _interstitialPending, _rewardedPending;

    internal CountedAdPolicy(AdService ads) => _ads = ads;

    /// <summary>Interstitials of this policy that were over (closed or failed).</summary>
    public static int InterPass
    {
        get => PlayerPrefs.GetInt(InterPassKey, 0);
        set => PlayerPrefs.SetInt(InterPassKey, value);
    }

    /// <summary>Rewarded requests of this policy that reached the network.</summary>
    public static int RewardPass
    {
        get => PlayerPrefs.GetInt(RewardPassKey, 0);
        set => PlayerPrefs.SetInt(RewardPassKey, value);
    }

    /// <summary>An interstitial of this policy is on screen.</summary>
    public bool InterstitialOnItsWay => _interstitialPending;

    public void ShowInterstitial(AdPlacement placement, Action? closed)
    {
        if (ApplicationSetting.Instance.isNoAds)
        {
            closed?.Invoke();
            return;
        }
        Report(placement.Name);
        if (_ads.HasNetwork && !_interstitialPending && !_ads.Popup.InterstitialOnItsWay && InterstitialCaps.Allow(out _))
        {
            bool over = false;
            _interstitialPending = true;
            bool shown = _ads.Present(AdFormat.Interstitial, report =>
            {
                if (!report.IsEnd || over) return;
                over = true;
                _interstitialPending = false;
                EventInterPass();
                closed?.Invoke();
            });
            if (shown) return;
            _interstitialPending = false;
        }
        // no ad can show: the caller goes on at once
        closed?.Invoke();
    }

    public bool ShowRewarded(AdPlacement placement, Action<bool> answered)
    {
        Log.Debug("Đây là: Show Reward");
        LevelEvent.show_rewarded_ads(placement.Name, _ads.IsReady(AdFormat.Rewarded));
        if (!_ads.HasNetwork)
        {
            answered(true);
            return false;
        }
        EventRewardPass();
        if (!_rewardedPending)
        {
            bool over = false;
            _rewardedPending = true;
            bool shown = _ads.Present(AdFormat.Rewarded, report =>
            {
                if (!report.IsEnd || over) return;
                over = true;
                _rewardedPending = false;
                answered(report.Event == AdEvent.ClosedEarned);
            });
            if (shown) return true;
            _rewardedPending = false;
        }
        answered(false);
        return false;
    }

    /// <summary>The direct report of an interstitial request (also made for a popup placement counted here).</summary>
    internal void Report(string placement)
    {
        if (ApplicationSetting.Instance.isNoAds) return;
        Log.Debug("Đây là: Show Interstitial");
        LevelEvent.show_interstitial_ads(placement, _ads.IsReady(AdFormat.Interstitial));
    }

    /// <summary>An interstitial was over: counted, the loading panel shows for a second, and every fifth is reported.</summary>
    private static void EventInterPass()
    {
        int pass = InterPass + 1;
        InterPass = pass;
        try
        {
            if (LoadPanel.Instance.IsAlive()) LoadPanel.Instance!.ShowBriefly();
            else Log.Warning("Ads: no loading panel to show after the interstitial.");
            if (pass % 5 == 0) LevelEvent.Send(AnalyticsEvents.impdau_inter_passed, Integer("ImpdauPassed", pass));
        }
        catch (Exception e)
        {
            Log.Warning(e.Message);
        }
    }

    /// <summary>A rewarded request reached the network: counted and reported.</summary>
    private static void EventRewardPass()
    {
        int pass = RewardPass + 1;
        RewardPass = pass;
        try
        {
            LevelEvent.Send(AnalyticsEvents.impdau_reward_passed, Integer("ImpdauPassed", pass));
        }
        catch (Exception e)
        {
            Log.Warning(e.Message);
        }
    }
}
