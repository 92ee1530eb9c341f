using System.Diagnostics;
using System.Globalization;
using System.Text;
using Arrowsong.App;
using Arrowsong.Engine.Audio;
using Arrowsong.Cli;
using Arrowsong.Engine.Backends;
using Arrowsong.Rhythm.Chart;

namespace Arrowsong.Benchmarks;

/// <summary>
/// A measurement run, not a benchmark: a headless auto-played match of 100,000 opponent notes piled as tightly as
/// the chart reader takes them (<see cref="ChartReader.MaxEntriesAtOneMoment"/> a millisecond, so some 60,000 are
/// on screen at once) against the same count spread 0.25 ms apart, played to the end; prints the wall time of each,
/// interleaved over a few trials. A pile must cost about what the spread costs: placing, drawing and taking away a
/// note stays constant-time however many others are live. `note-pile [--trials N]`.
/// </summary>
internal static class NotePileMatch
{
    private const int Notes = 100_000;
    private const int MusicSeconds = 40;

    public static int Run(string[] args)
    {
        int trials = args.Length == 2 && args[0] == "--trials" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        string folder = Path.Combine(Path.GetTempPath(), "arrowsong-pile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string music = Path.Combine(folder, "music.wav");
            File.WriteAllBytes(music, WavEncoder.Encode(new float[MusicSeconds * 4000], 4000));
            string piled = Write(folder, "piled.json", i => 2000 + i / ChartReader.MaxEntriesAtOneMoment);
            string spread = Write(folder, "spread.json", i => 2000 + i * 0.25);
            var times = new Dictionary<string, List<double>> { ["piled"] = new(), ["spread"] = new() };
            for (int t = 0; t < trials; t++)
            {
                foreach (var (name, chart) in new[] { ("piled", piled), ("spread", spread) })
                {
                    var clock = Stopwatch.StartNew();
                    int code = Play(chart, music, Path.Combine(folder, $"data-{name}-{t}"));
                    times[name].Add(clock.Elapsed.TotalSeconds);
                    if (code != 0) Console.Error.WriteLine($"the {name} match ended with code {code}");
                }
            }
            foreach (var (name, list) in times)
                Console.WriteLine($"{Notes:N0} opponent notes {name}: {string.Join(", ", list.Select(s => s.ToString("0.00", CultureInfo.InvariantCulture)))} s (median {Median(list):0.00} s)");
            Console.WriteLine($"piled / spread: {Median(times["piled"]) / Median(times["spread"]):0.00}");
            return 0;
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    private static int Play(string chart, string music, string data)
    {
        var request = new PlayCommand.Request
        {
            ChartFile = chart,
            MusicFile = music,
            Json = true,
            Options = new GameOptions { DataDir = data, Headless = true, AutoPlay = true, BuildContentIfMissing = false },
        };
        return PlayCommand.Run(request, TextWriter.Null, Console.Error, new HeadlessBackend(PlayCommand.HeadlessFrameStep(null), recordDrawing: false));
    }

    // one opponent section of taps walking the lanes, and the player's one note at the end
    private static string Write(string folder, string name, Func<int, double> timeMs)
    {
        var text = new StringBuilder(Notes * 16).Append("{\"song\":{\"notes\":[{\"mustHitSection\":false,\"sectionNotes\":[");
        for (int i = 0; i < Notes; i++)
        {
            if (i > 0) text.Append(',');
            text.Append('[').Append(timeMs(i).ToString("0.##", CultureInfo.InvariantCulture)).Append(',').Append(i % 4).Append(",0]");
        }
        text.Append("]},{\"mustHitSection\":true,\"sectionNotes\":[[").Append((MusicSeconds - 5) * 1000).Append(",0,0]]}]}}");
        string path = Path.Combine(folder, name);
        File.WriteAllText(path, text.ToString());
        return path;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }
}
