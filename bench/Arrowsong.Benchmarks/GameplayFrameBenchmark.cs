using Arrowsong.Engine;
using Arrowsong.Engine.Backends;
using BenchmarkDotNet.Attributes;

namespace Arrowsong.Benchmarks;

/// <summary>
/// One frame of a match at Hard with about 200 notes on screen (<see cref="DenseMatch"/>): the display, the singers
/// and the camera rig, on the real gameplay scene and the headless backend. Once warm, a frame should allocate
/// nothing.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class GameplayFrameBenchmark
{
    private GameEngine _engine = null!;
    private string _dataPath = "";

    [GlobalSetup]
    public void Setup()
    {
        _dataPath = Path.Combine(Path.GetTempPath(), "arrowsong-bench", Guid.NewGuid().ToString("N"));
        _engine = DenseMatch.Start(new HeadlessBackend(1.0 / 60.0), _dataPath);
    }

    [Benchmark(Description = "gameplay frame, ~200 notes on screen")]
    public void Frame() => _engine.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        try { Directory.Delete(_dataPath, recursive: true); } catch (IOException) { }
    }
}
