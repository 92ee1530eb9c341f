using Arrowsong.Engine.Desktop;
using Arrowsong.Engine.Logging;

namespace Arrowsong.Engine.Tests.Window;

/// <summary>An engine on the real window (uncapped, no vsync) with its own data folder and a log capture.</summary>
public sealed class WindowEngine : IDisposable
{
    public WindowEngine(Action<Scenes.Scene> build)
    {
        DataPath = Path.Combine(Path.GetTempPath(), "arrowsong-window-tests", Guid.NewGuid().ToString("N"));
        Log = new LogCapture();
        var options = new RaylibBackendOptions { Title = "Arrowsong window test", VSync = false, TargetFrameRate = 0 };
        Assert.True(RaylibBackend.TryCreate(options, out var backend, out var error), error);
        Backend = backend;
        Engine = new GameEngine(Backend, new EngineOptions(DataPath));
        Engine.Scenes.Register("Test", 0, build);
        Engine.Start("Test");
    }

    public string DataPath { get; }
    public RaylibBackend Backend { get; }
    public GameEngine Engine { get; }
    public LogCapture Log { get; }

    /// <summary>
    /// Runs a few frames and returns the screenshot taken after them. It is kept beside the test assembly
    /// (window-shots/NAME.png) for a person to look at.
    /// </summary>
    public Picture Screenshot(string name, int frames = 5)
    {
        Engine.RunFrames(frames);
        var path = Path.Combine(AppContext.BaseDirectory, "window-shots", name + ".png");
        Assert.True(Backend.SaveScreenshot(path));
        return Picture.Load(path);
    }

    public void Dispose()
    {
        Engine.Dispose();
        Log.Dispose();
        try { Directory.Delete(DataPath, recursive: true); } catch (IOException) { }
    }
}
