/*
 * Sets the time scale and steps the engine to see which clock a tween or delayed call follows.
 * Each frame adds 0.1 s of real time, and 0.1 s times the scale of game time. The checks sit on
 * both sides of the due moment, one frame before it and on it, so running early fails as well as
 * running late.
 */
using System.Numerics;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Timing;
using Arrowsong.Engine.Tweens;

namespace Arrowsong.Engine.Tests.Tweens;

/// <summary>Game-clock tweens stop with the time scale; real-time tweens and delayed calls do not.</summary>
public sealed class TweenClockTests
{
    private const double Step = 0.1; // seconds per frame

    [Theory]
    [InlineData(1f, false, 5f)]
    [InlineData(0f, false, 0f)]
    [InlineData(0.5f, false, 2.5f)]
    [InlineData(0f, true, 5f)]
    [InlineData(0.5f, true, 5f)]
    public void A_tween_advances_on_its_own_clock(float timeScale, bool realTime, float expectedX)
    {
        using var t = new TestEngine(frameStep: Step);
        var box = new GameObject("box").Transform;
        Time.TimeScale = timeScale;
        box.TweenMoveX(10f, 1f).WithEase(Ease.Linear).WithRealTime(realTime);
        t.Frames(5);
        // Five frames are 0.5 s of real time. At scale 0.5 the game clock has only reached 0.25 s,
        // so x is 2.5, while a real-time tween is at 5.
        Assert.Equal(expectedX, box.Position.X, 3);
    }

    [Fact]
    public void A_real_time_delayed_call_made_during_a_pause_runs_on_time()
    {
        //  pause (time scale 0)
        //  real: 0 ───────── 2.9 ─ 3.0
        //  call: asked ──────  no ─ runs
        using var t = new TestEngine(frameStep: Step);
        Time.TimeScale = 0f;
        double? ranAt = null;
        // No clock is named here, so this also pins real time as the default for delayed calls.
        Tweener.DelayedCall(3f, () => ranAt = Time.RealElapsedAsDouble);
        t.Frames(29);
        Assert.Null(ranAt);
        t.Frames(1);
        Assert.Equal(3.0, ranAt!.Value, 3);
    }

    [Fact]
    public void A_game_time_delayed_call_waits_out_the_pause()
    {
        using var t = new TestEngine(frameStep: Step);
        int runs = 0;
        Tweener.DelayedCall(1f, () => runs++, realTime: false);
        t.Frames(5);
        Time.TimeScale = 0f;
        t.Frames(20);
        Assert.Equal(0, runs);
        Time.TimeScale = 1f;
        // 0.5 s before the pause and 0.4 s after it make 0.9 s of game time; the next frame
        // completes the second.
        t.Frames(4);
        Assert.Equal(0, runs);
        t.Frames(1);
        Assert.Equal(1, runs);
        // Ten more frames show that the call is not repeated.
        t.Frames(10);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_delay_holds_the_start_value_and_the_start_callback()
    {
        using var t = new TestEngine(frameStep: Step);
        var box = new GameObject("box").Transform;
        bool started = false;
        box.TweenMove(new Vector2(10, 0), 1f).WithEase(Ease.Linear).WithDelay(0.5f).WhenStarted(() => started = true);
        t.Frames(4);
        Assert.False(started);
        Assert.Equal(0f, box.Position.X);
        // Ten frames in all are 1.0 s. Less the 0.5 s delay, the move is half done, at 5.
        t.Frames(6);
        Assert.True(started);
        Assert.Equal(5f, box.Position.X, 3);
    }
}
