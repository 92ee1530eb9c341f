using Arrowsong.Engine.Objects;
using Arrowsong.Monetisation;

namespace Arrowsong.Tests.Monetisation;

/// <summary>The analytics service, ready (the dependency check passed), so managed events are recorded.</summary>
internal static class AnalyticsReady
{
    public static AnalyticsService Wrapper()
    {
        var wrapper = new GameObject("Analytics").AddComponent<AnalyticsService>();
        wrapper.isLoaded = true;
        _ = AnalyticsService.Instance; // found and kept, as the game's start-up does
        return wrapper;
    }
}
