using Arrowsong.Core;
using Arrowsong.Engine;
using Arrowsong.Engine.Backends;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Scenes;

namespace Arrowsong.Tests;

/// <summary>
/// A headless game run: fresh run statics, its own data folder, the start-up steps wired as in the game, a log
/// capture, and scenes registered by the test. Scene "Test" (index 0) is loaded first unless told otherwise.
/// </summary>
public sealed class GameTest : IDisposable
{
    public GameTest(Action<Scene>? build = null, double frameStep = 1.0 / 60.0, bool start = true, string? dataPath = null)
    {
        RunStatics.ResetAll();
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "arrowsong-tests", Guid.NewGuid().ToString("N"));
        OwnsData = dataPath == null;
        Backend = new HeadlessBackend(frameStep, recordDrawing: true);
        Log = new LogCapture();
        Engine = new GameEngine(Backend, new EngineOptions(DataPath));
        Engine.Resources.RegisterValue(ApplicationSetting.ResourceName, Settings);
        Engine.BeforeFirstSceneLoad += ApplicationStart.OnStartBeforeSceneLoad;
        Engine.AfterFirstSceneLoad += ApplicationSetting.Init;
        Engine.AfterFirstSceneLoad += Timer.OnLoad;
        Scene("Test", 0, build);
        if (start) Engine.Start("Test");
    }

    /// <summary>The "Application Setting" asset of this run; set its switches before the first frame.</summary>
    public ApplicationSetting Settings { get; } = new();

    public string DataPath { get; }
    private bool OwnsData { get; }
    public HeadlessBackend Backend { get; }
    public GameEngine Engine { get; }
    public LogCapture Log { get; }

    public void Scene(string name, int index, Action<Scene>? build) => Engine.Scenes.Register(name, index, s => build?.Invoke(s));

    public void Frames(int n) => Engine.RunFrames(n);

    public void Seconds(double s) => Engine.RunSeconds(s);

    /// <summary>Loads a scene (single mode) and steps until it is active.</summary>
    public void LoadScene(string name)
    {
        var op = Engine.Scenes.LoadSceneAsync(name)!;
        Engine.RunUntil(() => op.IsDone, (int)Math.Ceiling(10 / Backend.FrameStep));
    }

    public void Dispose()
    {
        Engine.Dispose();
        Log.Dispose();
        if (OwnsData)
            try { Directory.Delete(DataPath, recursive: true); } catch (IOException) { }
    }
}
