/*
 * Writes one random chart from a fixed seed and times three ways of reading it into a list of
 * notes. Setup builds the text and its UTF-8 bytes once, then runs all three readers and stops the
 * run if their note counts differ, so the timings compare equal results. NaiveRead repeats the
 * reading rules by hand on a JObject: lanes and sides, holds or actions, sorting, then thinning of
 * the player's notes. Generate is shared with ChartPileBenchmark, so a change to it alters that
 * measurement too.
 */
using System.Globalization;
using System.Text;
using Arrowsong.Rhythm.Chart;
using BenchmarkDotNet.Attributes;
using Newtonsoft.Json.Linq;
using static Arrowsong.Rhythm.ArrowManager;

namespace Arrowsong.Benchmarks;

/// <summary>
/// Reading a 10,000-note chart (parse, sort, thin at 0.2 s): the forward reader from the file's bytes, the same
/// from the chart text with the section document kept (what ArrowManager.Init does), and a naive reader that
/// loads the whole file into a JObject first and walks it.
/// </summary>
[MemoryDiagnoser]
public class ChartReadBenchmark
{
    private const int NoteCount = 10_000;
    private const float Space = 0.2f;

    private byte[] _bytes = [];
    private string _text = "";

    [GlobalSetup]
    public void Setup()
    {
        _text = Generate(NoteCount, seed: 42);
        _bytes = Encoding.UTF8.GetBytes(_text);
        // both readers must do the same work
        int ours = ForwardReader(), naive = NaiveJObject();
        if (ours != naive || ours != ForwardReaderFromTextWithDocument())
            throw new InvalidOperationException($"The readers disagree: {ours} notes against {naive}.");
    }

    [Benchmark]
    public int ForwardReader() => ChartReader.Read(_bytes, Space).Notes.Count;

    [Benchmark]
    public int ForwardReaderFromTextWithDocument() => ChartReader.Read(_text, Space, keepDocument: true).Notes.Count;

    [Benchmark(Baseline = true)]
    public int NaiveJObject() => NaiveRead(_text, Space).Count;

    /// <summary>A chart of sections of 16 entries: chords, holds, both sides, a few actions and pure events.</summary>
    public static string Generate(int notes, int seed)
    {
        // A seed fixes the chart through the order of the random calls below; adding, removing or
        // moving one gives other notes for the same seed.
        var random = new Random(seed);
        var sb = new StringBuilder(notes * 24);
        sb.Append("{\"song\":{\"song\":\"bench\",\"bpm\":150,\"needsVoices\":true,\"notes\":[");
        double ms = 500;
        for (int written = 0, section = 0; written < notes; section++)
        {
            if (section > 0) sb.Append(',');
            sb.Append("{\"lengthInStep\":16,\"mustHitSection\":").Append(section % 2 == 0 ? "true" : "false").Append(",\"sectionNotes\":[");
            for (int e = 0; e < 16 && written < notes; e++, written++)
            {
                if (e > 0) sb.Append(',');
                if (random.Next(8) != 0) ms += 100 * random.Next(1, 4); // otherwise a chord with the note before
                // The half millisecond goes into the text but not into ms, so a chord may be
                // written as 800.5 then 800: the file is not quite in time order and readers have
                // to sort.
                string time = random.Next(4) == 0 ? (ms + 0.5).ToString("0.0", CultureInfo.InvariantCulture) : ms.ToString("0", CultureInfo.InvariantCulture);
                int kind = random.Next(100);
                if (kind < 1) sb.Append('[').Append(time).Append(",-1,\"Change Character\",0,0]");
                else if (kind < 3) sb.Append('[').Append(time).Append(',').Append(random.Next(8)).Append(",0,\"Fade\"]");
                else if (kind < 12) sb.Append('[').Append(time).Append(',').Append(random.Next(8)).Append(',').Append(random.Next(2, 12) * 50).Append(']');
                else sb.Append('[').Append(time).Append(',').Append(random.Next(8)).Append(",0]");
            }
            sb.Append("],\"typeOfSection\":0,\"bpm\":150,\"changeBPM\":false}");
        }
        sb.Append("]}}");
        return sb.ToString();
    }

    // the straightforward way: a document of the whole file, every value turned into text, then parsed
    private static List<NoteData> NaiveRead(string text, float space)
    {
        var root = JObject.Parse(text);
        var notes = new List<NoteData>();
        foreach (var section in (JArray)root["song"]!["notes"]!)
        {
            bool mustHit = section["mustHitSection"]?.Value<bool>() ?? false;
            foreach (var entry in (JArray)section["sectionNotes"]!)
            {
                var values = entry.Select(v => v.Type == JTokenType.Null ? null : ((JValue)v).ToString(CultureInfo.InvariantCulture)).ToArray();
                float time = float.Parse(values[0]!, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);
                int lane = 0;
                bool player = mustHit;
                if (int.TryParse(values[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                {
                    // A code of 5 in an opponent section gives lane 1 for the player. The -1 of a
                    // pure event stays -1, as C# keeps the sign in a remainder, and thinning then
                    // passes it by.
                    lane = n % 4;
                    player = mustHit ? n <= 3 : n > 3;
                }
                string action = "";
                // A third value that is not a number is the action itself, with no hold; a number
                // is the hold, and the action may follow as a fourth value.
                if (!float.TryParse(values[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float hold))
                {
                    hold = 0;
                    action = values[2] ?? "";
                }
                else if (values.Length > 3) action = values[3] ?? "";
                notes.Add(new NoteData(time / 1000f, lane, hold, action, player) { TimeUs = (long)Math.Round(time * 1000.0) });
            }
        }
        // OrderBy is stable, so notes at the same time keep their file order, which decides the
        // one that survives on a shared lane.
        notes = notes.OrderBy(x => x.TimeUs).ToList();
        // in whole microseconds, as the game compares them
        long spaceUs = (long)Math.Round(space * 1_000_000.0);
        var last = new long[4];
        var kept = new[] { -1, -1, -1, -1 };
        var drop = new List<int>();
        for (int i = 0; i < notes.Count; i++)
        {
            var note = notes[i];
            if (note.Lane is < 0 or > 3 || !note.IsPlayers) continue;
            // The gap runs from the last kept note, not the last seen: of taps at 800, 900 and
            // 1000 ms the second goes and the third stays.
            if (note.TimeUs - last[note.Lane] >= spaceUs) { last[note.Lane] = note.TimeUs; kept[note.Lane] = i; }
            else if (note.HoldMs <= 0) drop.Add(i);
            else
            {
                // A hold too close to the kept note takes its place; -1 means the lane has kept
                // nothing yet.
                if (kept[note.Lane] >= 0) drop.Add(kept[note.Lane]);
                last[note.Lane] = note.TimeUs;
                kept[note.Lane] = i;
            }
        }
        // A hold can add an earlier index after a later one, so the list is sorted, then removed
        // from the end to keep the remaining indices valid.
        drop.Sort();
        for (int i = drop.Count - 1; i >= 0; i--) notes.RemoveAt(drop[i]);
        return notes;
    }
}
