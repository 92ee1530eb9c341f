namespace Arrowsong.Rhythm;

/// <summary>
/// How many note objects a chart has out of the pool at once, at most, so the pool can be filled at load. A note is
/// out from its placing (its chart time less the travel time) until its run ends: its hold, then the overrun past
/// the button of half the travel time (a note hit earlier goes back earlier, so this is an upper bound).
/// </summary>
public static class NotePeak
{
    /// <summary>Extra copies over the peak: notes of a long frame placed together, rounding at the ends.</summary>
    public const int Spare = 4;

    /// <param name="notes">The chart's entries (entries outside lanes 0 to 3 place no note).</param>
    /// <param name="travel">Seconds from a note's placing to its button.</param>
    public static int OnScreen(IReadOnlyList<ArrowManager.NoteData> notes, float travel)
    {
        int n = 0;
        for (int i = 0; i < notes.Count; i++)
            if (notes[i].Lane is >= 0 and <= 3) n++;
        if (n == 0) return 0;
        // a sweep over the placings and the ends: +1 at a placing, -1 at an end, ends first at equal times
        var events = new (double Time, int Step)[2 * n];
        int k = 0;
        double travelSeconds = Math.Max(0f, travel);
        for (int i = 0; i < notes.Count; i++)
        {
            var note = notes[i];
            if (note.Lane is < 0 or > 3) continue;
            double hold = note.HoldMs > 0 ? note.HoldMs / 1000.0 : 0;
            events[k++] = (note.time - travelSeconds, +1);
            events[k++] = (note.time + hold + travelSeconds / 2, -1);
        }
        Array.Sort(events);
        int live = 0, peak = 0;
        for (int i = 0; i < events.Length; i++)
        {
            live += events[i].Step;
            if (live > peak) peak = live;
        }
        return peak;
    }
}
