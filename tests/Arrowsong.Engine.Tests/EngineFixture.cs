/*
 * Gives each test a complete engine on a headless backend that records its drawing and moves time
 * by a fixed step per frame.
 */
using Arrowsong.Engine;
using Arrowsong.Engine.Backends;
using Arrowsong.Engine.Logging;

namespace Arrowsong.Engine.Tests;

/// <summary>A headless engine with its own data folder and a log capture; one scene "Test" is loaded.</summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine(Action<Scenes.Scene>? build = null, double frameStep = 1.0 / 60.0, bool start = true)
    {
        // A new folder name for each instance keeps tests from seeing each other's saved data.
        DataPath = Path.Combine(Path.GetTempPath(), "arrowsong-tests", Guid.NewGuid().ToString("N"));
        Backend = new HeadlessBackend(frameStep, recordDrawing: true);
        Log = new LogCapture();
        Engine = new GameEngine(Backend, new EngineOptions(DataPath));
        Engine.Scenes.Register("Test", 0, s => build?.Invoke(s));
        if (start) Engine.Start("Test");
    }

    public string DataPath { get; }
    public HeadlessBackend Backend { get; }
    public GameEngine Engine { get; }
    public LogCapture Log { get; }

    public void Frames(int n) => Engine.RunFrames(n);

    public void Dispose()
    {
        // The engine goes first, while the log still listens and before its folder is deleted; a
        // folder that is missing or in use is left alone.
        Engine.Dispose();
        Log.Dispose();
        try { Directory.Delete(DataPath, recursive: true); } catch (IOException) { }
    }
}
