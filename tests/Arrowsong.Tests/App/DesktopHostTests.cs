/*
 * Runs a whole GameHost on a HeadlessBackend, so controllers and keys are simulated and the
 * player's view is read back as the text on the toast. A test first writes what the host must find
 * in the data folder, then calls Host, feeds input to the backend and steps frames before it
 * asserts. The data folder has a fresh name per test instance, and Dispose deletes it after the
 * test's own using declarations have closed the host.
 */
using Arrowsong.App;
using Arrowsong.App.Folders;
using Arrowsong.Engine.Backends;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Logging;
using Arrowsong.UI;

namespace Arrowsong.Tests.App;

/// <summary>The game host's desktop pieces on the headless backend: the player's controller mappings, the controller toasts and F12.</summary>
public sealed class DesktopHostTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "arrowsong-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    private GameHost Host(HeadlessBackend backend)
    {
        // Nothing was ever built in this fresh content folder, and building is switched off, so
        // the host comes up without songs.
        var options = new GameOptions { DataDir = _data, ContentDir = Path.Combine(_data, "content"), BuildContentIfMissing = false };
        var host = GameHost.Create(backend, options);
        host.Engine.Start("Preload");
        host.Engine.RunFrames(3);
        return host;
    }

    /// <summary>
    /// The notifier and its text are dereferenced unchecked, so read this after Host has started
    /// the scene.
    /// </summary>
    private static string Toast => CustomNotify.instance!.text!.Text;

    [Fact]
    public void The_players_mappings_reach_the_backend_and_a_controller_plugged_in_and_out_is_named_on_the_toast()
    {
        Directory.CreateDirectory(_data);
        const string mappings = "# a dance pad the built-in list does not know\n"
            + "03000000790000001100000010010000,Floor Pad,a:b2,b:b1,dpleft:b0,dpdown:b1,dpup:b2,dpright:b3,start:b9,platform:Linux,\n";
        File.WriteAllText(Path.Combine(_data, GameFolders.GamepadMappingsFileName), mappings);
        using var log = new LogCapture();
        var backend = new HeadlessBackend();
        using var host = Host(backend);
        // The file's text arrives whole, comment line included, while the log counts just the one
        // mapping line.
        Assert.Equal([mappings], backend.GamepadMappings);
        Assert.Contains("Gamepads: 1 controller mappings added from 'gamecontrollerdb.txt'.", log.Messages);

        backend.ConnectGamepad(0, "Floor Pad");
        host.Engine.RunFrames(1);
        Assert.Equal("Controller connected: Floor Pad", Toast);
        backend.DisconnectGamepad(0);
        host.Engine.RunFrames(1);
        Assert.Equal("Controller disconnected: Floor Pad", Toast);
    }

    [Fact]
    public void F12_without_a_window_says_on_the_toast_that_nothing_was_saved_and_the_game_goes_on()
    {
        var backend = new HeadlessBackend();
        using var host = Host(backend);
        backend.TapKey(Key.F12);
        host.Engine.RunFrames(2);
        Assert.Equal("Screenshot not saved (see the log).", Toast);
        Assert.True(host.Engine.IsRunning);
        // The existence check comes first because EnumerateFiles throws on a missing folder; an
        // empty folder passes too.
        Assert.False(Directory.Exists(Path.Combine(_data, GameFolders.ScreenshotFolderName)) && Directory.EnumerateFiles(Path.Combine(_data, GameFolders.ScreenshotFolderName)).Any());
    }
}
