using Arrowsong.App;
using Arrowsong.Engine.Platform;

namespace Arrowsong.Tests.App;

/// <summary>The window comes back where the player left it, through the settings file, on the headless stand-in window.</summary>
public sealed class WindowMemoryTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "arrowsong-tests", Guid.NewGuid().ToString("N"));
    private string SettingsFile => Path.Combine(_data, PlayerSettingsFile.FileName);

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    // a run whose window opens at the default place on the given displays, with the settings put into effect
    private GameTest Run(params MonitorArea[] monitors)
    {
        var g = new GameTest(dataPath: _data, start: false);
        g.Backend.Window = new WindowPlacement(320, 180, 1280, 720, 0);
        if (monitors.Length > 0)
        {
            g.Backend.Monitors.Clear();
            g.Backend.Monitors.AddRange(monitors);
        }
        // as the game's host does: full screen from the file too
        SettingsApplier.Install(g.Engine, SettingsFile, null, frameCapFromRun: true);
        g.Engine.Start("Test");
        g.Frames(1);
        return g;
    }

    [Fact]
    public void The_place_the_player_left_the_window_at_is_kept_and_comes_back_with_full_screen_on_its_display()
    {
        var left = new WindowPlacement(-1100, 60, 1000, 640, 1);
        MonitorArea[] two = [new(0, 0, 1920, 1080), new(-1280, 0, 1280, 1024)];
        using (var g = Run(two))
        {
            g.Backend.Window = left; // dragged and resized onto the second display
            g.Engine.Fullscreen = true;
            g.Frames(1);
        }
        Assert.Contains("\"monitor\": 1", File.ReadAllText(SettingsFile));

        using (var g = Run(two))
        {
            Assert.Equal(left, g.Backend.Window);
            Assert.True(g.Engine.Fullscreen);
        }
    }

    [Fact]
    public void A_place_off_every_display_is_brought_back_onto_one()
    {
        using (var g = Run())
            g.Backend.Window = new WindowPlacement(2500, 200, 800, 450, 0); // a display since unplugged

        using (var g = Run())
            Assert.Equal(new WindowPlacement(560, 315, 800, 450, 0), g.Backend.Window);
    }
}
