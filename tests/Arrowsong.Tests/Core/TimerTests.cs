/*
 * Checks Timer.DelayedCall frame by frame: the order of calls, the clock they run on, which ones
 * outlive a scene unload, and what follows a failing call or a quit. GameTest must come first in
 * each test, because its constructor resets the run statics and hooks Timer.OnLoad into the engine
 * start.
 */
using Arrowsong.Core;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Timing;

namespace Arrowsong.Tests.Core;

public sealed class TimerTests
{
    private sealed class Caller : Component
    {
        public readonly List<string> Seen = new();
        public bool Asked;
        protected override void Update()
        {
            // Update runs every frame; without this guard the second frame would queue the pair
            // again.
            if (Asked) return;
            Asked = true;
            Timer.DelayedCall(0, () => Seen.Add("one"));
            Timer.DelayedCall(0, () => Seen.Add("two"));
        }
    }

    [Fact]
    public void Zero_delay_calls_run_by_the_next_frame_in_order()
    {
        Caller? c = null;
        using var g = new GameTest(_ => c = new GameObject("c").AddComponent<Caller>());
        g.Frames(1);   // asked during this frame's update; the timer was made after the updates
        g.Frames(1);
        Assert.Equal(new[] { "one", "two" }, c!.Seen);
    }

    [Fact]
    public void Delayed_calls_run_on_real_time_while_the_game_clock_is_stopped()
    {
        using var g = new GameTest(frameStep: 0.1);
        // A timer counting scaled time would stand still from here and never reach its 3 s; the
        // checks sit on either side, at 2.9 s and 3.2 s.
        Time.TimeScale = 0;
        bool ran = false;
        Timer.DelayedCall(3f, () => ran = true);
        g.Seconds(2.9);
        Assert.False(ran);
        g.Seconds(0.3);
        Assert.True(ran);
    }

    [Fact]
    public void Flagged_calls_are_dropped_at_a_scene_unload_and_others_survive()
    {
        using var g = new GameTest();
        g.Scene("Other", 1, null);
        var seen = new List<string>();
        Timer.DelayedCall(0.5f, () => seen.Add("kept"));
        // The last argument ties the call to the current scene; the call above leaves it out and
        // so survives.
        Timer.DelayedCall(0.5f, () => seen.Add("dropped-1"), true);
        Timer.DelayedCall(0.5f, () => seen.Add("dropped-2"), true);
        // One frame is 1/60 s, far below the 0.5 s delay, so all three calls are still pending
        // when the load begins.
        g.Frames(1);
        g.LoadScene("Other");
        g.Seconds(1);
        Assert.Equal(new[] { "kept" }, seen);
    }

    [Fact]
    public void A_failing_call_is_removed_and_the_rest_wait_a_frame()
    {
        using var g = new GameTest();
        var seen = new List<string>();
        Timer.DelayedCall(0, () => throw new InvalidOperationException("bad call"));
        Timer.DelayedCall(0, () => seen.Add("after"));
        g.Frames(1);
        // Both calls were due in this frame, but the exception ended the pass before the second
        // one was reached.
        Assert.Empty(seen);
        Assert.True(g.Log.Contains("bad call"));
        g.Frames(1);
        Assert.Equal(new[] { "after" }, seen);
        g.Frames(3);
        // Three more frames without a second log entry show that the failing call is not retried.
        Assert.Equal(1, g.Log.Count("bad call"));
    }

    [Fact]
    public void No_calls_run_once_the_application_quits()
    {
        var g = new GameTest();
        bool ran = false;
        g.Engine.RequestQuit();
        // The request is acted on as the frame runs, so step one before reading IsQuitting.
        g.Frames(1);
        Assert.True(Timer.IsQuitting);
        Timer.DelayedCall(0, () => ran = true);
        Assert.False(ran);
        g.Dispose();
    }
}
