/*
 * Checks loop arithmetic: where a looping tween stands after a given time, how many loops it
 * reports and when it completes. The tests step a TestEngine by 0.1 s frames and compare position
 * and callback counts with values worked out from the elapsed time. They cover finite and endless
 * loops, and a single frame long enough to hold many loops.
 */
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Tweens;

namespace Arrowsong.Engine.Tests.Tweens;

/// <summary>A linear 0 → 10 over 1 s, three loops: where it stands at known times.</summary>
public sealed class TweenLoopTests
{
    private const double Step = 0.1;

    //  time:      0      1      2      3
    //  restart:   0 ─→10 0 ─→10 0 ─→10
    //  yo-yo:     0 ─→10 ─→ 0 ──→ 10
    [Theory]
    [InlineData(LoopType.Restart, 5, 5f)]
    [InlineData(LoopType.Restart, 12, 2f)]
    [InlineData(LoopType.Restart, 22, 2f)]
    [InlineData(LoopType.Restart, 40, 10f)]
    [InlineData(LoopType.YoYo, 12, 8f)]
    [InlineData(LoopType.YoYo, 22, 2f)]
    [InlineData(LoopType.YoYo, 28, 8f)]
    [InlineData(LoopType.YoYo, 40, 10f)]
    public void Loops_restart_or_run_back_and_forth(LoopType type, int frames, float expected)
    {
        using var t = new TestEngine(frameStep: Step);
        var box = new GameObject("box").Transform;
        int loops = 0, completions = 0;
        box.TweenMoveX(10f, 1f).WithEase(Ease.Linear).WithLoops(3, type)
            .WhenLoopCompleted(() => loops++).WhenCompleted(() => completions++);
        t.Frames(frames);
        Assert.Equal(expected, box.Position.X, 3);
        // The small addend keeps a product just under a whole number from truncating to one loop
        // too few; the cap holds 40 frames, or 4 s, at three loops.
        int expectedLoops = Math.Min(3, (int)(frames * Step + 1e-6));
        Assert.Equal(expectedLoops, loops);
        Assert.Equal(frames >= 30 ? 1 : 0, completions);
    }

    [Fact]
    public void An_even_yoyo_ends_where_it_started()
    {
        using var t = new TestEngine(frameStep: Step);
        var box = new GameObject("box").Transform;
        // A start other than 0 shows that the way back ends at the tween's own start.
        box.Position = new(3f, 0f);
        var tween = box.TweenMoveX(10f, 0.5f).WithLoops(2, LoopType.YoYo);
        t.Frames(10);
        Assert.False(tween.IsAlive);
        Assert.Equal(3f, box.Position.X);
    }

    [Fact]
    public void An_endless_loop_never_completes_on_its_own_and_Complete_ends_it_at_the_end_value()
    {
        using var t = new TestEngine(frameStep: Step);
        var box = new GameObject("box").Transform;
        bool completed = false;
        var tween = box.TweenMoveX(10f, 1f).WithEase(Ease.Linear).WithLoops(Tween.Endless, LoopType.YoYo)
            .WhenCompleted(() => completed = true);
        t.Frames(1000);
        Assert.True(tween.IsPlaying);
        Assert.Equal(100, tween.CompletedLoops);
        // 100 s make 100 loops, an even number, so the yo-yo is back at its start.
        Assert.Equal(0f, box.Position.X, 3);
        // Completing goes to the end value, although the loop count just reached would leave a
        // yo-yo at 0.
        tween.Complete();
        Assert.True(completed);
        Assert.Equal(10f, box.Position.X);
        Assert.False(tween.IsAlive);
    }

    [Fact]
    public void A_long_frame_reports_every_loop_it_passed()
    {
        using var t = new TestEngine(frameStep: Step);
        var box = new GameObject("box").Transform;
        int loops = 0;
        box.TweenMoveX(10f, 0.05f).WithLoops(Tween.Endless).WithRealTime().WhenLoopCompleted(() => loops++);
        t.Backend.NextFrameExtra = 0.9; // one frame of a whole second
        t.Frames(1);
        // 0.1 s plus the extra 0.9 s is 1 s, which holds 20 loops of 0.05 s.
        Assert.Equal(20, loops);
    }
}
