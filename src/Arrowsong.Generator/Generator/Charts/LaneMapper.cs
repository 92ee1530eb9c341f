using Arrowsong.Content.Generator.Music;

namespace Arrowsong.Content.Generator.Charts;

/// <summary>
/// Chooses lanes from the melody, phrase by phrase: lanes Left, Down, Up, Right stand for low to high within the
/// phrase's range, a repeated pitch keeps its lane, and any other move changes lane in the direction the melody
/// moves, so the arrows follow what is sung. A two-note chord puts its lower note one lane to the left.
/// </summary>
internal static class LaneMapper
{
    public readonly record struct Lanes(int Melody, int? Harmony);

    public static Dictionary<LeadNote, Lanes> Map(Score score)
    {
        var result = new Dictionary<LeadNote, Lanes>(ReferenceEqualityComparer.Instance);
        foreach (var phrase in score.Lead.GroupBy(n => n.Phrase))
        {
            var notes = phrase.OrderBy(n => n.Step).ToList();
            int lo = notes.Min(n => n.Midi), hi = notes.Max(n => n.Midi);
            int prevLane = -1, prevMidi = 0;
            foreach (var n in notes)
            {
                int lane = hi == lo ? 1 : (int)Math.Round((n.Midi - lo) / (double)(hi - lo) * 3);
                if (prevLane >= 0)
                {
                    if (n.Midi == prevMidi) lane = prevLane;
                    else if (lane == prevLane)
                    {
                        int step = Math.Sign(n.Midi - prevMidi);
                        lane = prevLane + step;
                        if (lane is < 0 or > 3) lane = prevLane - step; // at the edge: bounce back
                    }
                }
                int? harmony = null;
                if (n.HarmonyMidi is not null)
                {
                    if (lane == 0) lane = 1;
                    harmony = lane - 1;
                }
                result[n] = new Lanes(lane, harmony);
                prevLane = lane;
                prevMidi = n.Midi;
            }
        }
        return result;
    }
}
