using Arrowsong.Engine;
using Arrowsong.Engine.Desktop;
using Arrowsong.Match.Art;
using BenchmarkDotNet.Attributes;

namespace Arrowsong.Benchmarks;

/// <summary>
/// One frame of the 200-note match (<see cref="DenseMatch"/>) in a real window, uncapped and without vsync, with
/// the note art packed into one texture and the renderers grouped by texture, and with both off (every picture its
/// own texture, drawn in age order). Needs a display: run under xvfb-run. Prints the frame's draw counts.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class WindowFrameBenchmark
{
    private GameEngine _engine = null!;
    private string _dataPath = "";

    [Params(false, true)]
    public bool Batched { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        NoteArt.UseAtlas = Batched;
        if (!RaylibBackend.TryCreate(new RaylibBackendOptions { VSync = false, TargetFrameRate = 0 }, out var backend, out string error))
            throw new InvalidOperationException("The window benchmark needs a display: " + error);
        _dataPath = Path.Combine(Path.GetTempPath(), "arrowsong-bench", Guid.NewGuid().ToString("N"));
        _engine = DenseMatch.Start(backend, _dataPath);
        _engine.Rendering.GroupByTexture = Batched;
        _engine.RunFrames(10);
        Console.WriteLine($"// draw counts, batched {Batched}: {_engine.Rendering.LastFrameStats}");
    }

    [Benchmark(Description = "window frame, ~200 notes on screen")]
    public void Frame() => _engine.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        try { Directory.Delete(_dataPath, recursive: true); } catch (IOException) { }
    }
}
