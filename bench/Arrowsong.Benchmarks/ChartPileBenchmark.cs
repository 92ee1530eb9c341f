using System.Text;
using Arrowsong.Rhythm.Chart;
using BenchmarkDotNet.Attributes;

namespace Arrowsong.Benchmarks;

/// <summary>
/// Reading 100,000 opponent notes piled at one moment (refused: the reader finds the pile and says so) against the
/// same count spread 0.25 ms apart (read and sorted, a chart the game plays): a pile must cost no more than that.
/// The 10,000-note chart of <see cref="ChartReadBenchmark"/> shows what looking for piles adds to an ordinary read.
/// </summary>
[MemoryDiagnoser]
public class ChartPileBenchmark
{
    private const int Entries = 100_000;

    private byte[] _stacked = [];
    private byte[] _spread = [];
    private byte[] _ordinary = [];

    [GlobalSetup]
    public void Setup()
    {
        _stacked = Chart(_ => "5000");
        _spread = Chart(i => (2000 + i * 0.25).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
        _ordinary = Encoding.UTF8.GetBytes(ChartReadBenchmark.Generate(10_000, seed: 42));
        if (Spread() != Entries + 1) throw new InvalidOperationException("The spread chart did not read whole.");
        if (Stacked() == 0) throw new InvalidOperationException("The stacked chart was read; it should be refused.");
    }

    [Benchmark(Baseline = true, Description = "100,000 spread 0.25 ms apart: read")]
    public int Spread() => ChartReader.Read(_spread).Notes.Count;

    [Benchmark(Description = "100,000 at one moment: refused")]
    public int Stacked()
    {
        try
        {
            ChartReader.Read(_stacked);
            return 0;
        }
        catch (ChartFormatException e) { return e.Message.Length; }
    }

    [Benchmark(Description = "10,000-note chart of chords, holds and actions: read")]
    public int Ordinary() => ChartReader.Read(_ordinary).Notes.Count;

    // one opponent section of taps on lane 0, and the player's one note after them
    private static byte[] Chart(Func<int, string> time)
    {
        var sb = new StringBuilder(Entries * 16);
        sb.Append("{\"song\":{\"notes\":[{\"mustHitSection\":false,\"sectionNotes\":[");
        for (int i = 0; i < Entries; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append('[').Append(time(i)).Append(",0,0]");
        }
        sb.Append("]},{\"mustHitSection\":true,\"sectionNotes\":[[30000,0,0]]}]}}");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }
}
