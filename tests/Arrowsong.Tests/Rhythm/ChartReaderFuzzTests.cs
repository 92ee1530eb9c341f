using System.Diagnostics;
using System.Text;
using Arrowsong.Rhythm.Chart;
using static Arrowsong.Tests.Rhythm.ChartText;

namespace Arrowsong.Tests.Rhythm;

/// <summary>
/// Mutated charts: the reader gives a result or its own <see cref="ChartFormatException"/>, never another
/// exception, and stays within a time budget whatever the bytes are.
/// </summary>
public sealed class ChartReaderFuzzTests
{
    private const int Charts = 6000;

    // fragments a hostile or careless editor might leave: bad escapes, lone surrogates, invalid UTF-8,
    // deep nesting, numbers out of range, BOMs in the middle
    private static readonly byte[][] Fragments =
    [
        "\"\\ud800\""u8.ToArray(), "\"\\udfff\\ud800\""u8.ToArray(), "\"\\u12\""u8.ToArray(), "\"\\x41\""u8.ToArray(),
        "\"\\"u8.ToArray(), [0x22, 0xFF, 0xFE, 0x22], [0x22, 0xC3, 0x22], [0x22, 0xED, 0xA0, 0x80, 0x22], [0xEF, 0xBB, 0xBF],
        "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[["u8.ToArray(),
        "3.4e35"u8.ToArray(), "-3.4e35"u8.ToArray(), "1e400"u8.ToArray(), "\"NaN\""u8.ToArray(), "\"-Infinity\""u8.ToArray(),
        "99999999999999999999999"u8.ToArray(), "-0"u8.ToArray(), "null"u8.ToArray(), "true"u8.ToArray(), "{}"u8.ToArray(),
        "[]"u8.ToArray(), "\"sectionNotes\""u8.ToArray(), "\"mustHitSection\":"u8.ToArray(), ","u8.ToArray(), "]"u8.ToArray(),
        "}"u8.ToArray(), "\"\\u0000\""u8.ToArray(), "\"1,5,0\""u8.ToArray(), "[1000,1,\"\\ud83d\\ude00\"]"u8.ToArray(),
    ];

    private static readonly byte[] Seed = Encoding.UTF8.GetBytes(Chart(
        Section(true, "[1000, 1, 0]", "[2500, 2, 750]", "[3000, -1, \"Change Character\", 0, 0]", "[\" 1,500 \", 0, \"1,500\"]"),
        Section(false, "[4000, 0, 0, \"Fa\\u0064e\"]", "[4100, 5, \"Opponent_Fade\"]", "[4200, 2.0, null]", "[\"+1e3\", 1, true]"),
        "{\"sectionNotes\":[[5000,3,0,\"KNIFE_NOTES\",{\"any\":[1]}]],\"mustHitSection\":true,\"lengthInStep\":16,\"bpm\":120}"));

    [Fact]
    public void Mutated_charts_give_a_result_or_the_readers_own_error()
    {
        var random = new Random(20240611);
        var failures = new List<string>();
        int refused = 0, read = 0;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Charts && failures.Count < 5; i++)
        {
            byte[] chart = Mutate(Seed, random);
            try
            {
                ChartReader.Read(chart, space: 0.1f, keepDocument: i % 2 == 0);
                read++;
            }
            catch (ChartFormatException) { refused++; }
            catch (Exception e)
            {
                failures.Add($"chart {i}: {e.GetType().Name}: {e.Message} ({Convert.ToBase64String(chart)})");
            }
        }
        clock.Stop();

        Assert.Empty(failures);
        Assert.True(read > 100 && refused > 100, $"{read} read, {refused} refused: the mutations should reach both outcomes");
        // generous for a loaded test machine; a reader that goes quadratic on some input blows far past it
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"{Charts} charts took {clock.Elapsed.TotalSeconds:0.0} s");
    }

    private static byte[] Mutate(byte[] seed, Random random)
    {
        var bytes = new List<byte>(seed);
        int steps = 1 + random.Next(4);
        for (int s = 0; s < steps; s++)
        {
            int at = random.Next(bytes.Count + 1);
            switch (random.Next(6))
            {
                case 0: // flip one byte
                    if (at < bytes.Count) bytes[at] = (byte)random.Next(256);
                    break;
                case 1: // drop a run
                    if (at < bytes.Count) bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(12)));
                    break;
                case 2: // insert a fragment
                case 3:
                    bytes.InsertRange(at, Fragments[random.Next(Fragments.Length)]);
                    break;
                case 4: // replace a value-sized run with a fragment
                    if (at < bytes.Count) bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(6)));
                    bytes.InsertRange(Math.Min(at, bytes.Count), Fragments[random.Next(Fragments.Length)]);
                    break;
                case 5: // cut the file short
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
            }
        }
        return bytes.ToArray();
    }
}
