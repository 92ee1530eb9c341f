using System.Globalization;

namespace Arrowsong.Progress;

/// <summary>
/// Dates in the key-value store: the decimal text of a 64-bit value whose top two bits give the kind of time
/// (2 for a local time, the only kind the game writes) and whose low 62 bits count 100 ns ticks of the instant in
/// UTC since 0001-01-01. A local time is turned into UTC on the way in and into the reader's zone on the way out,
/// so a date keeps its instant when the device changes time zone. The layout is the one the runtime uses for
/// binary dates, so stores written by earlier builds read back unchanged.
/// </summary>
internal static class StoredDate
{
    private const long TicksMask = 0x3FFF_FFFF_FFFF_FFFF;
    private const long TicksCeiling = 0x4000_0000_0000_0000;
    private const ulong LocalKind = 2UL << 62;

    /// <summary>Text for <paramref name="value"/>, read as a wall-clock time of <paramref name="zone"/> (a UTC value is converted first).</summary>
    public static string Encode(DateTime value, TimeZoneInfo zone)
    {
        var wall = value.Kind == DateTimeKind.Utc
            ? TimeZoneInfo.ConvertTimeFromUtc(value, zone)
            : DateTime.SpecifyKind(value, DateTimeKind.Unspecified);
        long ticks = wall.Ticks - zone.GetUtcOffset(wall).Ticks;
        if (ticks < 0) ticks += TicksCeiling; // an instant just before year 1 in UTC wraps as the runtime wraps it
        return unchecked((long)((ulong)ticks | LocalKind)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Reads a stored date as a wall-clock time of <paramref name="zone"/>; false for text that is not a date.</summary>
    public static bool TryDecode(string text, TimeZoneInfo zone, out DateTime wall)
    {
        wall = default;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long data)) return false;
        long ticks = data & TicksMask;
        long maxTicks = DateTime.MaxValue.Ticks;
        var kind = (ulong)data >> 62;
        DateTimeKind outKind = ReferenceEquals(zone, TimeZoneInfo.Local) ? DateTimeKind.Local : DateTimeKind.Unspecified;
        if (kind == 0)
        {
            // a time without a zone: taken as the wall clock it names
            if (ticks > maxTicks) return false;
            wall = new DateTime(ticks, outKind);
            return true;
        }
        if (kind >= 2 && ticks > maxTicks) ticks -= TicksCeiling;
        if (ticks < -TimeSpan.TicksPerDay || ticks > maxTicks) return false;
        var utc = new DateTime(Math.Clamp(ticks, 0, maxTicks), DateTimeKind.Utc);
        long local = ticks + zone.GetUtcOffset(utc).Ticks;
        if (local < 0 || local > maxTicks) return false;
        wall = new DateTime(local, outKind);
        return true;
    }
}
