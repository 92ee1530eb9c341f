using Arrowsong.Core;
using Arrowsong.Engine.Timing;
using Arrowsong.Monetisation.RemoteConfig;

namespace Arrowsong.Monetisation;

/// <summary>
/// The interstitial caps of the remote configuration: no interstitial before the player's level reaches
/// "inters_start_level" (the level is one more than the matches won), and none within "ad_capping_time" seconds of
/// the last one shown. Off until the configuration is installed; a capped request is answered at once.
/// </summary>
public static class InterstitialCaps
{
    private static double _lastShown = double.NegativeInfinity;

    static InterstitialCaps() => RunStatics.Register(() =>
    {
        Enabled = false;
        _lastShown = double.NegativeInfinity;
    });

    /// <summary>The configuration is installed, so its caps apply.</summary>
    public static bool Enabled { get; set; }

    public static bool Allow(out string why)
    {
        why = "";
        if (!Enabled) return true;
        long start = RemoteConfigClient.GetValue(Keys.ConfigIntersStartLevel).LongValue;
        int level = LevelEvent.LevelEngagePassed + 1;
        if (level < start)
        {
            why = $"interstitials start at level {start}, the player is at level {level}";
            return false;
        }
        long cap = RemoteConfigClient.GetValue(Keys.ConfigAdCappingTime).LongValue;
        double since = Time.RealElapsedAsDouble - _lastShown;
        if (cap > 0 && since < cap)
        {
            why = $"the last interstitial was {since:0} s ago, under the {cap} s cap";
            return false;
        }
        return true;
    }

    public static void Shown() => _lastShown = Time.RealElapsedAsDouble;
}
