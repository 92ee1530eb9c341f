using Arrowsong.Engine.Objects;
using Arrowsong.Monetisation.RemoteConfig;

namespace Arrowsong.Tests.Monetisation;

/// <summary>The analytics wrapper, ready (the dependency check passed), so managed events are recorded.</summary>
internal static class AnalyticsReady
{
    public static FirebaseManager Wrapper()
    {
        var wrapper = new GameObject("Firebase").AddComponent<FirebaseManager>();
        wrapper.isLoaded = true;
        _ = FirebaseManager.Instance; // found and kept, as the game's start-up does
        return wrapper;
    }
}
