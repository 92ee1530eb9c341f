namespace Arrowsong.Core;

/// <summary>
/// The device's wall clock, the one place the game reads the date and time of day from: the daily reward, the
/// lucky wheel, the featured-song offer and the player data go through it, so tests can put a fake clock (and a
/// fake time zone) in <see cref="Provider"/>. A new run puts the system clock back.
/// </summary>
public static class GameClock
{
    static GameClock() => RunStatics.Register(() => Provider = TimeProvider.System);

    /// <summary>The clock and time zone of this run; the system's unless a test sets its own.</summary>
    public static TimeProvider Provider { get; set; } = TimeProvider.System;

    /// <summary>The device's time zone.</summary>
    public static TimeZoneInfo LocalZone => Provider.LocalTimeZone;

    /// <summary>The instant now, in UTC.</summary>
    public static DateTimeOffset UtcNow => Provider.GetUtcNow();

    /// <summary>Whole seconds since 1970-01-01 00:00 UTC.</summary>
    public static long UnixSeconds => UtcNow.ToUnixTimeSeconds();

    /// <summary>
    /// The wall-clock time of the device's zone now. Its kind is local when the zone is the system's own, so it
    /// converts as a local time; for any other zone it is unspecified (a plain reading of that zone's clock).
    /// </summary>
    public static DateTime LocalNow
    {
        get
        {
            var zone = Provider.LocalTimeZone;
            var wall = TimeZoneInfo.ConvertTimeFromUtc(Provider.GetUtcNow().UtcDateTime, zone);
            return DateTime.SpecifyKind(wall, ReferenceEquals(zone, TimeZoneInfo.Local) ? DateTimeKind.Local : DateTimeKind.Unspecified);
        }
    }

    /// <summary>Today's date in the device's zone, at 00:00.</summary>
    public static DateTime Today => LocalNow.Date;
}
