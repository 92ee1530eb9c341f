using System.Text.Json;
using Arrowsong.Content.Bundles;
using Arrowsong.Content.Generator;
using Arrowsong.Content.Generator.Catalog;
using Arrowsong.Engine;
using Arrowsong.Engine.Backends;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Match.Stage.Building;
using BenchmarkDotNet.Attributes;

namespace Arrowsong.Benchmarks;

/// <summary>
/// A generated stage (five opponents on a timetable, two crowds, the scrolling clouds, parallax layers): how long
/// building it from its description takes, and one frame with it on screen, which should allocate nothing.
/// Pictures are tiny stand-ins: the builder reads only their headers.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class StageBenchmark
{
    private const string Song = "owl-parliament";

    private GameEngine _engine = null!;
    private StageBundle _bundle = null!;
    private string _dataPath = "";

    [GlobalSetup]
    public void Setup()
    {
        var plan = CatalogPlanner.Plan(ContentBuildOptions.DefaultSeed).Songs.First(s => s.NameJson == Song);
        var stage = PlannedSong.Create(plan).Stage;
        var png = PngEncoder.Encode(4, 4, new byte[4 * 4 * 4]);
        _bundle = new StageBundle(Song, JsonSerializer.Serialize(stage.File), stage.Images.ToDictionary(i => i.Path, _ => png));

        _dataPath = Path.Combine(Path.GetTempPath(), "arrowsong-bench", Guid.NewGuid().ToString("N"));
        _engine = new GameEngine(new HeadlessBackend(1.0 / 60.0, recordDrawing: false), new EngineOptions(_dataPath));
        _engine.Scenes.Register("Stage", 0, _ =>
        {
            new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>().OrthographicSize = 5.4f;
            StageFactory.Build(_bundle);
        });
        _engine.Start("Stage");
        _engine.RunFrames(120); // started, the timetable's first steps taken, the repeats of the tiled layer made
        if (_engine.Rendering.DrawList.Count == 0) throw new InvalidOperationException("The stage draws nothing.");
    }

    /// <summary>The build alone: the copy is switched off before its scripts start, and taken down after the iteration.</summary>
    [Benchmark(Description = "stage build")]
    public void Build()
    {
        var root = StageFactory.Build(_bundle);
        root.SetActive(false);
        EngineObject.Destroy(root);
    }

    [IterationCleanup(Target = nameof(Build))]
    public void TakeDown() => _engine.Step();

    [Benchmark(Description = "frame with a stage")]
    public void Frame() => _engine.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        try { Directory.Delete(_dataPath, recursive: true); } catch (IOException) { }
    }
}
