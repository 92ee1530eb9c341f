/*
 * Checks that F12, sent as a real key press, saves a picture of the window and reports it in a
 * toast. The game loop runs on the test's thread while a driver thread presses the key and then
 * asks the engine to quit. Two events link the threads: one tells the driver that the Main scene
 * has loaded, the other that the screenshot was saved.
 */
using System.Diagnostics;
using Arrowsong.App;
using Arrowsong.App.Folders;
using Arrowsong.Cli;
using Arrowsong.Engine.Objects;
using Arrowsong.Testing;

namespace Arrowsong.Tests.Window;

[WindowLock]
public sealed class ScreenshotKeyWindowTests
{
    /// <summary>F12 pressed through the X server in the real window writes the frame as a PNG, and the toast names it.</summary>
    [KeyboardWindowFact]
    public void F12_saves_the_window_as_a_png_in_the_screenshots_folder()
    {
        string data = Path.Combine(Path.GetTempPath(), "arrowsong-tests", Guid.NewGuid().ToString("N"));
        var options = new GameOptions { DataDir = data, ContentDir = Path.Combine(data, "content"), BuildContentIfMissing = false, Seconds = 60 };
        var backend = WindowBackend.TryCreate(options, out var error);
        Assert.True(backend != null, error);
        string? toast = null;
        using var main = new ManualResetEventSlim();
        using var saved = new ManualResetEventSlim();
        using (var host = GameHost.Create(backend!, options))
        {
            host.Engine.Scenes.SceneLoaded += (scene, _) =>
            {
                if (scene.Name != "Main") return;
                // Subscribed before the driver is released by the next line, so the save cannot
                // happen before anyone listens for it.
                EngineObject.FindFirstObjectByType<ScreenshotKey>()!.Saved += _ => saved.Set();
                main.Set();
            };
            var driver = new Thread(() =>
            {
                var clock = Stopwatch.StartNew();
                main.Wait(TimeSpan.FromSeconds(40));
                Xdotool.Focus("Arrowsong");
                Thread.Sleep(500);
                Xdotool.Run("key", "F12");
                // The 50 s run from the driver's start: if Main took 10 s to load, about 39 s
                // remain here. The floor of zero matters because Wait throws on most negative
                // spans.
                saved.Wait(TimeSpan.FromSeconds(Math.Max(0, 50 - clock.Elapsed.TotalSeconds)));
                host.Engine.RequestQuit();
            }) { IsBackground = true };
            // the toast as the game ends, before its scenes go
            host.Engine.Application.Quitting += () => toast = Arrowsong.UI.CustomNotify.instance?.text?.Text;
            driver.Start();
            host.Run();
            driver.Join(TimeSpan.FromSeconds(10));
        }
        var shots = Directory.GetFiles(Path.Combine(data, GameFolders.ScreenshotFolderName), "arrowsong-*.png");
        var png = File.ReadAllBytes(Assert.Single(shots));
        Assert.True(png.Length > 10_000, "the screenshot is nearly empty");
        // A PNG header holds the width big-endian in bytes 16 to 19: 0, 0, 5, 0 gives 5 * 256 =
        // 1280.
        Assert.Equal(1280, (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19]);
        Assert.Equal("Screenshot saved: " + Path.GetFileName(shots[0]), toast);
        Directory.Delete(data, true);
    }
}
