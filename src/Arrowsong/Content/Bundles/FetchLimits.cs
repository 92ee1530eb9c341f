namespace Arrowsong.Content.Bundles;

/// <summary>
/// When a transfer is given up: <paramref name="Idle"/> with no data at all, or fewer than
/// <paramref name="MinBytesPerSecond"/> on average over any <paramref name="SlowWindow"/>.
/// </summary>
public sealed record FetchLimits(TimeSpan Idle, long MinBytesPerSecond, TimeSpan SlowWindow)
{
    public const int MaxRedirects = 5;

    public static FetchLimits From(ContentSettings s) => new(s.Timeout, s.MinBytesPerSecond, s.SlowWindow);
}
