namespace Arrowsong.Rhythm.Judging;

/// <summary>A lane pressed or let go, at a time on the match clock in whole microseconds.</summary>
public readonly record struct LaneEvent(long TimeUs, int Lane, bool Down)
{
    /// <summary>In time order only: events at the same time keep the order they were seen in (sort stably).</summary>
    public static int Compare(in LaneEvent a, in LaneEvent b) => a.TimeUs.CompareTo(b.TimeUs);
}
