using Arrowsong.Engine.Logging;
using Arrowsong.Monetisation.Services;

namespace Arrowsong.Monetisation;

/// <summary>
/// How the popups' placements ask for ads. An interstitial comes behind the loading cover half a second after the
/// request and its reply a second after it closes; it is capped by the remote configuration; a second request of
/// this policy supersedes the first, which is answered at once. A rewarded video that cannot be shown brings the
/// short ads-not-available notice and no reply. Requests that reach the network are reported on the managed
/// analytics route. With ads off every request is answered at once (a rewarded one as earned) and reports nothing.
/// </summary>
public sealed class PopupAdPolicy
{
    /// <summary>Real-time pause between an interstitial request and the ad, behind the loading cover.</summary>
    public const float ShowDelay = 0.5f;

    /// <summary>Real-time pause between an interstitial's close and its reply.</summary>
    public const float CompletionDelay = 1f;

    private readonly AdService _ads;

    // the interstitial on its way: its reply and its number
    private Action? _closed;
    private bool _interstitialPending;
    private int _request;
    private IDisposable? _lead;

    private bool _rewardedPending;

    internal PopupAdPolicy(AdService ads) => _ads = ads;

    /// <summary>An interstitial of this policy has been asked for and not yet answered.</summary>
    public bool InterstitialOnItsWay => _interstitialPending;

    /// <summary>Asks for an interstitial; <paramref name="closed"/> runs once: a second after the ad closed, or at once when none can show.</summary>
    public void ShowInterstitial(AdPlacement placement, Action? closed)
    {
        if (!_ads.AdsEnabled)
        {
            closed?.Invoke();
            return;
        }
        if (!_ads.HasNetwork)
        {
            // a caller waiting on the reply would otherwise stay where it is for good
            Log.Warning("Ads: no ad network is set up; \"" + placement.Name + "\" continues without an ad.");
            closed?.Invoke();
            return;
        }
        string why = "another interstitial is on its way";
        if (_ads.Counted.InterstitialOnItsWay || !InterstitialCaps.Allow(out why))
        {
            Log.Info("Ads: \"" + placement.Name + "\" continues without an ad (" + why + ").");
            closed?.Invoke();
            return;
        }
        Log.Info("Ads: an interstitial for \"" + placement.Name + "\".");
        bool shown = _ads.IsReady(AdFormat.Interstitial);
        if (shown) Begin(closed);
        else closed?.Invoke();
        AnalyticsManager.LogEventShowInterstitial(shown ? 1 : 0, placement.Name);
        if (shown) AnalyticsManager.LogEventImpdauInterPassed();
    }

    /// <summary>
    /// Asks for a rewarded video; true when one is being shown, and then <paramref name="answered"/> learns once
    /// whether it was watched to the end. When none can be shown the ads-not-available notice comes up and
    /// <paramref name="answered"/> hears nothing.
    /// </summary>
    public bool ShowRewarded(AdPlacement placement, Action<bool> answered)
    {
        if (!_ads.AdsEnabled)
        {
            answered(true);
            return false;
        }
        if (!_ads.HasNetwork)
        {
            NotAvailable("there is no ad network");
            return false;
        }
        Log.Info("Ads: a rewarded video for \"" + placement.Name + "\".");
        bool shown = false;
        if (!_rewardedPending)
        {
            _rewardedPending = true;
            shown = _ads.Present(AdFormat.Rewarded, report => RewardedReported(report, answered));
            if (!shown) _rewardedPending = false;
        }
        if (!shown) NotAvailable("no video is ready");
        AnalyticsManager.LogEventShowReward(shown ? 1 : 0, placement.Name);
        if (shown) AnalyticsManager.LogEventImpdauRewardPassed();
        return shown;
    }

    private void Begin(Action? closed)
    {
        if (_interstitialPending)
        {
            // a request that is superseded is answered now rather than never
            Log.Info("Ads: a second interstitial request came before the first was done; the first is answered now.");
            _lead?.Dispose();
            _lead = null;
            Complete();
        }
        int request = ++_request;
        _closed = closed;
        _interstitialPending = true;
        LoadingAdsCanvas.Instance?.ShowLoading();
        _lead = _ads.After(ShowDelay, () =>
        {
            _lead = null;
            if (request != _request || !_interstitialPending) return;
            // gone meanwhile: answered now
            if (!_ads.Present(AdFormat.Interstitial, report => InterstitialReported(request, report))) Complete();
        });
    }

    private void InterstitialReported(int request, AdReport report)
    {
        if (!report.IsEnd || request != _request || !_interstitialPending) return;
        if (report.Event == AdEvent.FailedToShow)
        {
            Log.Info("Ads: the interstitial failed to show: " + report.Error);
            AnalyticsManager.LogEventInterstitialFailToShow(report.Error);
            Complete();
            return;
        }
        // the wait is on real time: game time may be held at 0 by the freeze flag of the popup that asked
        _ads.After(CompletionDelay, () => { if (request == _request && _interstitialPending) Complete(); });
    }

    private void Complete()
    {
        var closed = _closed;
        _closed = null;
        _interstitialPending = false;
        // the cover goes with the ad flow, whether or not there is a reply to run
        LoadingAdsCanvas.Instance?.HideLoading();
        closed?.Invoke();
    }

    // every report reaches the caller: the network answers once, and a caller guards itself against more
    private void RewardedReported(AdReport report, Action<bool> answered)
    {
        if (!report.IsEnd) return;
        _rewardedPending = false;
        if (report.Event == AdEvent.FailedToShow)
        {
            Log.Info("Ads: the rewarded video failed to show: " + report.Error);
            AnalyticsManager.LogEventRewardVideoFailToShow(report.Error);
        }
        answered(report.Event == AdEvent.ClosedEarned);
    }

    // a short notice in place of a video, so the player knows why nothing happened
    private static void NotAvailable(string why)
    {
        Log.Info("Ads: no rewarded video can be shown (" + why + ").");
        AdsNotAvailable.Instance?.Show();
    }
}
