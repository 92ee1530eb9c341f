namespace Arrowsong.Rhythm.Chart.Import;

/// <summary>
/// The opponent's part of an imported chart, which has only the player's: in each gap of a bar or more between
/// the player's phrases, the opponent sings back the phrase the player has just played (its rhythm and lanes),
/// from a beat after the player's last note to a beat before the next, cut where it would run into them. The
/// player's notes are never touched and no opponent note overlaps one; a chart without such gaps has no opponent
/// notes. Echoing keeps the stage in the song's own rhythm, and the camera, which turns to whoever sings, now
/// turns to the opponent in the player's rests.
/// </summary>
public static class OpponentEcho
{
    private const double DefaultBeatMs = 500;
    private const double MinGapBeats = 4;
    private const double MinGapMs = 1000;

    /// <param name="player">The player's notes, sorted by time.</param>
    /// <param name="bpm">The song's tempo (0: unknown, 120 is taken).</param>
    public static List<ImportedNote> For(IReadOnlyList<ImportedNote> player, double bpm)
    {
        var echo = new List<ImportedNote>();
        if (player.Count == 0) return echo;
        double beat = bpm > 0 ? 60_000 / bpm : DefaultBeatMs;
        double minGap = Math.Max(MinGapBeats * beat, MinGapMs);
        int phraseStart = 0;
        double busyUntil = player[0].EndMs;
        for (int i = 1; i <= player.Count; i++)
        {
            if (i < player.Count && player[i].TimeMs - busyUntil < minGap)
            {
                busyUntil = Math.Max(busyUntil, player[i].EndMs);
                continue;
            }
            // the song's end is no gap: the opponent would sing past the music
            if (i == player.Count) break;
            double from = busyUntil + beat, to = player[i].TimeMs - beat;
            double shift = from - player[phraseStart].TimeMs;
            for (int k = phraseStart; k < i; k++)
            {
                var note = player[k];
                if (note.EndMs + shift > to) break;
                echo.Add(note with { TimeMs = note.TimeMs + shift });
            }
            phraseStart = i;
            busyUntil = player[i].EndMs;
        }
        return echo;
    }
}
