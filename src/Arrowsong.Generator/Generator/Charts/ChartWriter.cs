using System.Text.Json;
using Arrowsong.Content.Generator.Music;

namespace Arrowsong.Content.Generator.Charts;

/// <summary>
/// Writes the chart of a score: one section per bar, `mustHitSection` true in the bars where the player answers,
/// an entry [time ms, lane, hold ms] at every lead note (two for a chord) and [time ms, -1, action] for every stage
/// action. Times are the sample where the note's attack starts, in milliseconds to 0.001; a note long enough to
/// hold gets its sounding length as hold length.
/// </summary>
internal static class ChartWriter
{
    /// <summary>Shortest note that becomes a hold: a quarter note lasting at least 300 ms.</summary>
    private const int HoldSteps = 4;
    private const double HoldMilliseconds = 300;

    public static byte[] Write(Score score, string title)
    {
        var lanes = LaneMapper.Map(score);
        var notesByBar = score.Lead.GroupBy(n => n.Step / Score.StepsPerBar).ToDictionary(g => g.Key, g => g.ToList());
        var eventsByBar = score.Events.GroupBy(e => e.Step / Score.StepsPerBar).ToDictionary(g => g.Key, g => g.ToList());
        var sections = new List<ChartSection>(score.Bars.Count);
        foreach (var bar in score.Bars)
        {
            bool mustHit = bar.Singer == Singer.Player;
            var entries = new List<(int Step, int Order, ChartEntry Entry)>();
            if (eventsByBar.TryGetValue(bar.Index, out var events))
                foreach (var e in events)
                    entries.Add((e.Step, 0, new ChartEntry(score.StepMilliseconds(e.Step), -1, 0, e.Action)));
            if (notesByBar.TryGetValue(bar.Index, out var notes))
                foreach (var n in notes)
                {
                    var l = lanes[n];
                    double hold = HoldLength(score, n);
                    int offset = (n.Singer == Singer.Player) == mustHit ? 0 : 4;
                    double t = score.StepMilliseconds(n.Step);
                    entries.Add((n.Step, 1, new ChartEntry(t, l.Melody + offset, hold)));
                    if (l.Harmony is { } h) entries.Add((n.Step, 2, new ChartEntry(t, h + offset, hold)));
                }
            sections.Add(new ChartSection(mustHit, entries.OrderBy(x => x.Step).ThenBy(x => x.Order).Select(x => x.Entry).ToList()));
        }
        return Write(title, score.Bpm, sections);
    }

    /// <summary>A chart file of the given sections (each written with `lengthInStep` 16), with the title and tempo
    /// as informative extras.</summary>
    public static byte[] Write(string title, double bpm, IReadOnlyList<ChartSection> sections)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WritePropertyName("song");
            json.WriteStartObject();
            // informative extras: readers of the format ignore keys they do not know
            json.WriteString("song", title);
            json.WriteNumber("bpm", bpm);
            json.WritePropertyName("notes");
            json.WriteStartArray();
            foreach (var section in sections)
            {
                json.WriteStartObject();
                json.WriteNumber("lengthInStep", Score.StepsPerBar);
                json.WriteBoolean("mustHitSection", section.MustHit);
                json.WritePropertyName("sectionNotes");
                json.WriteStartArray();
                foreach (var e in section.Entries)
                {
                    if (e.Action != null) Entry(json, e.Time, e.Lane, e.Action);
                    else Entry(json, e.Time, e.Lane, e.Hold);
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Hold length in milliseconds (0 for a tap): the time the lead sounds the note before its release.</summary>
    public static double HoldLength(Score score, LeadNote n)
    {
        double ms = Math.Round(score.SamplesToMilliseconds(score.LeadGateSamples(n)), 1);
        return n.Length >= HoldSteps && ms >= HoldMilliseconds ? ms : 0;
    }

    private static void Entry(Utf8JsonWriter json, double time, int lane, double hold)
    {
        json.WriteStartArray();
        json.WriteNumberValue(time);
        json.WriteNumberValue(lane);
        json.WriteNumberValue(hold);
        json.WriteEndArray();
    }

    private static void Entry(Utf8JsonWriter json, double time, int lane, string action)
    {
        json.WriteStartArray();
        json.WriteNumberValue(time);
        json.WriteNumberValue(lane);
        json.WriteStringValue(action);
        json.WriteEndArray();
    }
}
