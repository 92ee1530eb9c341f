using Arrowsong.Core;
using Arrowsong.Engine.Timing;
using Arrowsong.Monetisation.RemoteConfig;

namespace Arrowsong.Monetisation;

/// <summary>
/// The interstitial caps of the remote configuration: no interstitial before the player's level reaches
/// "inters_start_level" (the level is one more than the matches won), and none within "ad_capping_time" seconds of
/// the last one shown. Off until the configuration is installed; a capped request is answered at once. Whatever the
/// configuration, neither ad stack shows an interstitial while the other stack's is still on its way or on screen: one
/// player action asks both stacks, and the player should see one ad for it. Each stack keeps its own way with a
/// second request of its own.
/// </summary>
public static class AdCaps
{
    private static double _lastShown = double.NegativeInfinity;

    private static int _facadeOnItsWay, _placementsOnItsWay;

    static AdCaps() => RunStatics.Register(() =>
    {
        Enabled = false;
        _lastShown = double.NegativeInfinity;
        _facadeOnItsWay = _placementsOnItsWay = 0;
    });

    /// <summary>The two ad stacks, until they are merged.</summary>
    public enum Stack
    {
        Facade,
        Placements,
    }

    /// <summary>An interstitial of either stack has been asked for and not yet answered (closed, failed or given up).</summary>
    public static bool InterstitialOnItsWay => _facadeOnItsWay + _placementsOnItsWay > 0;

    /// <summary>The configuration is installed, so its caps apply.</summary>
    public static bool Enabled { get; set; }

    public static bool AllowsInterstitial(Stack asker, out string why)
    {
        why = "";
        if ((asker == Stack.Facade ? _placementsOnItsWay : _facadeOnItsWay) > 0)
        {
            why = "the other ad stack's interstitial is already on its way";
            return false;
        }
        if (!Enabled) return true;
        long start = FirebaseManager.GetConfigValue(Keys.ConfigIntersStartLevel).LongValue;
        int level = LevelEvent.LevelEngagePassed + 1;
        if (level < start)
        {
            why = $"interstitials start at level {start}, the player is at level {level}";
            return false;
        }
        long cap = FirebaseManager.GetConfigValue(Keys.ConfigAdCappingTime).LongValue;
        double since = Time.RealElapsedAsDouble - _lastShown;
        if (cap > 0 && since < cap)
        {
            why = $"the last interstitial was {since:0} s ago, under the {cap} s cap";
            return false;
        }
        return true;
    }

    public static void InterstitialShown() => _lastShown = Time.RealElapsedAsDouble;

    /// <summary>
    /// Marks an interstitial as on its way until the ticket is answered or released; its <see cref="Ticket.Answer"/>
    /// ends the wait and then runs <paramref name="answered"/>.
    /// </summary>
    public static Ticket Begin(Stack asker, Action? answered) => new(asker, answered);

    /// <summary>One interstitial request on its way; it counts until it is answered or released, once.</summary>
    public sealed class Ticket
    {
        private readonly Action? _answered;
        private readonly Stack _asker;
        private bool _over;

        internal Ticket(Stack asker, Action? answered)
        {
            _answered = answered;
            _asker = asker;
            if (asker == Stack.Facade) _facadeOnItsWay++;
            else _placementsOnItsWay++;
            Answer = () =>
            {
                Release();
                _answered?.Invoke();
            };
        }

        /// <summary>The callback to hand the ad network: the request is over, then the caller goes on.</summary>
        public Action Answer { get; }

        /// <summary>The request is over without an answer to pass on (no ad came).</summary>
        public void Release()
        {
            if (_over) return;
            _over = true;
            if (_asker == Stack.Facade) _facadeOnItsWay = Math.Max(0, _facadeOnItsWay - 1);
            else _placementsOnItsWay = Math.Max(0, _placementsOnItsWay - 1);
        }
    }
}
