using System.Text.Json;

namespace Arrowsong.Tests.Generator;

/// <summary>One chart entry as the game reads it.</summary>
internal sealed record ChartEntry(int Section, bool MustHitSection, double Time, int Lane, double Hold, string? Action)
{
    public bool IsNote => Lane >= 0;

    /// <summary>Lanes 0–3 are the player's in a must-hit section, 4–7 otherwise.</summary>
    public bool IsPlayer => IsNote && (MustHitSection ? Lane <= 3 : Lane > 3);
}

/// <summary>
/// Reads a chart strictly: song.notes is an array of sections, each with a sectionNotes array; every entry is an
/// array of at least three values, a numeric time, an integer lane from −1 to 7, and either a hold length (a number,
/// ≥ 0) or, on lane −1, an action name. Anything else fails the test with the offending entry.
/// </summary>
internal static class ChartReader
{
    public static int SectionCount(byte[] json)
    {
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.GetProperty("song").GetProperty("notes").GetArrayLength();
    }

    public static List<ChartEntry> Read(byte[] json)
    {
        using var doc = JsonDocument.Parse(json);
        var notes = doc.RootElement.GetProperty("song").GetProperty("notes");
        Assert.Equal(JsonValueKind.Array, notes.ValueKind);
        var entries = new List<ChartEntry>();
        int section = 0;
        foreach (var s in notes.EnumerateArray())
        {
            bool mustHit = s.TryGetProperty("mustHitSection", out var m) && m.GetBoolean();
            Assert.True(s.GetProperty("lengthInStep").TryGetInt32(out _), "lengthInStep is an integer");
            foreach (var e in s.GetProperty("sectionNotes").EnumerateArray())
            {
                Assert.True(e.ValueKind == JsonValueKind.Array && e.GetArrayLength() >= 3, $"entry {e} has three values");
                Assert.True(e[0].ValueKind == JsonValueKind.Number, $"time of {e} is a number");
                int lane = -99;
                Assert.True(e[1].ValueKind == JsonValueKind.Number && e[1].TryGetInt32(out lane), $"lane of {e} is an integer");
                Assert.InRange(lane, -1, 7);
                double time = e[0].GetDouble();
                Assert.True(time >= 0, $"time of {e} is not negative");
                if (e[2].ValueKind == JsonValueKind.String)
                {
                    Assert.True(lane == -1, $"{e}: actions ride on lane -1 (pure events)");
                    entries.Add(new ChartEntry(section, mustHit, time, lane, 0, e[2].GetString()));
                }
                else
                {
                    Assert.True(e[2].ValueKind == JsonValueKind.Number, $"hold of {e} is a number");
                    Assert.True(e[2].GetDouble() >= 0, $"hold of {e} is not negative");
                    Assert.True(lane >= 0, $"{e}: a lane -1 entry without an action does nothing");
                    entries.Add(new ChartEntry(section, mustHit, time, lane, e[2].GetDouble(), null));
                }
            }
            section++;
        }
        return entries;
    }
}
