/*
 * Starts the whole game on a headless backend and checks the road to the menu, a setting changed
 * by clicking, and how launch settings are combined. The two game tests each use a fresh data
 * folder, which holds the log and the stored settings and is deleted once the host is disposed.
 * The settings test needs no host and calls SettingsFile.Load directly on a temporary file.
 */
using Arrowsong.App;
using Arrowsong.Engine.Backends;
using Arrowsong.Engine.Logging;

namespace Arrowsong.Tests.App;

public sealed class StartupTests
{
    [Fact]
    public void The_game_goes_from_preload_through_the_splash_to_the_menu_with_music()
    {
        string data = Path.Combine(Path.GetTempPath(), "arrowsong-tests", Guid.NewGuid().ToString("N"));
        var scenes = new List<string>();
        using var log = new LogCapture();
        using (var host = GameHost.Create(new HeadlessBackend(), new GameOptions { DataDir = data, Seconds = 8, BuildContentIfMissing = false }))
        {
            // Subscribed before Run, so that the very first scene, Preload, is recorded too.
            host.Engine.Scenes.SceneLoaded += (scene, _) => scenes.Add(scene.Name);
            host.Run();
            // The scene and the music are checked inside the block, while the host is still alive.
            Assert.Equal("Menu", host.Engine.Scenes.ActiveScene.Name);
            var music = Arrowsong.Audio.SoundManager.Instance!.music!;
            Assert.True(music.IsPlaying);
            Assert.Equal("menu-theme", music.Clip?.Name);
        }
        Assert.Equal(["Preload", "Main", "Menu"], scenes);
        // the run log names every scene as it loads, in this exact form (it is read outside the game)
        Assert.Equal(scenes.Select(n => "Scene loaded: " + n), log.Messages.Where(m => m.StartsWith("Scene loaded")));
        Assert.True(File.Exists(Path.Combine(data, "logs", "arrowsong.log")));
        Directory.Delete(data, true);
    }

    [Fact]
    public void Clicking_the_music_switch_in_the_menu_mutes_the_music_and_remembers_it()
    {
        string data = Path.Combine(Path.GetTempPath(), "arrowsong-tests", Guid.NewGuid().ToString("N"));
        var backend = new HeadlessBackend();
        using (var host = GameHost.Create(backend, new GameOptions { DataDir = data, BuildContentIfMissing = false }))
        {
            host.Engine.Start("Preload");
            host.Engine.RunUntil(() => Arrowsong.Progress.GlobalData.Instance!.IsInit, 1000);
            host.Engine.RunFrames(2);
            // Settings sits right of centre, 84 canvas units down; in its popup the music switch is the right column's seventh row
            Click(backend, host, new System.Numerics.Vector2(640 + 110, 360 + 84));
            // Gives the popup time to open before a row in it is clicked.
            host.Engine.RunFrames(30);
            // Column and row count from zero, so (1, 6) is the right column's seventh row. The
            // offset is measured from the canvas centre (640, 360) with y pointing up, hence the
            // subtraction below, while pointer positions grow downwards.
            var row = Arrowsong.UI.Menu.SettingsLayout.Row(1, 6);
            Click(backend, host, new System.Numerics.Vector2(640 + row.X, 360 - row.Y));
            var sound = Arrowsong.Audio.SoundManager.Instance!;
            Assert.True(sound.IsMuteMusic);
            Assert.True(sound.music!.Mute);
            Assert.False(sound.IsMuteSound);
        }
        // A second host on the same folder shows that the mute reached the disk; 1 is the stored
        // value for muted.
        using (var host = GameHost.Create(new HeadlessBackend(), new GameOptions { DataDir = data, BuildContentIfMissing = false }))
            Assert.Equal(1, host.Engine.Store.GetInt("music"));
        Directory.Delete(data, true);
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the engine sees the button down before
    /// it sees it up.
    /// </summary>
    private static void Click(HeadlessBackend backend, GameHost host, System.Numerics.Vector2 at)
    {
        backend.PointerDown(at);
        host.Engine.RunFrames(1);
        backend.PointerUp();
        host.Engine.RunFrames(1);
    }

    /// <summary>
    /// A null override leaves the file's value standing, and a given one wins even when it is
    /// false. A file that cannot be parsed does not throw: the result is the override, or false
    /// without one.
    /// </summary>
    [Theory]
    [InlineData("{\"isAutoPlay\": true}", null, true)]
    [InlineData("{\"isAutoPlay\": true}", false, false)]
    [InlineData("not json", true, true)]
    [InlineData("not json", null, false)]
    public void Settings_come_from_the_file_and_the_command_line_wins(string file, bool? overrideAuto, bool expected)
    {
        var path = Path.GetTempFileName();
        File.WriteAllText(path, file);
        using var log = new LogCapture();
        var s = SettingsFile.Load(path, new GameOptions { AutoPlay = overrideAuto });
        Assert.Equal(expected, s.isAutoPlay);
        File.Delete(path);
    }
}
