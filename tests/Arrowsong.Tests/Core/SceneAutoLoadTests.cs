/*
 * Steps a SceneAutoLoad component through virtual time and checks when the active scene turns from
 * Test to Menu. Loader builds the component inside the Test scene and collects its progress
 * values; at its default step of 0.1 s, a 6 s minimum lasts about 60 frames. The last test sets up
 * its own game, because there the starting scene is also the target.
 */
using Arrowsong.Core;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Tests.Core;

public sealed class SceneAutoLoadTests
{
    private static GameTest Loader(Action<SceneAutoLoad> configure, List<float> progress, double step = 0.1)
    {
        // Start is held back so that Menu is registered before the loader asks for it; this
        // callback, and configure with it, runs only once the engine starts.
        var g = new GameTest(_ =>
        {
            var a = new GameObject("loader").AddComponent<SceneAutoLoad>();
            a.sceneNameToLoad = SceneName.Menu;
            configure(a);
            a.onLoadingProgress += progress.Add;
        }, frameStep: step, start: false);
        g.Scene("Menu", 2, _ => new GameObject("menu"));
        g.Engine.Start("Test");
        return g;
    }

    [Fact]
    public void A_held_load_shows_the_scene_after_the_minimum_time()
    {
        var progress = new List<float>();
        using var g = Loader(a => { a.setActiveAfterLoad = true; a.minLoadingTime = 6; }, progress);
        g.Seconds(5.9);
        Assert.Equal("Test", g.Engine.Scenes.ActiveScene.Name);
        // Brings the run to about 6.4 s, past the 6 s minimum with a few frames to spare for the
        // switch.
        g.Seconds(0.5);
        Assert.Equal("Menu", g.Engine.Scenes.ActiveScene.Name);
        Assert.True(progress[0] < 0.1f);
        Assert.True(progress[^1] >= 1f);
        // Equal to its sorted copy only if progress never fell; repeated values pass.
        Assert.Equal(progress.OrderBy(x => x), progress);
    }

    [Fact]
    public void Skipping_the_minimum_time_shows_the_scene_when_ready()
    {
        var progress = new List<float>();
        SceneAutoLoad? loader = null;
        using var g = Loader(a => { a.setActiveAfterLoad = true; loader = a; }, progress);
        g.Frames(3);
        // The scene build has already assigned loader, as Loader starts the engine before
        // returning.
        loader!.skipMinLoadingTime = true;
        g.Frames(2);
        Assert.Equal("Menu", g.Engine.Scenes.ActiveScene.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_key_or_a_click_lets_a_held_switch_go_when_asked_to(bool click)
    {
        var progress = new List<float>();
        using var g = Loader(a => { a.setActiveAfterLoad = true; a.minLoadingTime = 6; a.skipOnPress = true; }, progress);
        // Only 0.5 s of the 6 s have passed, so a switch within the three frames after the press
        // cannot come from the timer.
        g.Frames(5);
        Assert.Equal("Test", g.Engine.Scenes.ActiveScene.Name);
        if (click) g.Backend.SetButton(Arrowsong.Engine.Input.PointerButton.Left, true);
        else g.Backend.PressKey(Arrowsong.Engine.Input.Key.Escape);
        g.Frames(3);
        Assert.Equal("Menu", g.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_target_already_loaded_without_reload_does_nothing()
    {
        int builds = 0;
        using var g = new GameTest(start: false);
        g.Scene("Main", 1, _ =>
        {
            // Loading Main again would run this callback a second time and make builds 2.
            builds++;
            new GameObject("loader").AddComponent<SceneAutoLoad>().sceneNameToLoad = SceneName.Main;
        });
        g.Engine.Start("Main");
        g.Frames(10);
        Assert.Equal(1, builds);
        Assert.True(EngineObject.FindFirstObjectByType<SceneAutoLoad>()!.isLoaded);
    }
}
