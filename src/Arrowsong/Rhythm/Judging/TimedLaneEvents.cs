namespace Arrowsong.Rhythm.Judging;

/// <summary>
/// Lane events known ahead on the match clock (auto-play's, or a script's), handed out as the clock passes them, so
/// they are judged at their own times whatever the frame rate.
/// </summary>
public sealed class TimedLaneEvents
{
    /// <summary>How long auto-play holds a tap down.</summary>
    public const long AutoTapUs = 100_000;

    private readonly LaneEvent[] _events;
    private int _next;

    public TimedLaneEvents(IEnumerable<LaneEvent> events)
    {
        var list = events.ToList();
        // stable, so events at the same time keep the order they were given in
        _events = list.OrderBy(e => e.TimeUs).ToArray();
    }

    public IReadOnlyList<LaneEvent> Events => _events;

    /// <summary>Adds every event at or before <paramref name="nowUs"/> not handed out yet.</summary>
    public void TakeDue(long nowUs, LaneEventQueue into)
    {
        while (_next < _events.Length && _events[_next].TimeUs <= nowUs) into.Add(_events[_next++]);
    }

    /// <summary>A script's presses and let-goes, its times (ms of the chart) in whole microseconds.</summary>
    public static TimedLaneEvents From(InputScripts.InputScript script) =>
        new(script.Events.Select(e => new LaneEvent((long)Math.Round(e.Ms * 1000.0), e.Lane, e.Down)));

    /// <summary>
    /// Auto-play: each of the player's notes pressed exactly at its time and let go at its hold's end (a tap after
    /// <see cref="AutoTapUs"/>), or earlier, at the lane's next note, so the lane is free for it.
    /// </summary>
    public static TimedLaneEvents AutoPlay(IReadOnlyList<PlayNote> notes)
    {
        var events = new List<LaneEvent>();
        for (int lane = 0; lane < 4; lane++)
        {
            var own = notes.Where(n => n.Player && n.Lane == lane).OrderBy(n => n.TimeUs).ToList();
            for (int i = 0; i < own.Count; i++)
            {
                var note = own[i];
                long up = note.IsHold ? note.EndUs : note.TimeUs + AutoTapUs;
                if (i + 1 < own.Count) up = Math.Min(up, own[i + 1].TimeUs);
                events.Add(new LaneEvent(note.TimeUs, lane, true));
                events.Add(new LaneEvent(Math.Max(up, note.TimeUs), lane, false));
            }
        }
        // at the same instant a let-go comes before a press, so the lane is free for the next note
        return new TimedLaneEvents(events.OrderBy(e => e.TimeUs).ThenBy(e => e.Down));
    }
}
