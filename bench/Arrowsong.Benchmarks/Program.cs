/*
 * Picks what to run by the first argument: a known measurement name hands the remaining arguments
 * to that run and returns its exit code. Anything else, no arguments included, goes unchanged to
 * BenchmarkDotNet's switcher, after which the exit code is 0.
 */
using BenchmarkDotNet.Running;

namespace Arrowsong.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        // a measurement run, not a benchmark: the made charts against the generated songs' scores
        if (args.Length > 0 && args[0] == "chart-accuracy") return ChartAccuracy.Run(args[1..]);
        if (args.Length > 0 && args[0] == "onset-plot") return OnsetPlot.Run(args[1..]);
        if (args.Length > 0 && args[0] == "trickle-load") return TrickleLoad.Run(args[1..]);
        if (args.Length > 0 && args[0] == "raw-replay") return RawReplay.Run(args[1..]);
        if (args.Length > 0 && args[0] == "note-pile") return NotePileMatch.Run(args[1..]);
        if (args.Length > 0 && args[0] == "qoa-quality") return QoaQuality.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
