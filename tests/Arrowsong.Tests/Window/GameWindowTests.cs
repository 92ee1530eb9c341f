/*
 * Runs the game in a real window for a few seconds and checks that it exits normally in the menu
 * scene and leaves a screenshot of the right size.
 */
using Arrowsong.App;
using Arrowsong.Cli;
using Arrowsong.Engine.Logging;

namespace Arrowsong.Tests.Window;

[WindowLock]
public sealed class GameWindowTests
{
    [WindowFact]
    public void The_game_opens_its_window_and_reaches_the_menu()
    {
        string data = Path.Combine(Path.GetTempPath(), "arrowsong-tests", Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(data, "menu.png");
        // The screenshot at 4.2 s has to fall before the run ends at 4.5 s, or there would be no
        // file to read.
        var options = new GameOptions { DataDir = data, Seconds = 4.5, ScreenshotPath = shot, ScreenshotAt = 4.2, Fps = 0, BuildContentIfMissing = false };
        using var log = new LogCapture();
        var backend = WindowBackend.TryCreate(options, out var error);
        Assert.True(backend != null, error);
        using (var host = GameHost.Create(backend!, options))
        {
            Assert.Equal(0, host.Run());
            Assert.Equal("Menu", host.Engine.Scenes.ActiveScene.Name);
        }
        var png = File.ReadAllBytes(shot);
        Assert.True(png.Length > 10_000, "the screenshot is nearly empty");
        // PNG header: width and height big-endian at bytes 16..23
        Assert.Equal(1280, (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19]);
        // 720 is stored as the bytes 0, 0, 2, 208, that is 2 × 256 + 208.
        Assert.Equal(720, (png[20] << 24) | (png[21] << 16) | (png[22] << 8) | png[23]);
        Directory.Delete(data, true);
    }
}
