/*
 * Drives sprite animation through a test engine whose clock moves 0.1 s per frame, so changes can
 * be checked at exact frames. Each test builds its object in the engine's setup callback, keeps
 * the component in an outer variable, then alternates calls on it with t.Frames(n) and looks at
 * the target renderer.
 */
using Arrowsong.Engine.Animation;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Engine.Tests;

public sealed class AnimationTests
{
    private static Sprite S(string name) => Sprite.FromTexture(Texture2D.White, name: name);

    [Fact]
    public void The_pose_parameter_picks_the_sprite_and_a_trigger_plays_once_on_the_game_clock()
    {
        Animator? a = null;
        var poses = Enumerable.Range(0, 9).Select(i => (Sprite?)S("pose" + i)).ToArray();
        using var t = new TestEngine(_ =>
        {
            var go = new GameObject("singer");
            go.AddComponent<SpriteRenderer>();
            a = go.AddComponent<Animator>();
        }, frameStep: 0.1);
        a!.Controller = new AnimatorController("first", poses).WithTrigger("Custom 1", S("bow"), 0.5f);
        // Read straight after each setter with no frame run in between, so parameters and triggers
        // must take effect at once.
        string Shown() => a.Target!.Sprite!.Name;

        Assert.Equal("pose0", Shown());
        a.SetFloat("Clip", 3);
        Assert.Equal("pose3", Shown());
        a.SetFloat("Clip", 42);                    // out of range: the last pose
        Assert.Equal("pose8", Shown());
        a.SetTrigger("Custom 1");
        Assert.Equal("bow", Shown());
        Timing.Time.TimeScale = 0;
        t.Frames(10);
        Assert.Equal("bow", Shown());              // the game clock is stopped
        Timing.Time.TimeScale = 1;
        // Six frames make 0.6 s, past the trigger's 0.5 s, so the pose chosen by Clip returns.
        t.Frames(6);
        Assert.Equal("pose8", Shown());
        a.SetTrigger("no such trigger");
        Assert.Equal("pose8", Shown());

        a.Controller = new AnimatorController("second", [S("other0"), S("other1")]);
        Assert.Equal("other1", Shown());           // the parameter carries over to the new controller
    }

    [Fact]
    public void A_frame_animation_plays_its_frames_then_hides()
    {
        FrameAnimation? f = null;
        using var t = new TestEngine(_ =>
        {
            var go = new GameObject("spark");
            go.AddComponent<SpriteRenderer>();
            f = go.AddComponent<FrameAnimation>().Add("animation", [S("a"), S("b"), S("c")], fps: 10);
        }, frameStep: 0.1);
        Assert.True(f!.Play("animation"));
        Assert.False(f.Play("missing"));
        // At 10 fps a sprite lasts one engine frame: b shows after one, and the animation is over
        // after three. The refused Play must not disturb it.
        t.Frames(1);
        Assert.Equal("b", f.Target!.Sprite!.Name);
        t.Frames(2);
        Assert.Null(f.Playing);
        Assert.False(f.Target.Enabled);
    }
}
