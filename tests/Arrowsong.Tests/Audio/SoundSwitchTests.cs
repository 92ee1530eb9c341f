/*
 * Checks the component that ties a UI toggle to a stored sound setting, in both directions. The
 * first test stores a value and reads the toggle; the second flips the toggle, then starts another
 * game on the same data folder to see the choice again. Scenes are built by callbacks that hand
 * the new toggle out through a captured variable.
 */
using Arrowsong.Audio;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.UI;

namespace Arrowsong.Tests.Audio;

public sealed class SoundSwitchTests
{
    /// <summary>
    /// The toggle is on exactly when muted and reverse are equal.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]  // nothing stored: music on, a plain toggle shows on
    [InlineData(true, false, false)]  // music muted: a plain toggle shows off
    [InlineData(true, true, true)]    // a reversed toggle shows on while muted
    public void The_toggle_shows_the_stored_setting(bool muted, bool reverse, bool expectOn)
    {
        // Not started yet, so that the setting can be stored before the scene is built and the
        // switch reads it.
        using var g = new GameTest(start: false);
        Toggle? toggle = null;
        g.Scene("Test", 0, _ =>
        {
            toggle = new GameObject("t").AddComponent<Toggle>();
            var e = toggle.GameObject.AddComponent<SoundSwitch>();
            e.setting = SoundSwitch.Setting.Music;
            e.reverse = reverse;
        });
        g.Engine.Store.SetInt("music", muted ? 1 : 0);
        g.Engine.Start("Test");
        g.Frames(1);
        Assert.Equal(expectOn, toggle!.IsOn);
    }

    [Fact]
    public void Switching_writes_the_setting_logs_it_and_survives_a_restart()
    {
        string data = Path.Combine(Path.GetTempPath(), "arrowsong-tests", Guid.NewGuid().ToString("N"));
        Toggle? toggle = null;
        int offs = 0;
        // Runs once for each game, so toggle then refers to the current game's object and not to
        // the disposed one's.
        void Build(Engine.Scenes.Scene _)
        {
            toggle = new GameObject("t").AddComponent<Toggle>();
            var e = toggle.GameObject.AddComponent<SoundSwitch>();
            e.setting = SoundSwitch.Setting.Music;
            e.TurnedOff += () => offs++;
        }
        using (var g = new GameTest(Build, dataPath: data))
        {
            g.Frames(1);
            // Init comes before the flip, as the checks below reach into the manager's music
            // source.
            SoundManager.Instance!.Init();
            toggle!.IsOn = false;
            Assert.True(SoundManager.Instance.IsMuteMusic);
            Assert.True(SoundManager.Instance.music!.Mute);
            Assert.True(g.Log.Contains("toggle Music: False"));
            Assert.Equal(1, offs);
        }
        // Only the data folder links the two games, so a toggle that is off here got its state
        // from disk.
        using (var g = new GameTest(Build, dataPath: data))
        {
            g.Frames(1);
            Assert.False(toggle!.IsOn);
            Assert.True(SoundManager.Instance!.IsMuteMusic);
        }
        Directory.Delete(data, true);
    }
}
