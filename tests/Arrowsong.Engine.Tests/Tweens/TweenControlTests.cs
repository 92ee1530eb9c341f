/*
 * Checks how running tweens respond to being killed, completed, rewound, restarted, sought, paused
 * or addressed by id or by target. Each test makes its own TestEngine, builds boxes at the origin,
 * starts tweens and moves time on by a counted number of 0.1 s frames, then compares the box's
 * values and the callback counts with arithmetic done by hand. Linear easing is set wherever a
 * value part way matters, since only then is the position proportional to elapsed time. Calls
 * gathers the callback counts, and RoundedTriple absorbs float error where three positions are
 * compared at once.
 */
using System.Numerics;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Tweens;

namespace Arrowsong.Engine.Tests.Tweens;

public sealed class TweenControlTests
{
    /// <summary>
    /// Seconds per frame, so ten frames play a one-second tween; the frame counts and expected
    /// values below depend on it.
    /// </summary>
    private const double Step = 0.1;

    private sealed class Calls
    {
        public int Completed, Killed, Loops, Started;

        /// <summary>
        /// Hands back the tween with its own type, so a test can wrap a whole fluent chain and
        /// still keep the result. Counts add up over all tweens watched by one instance.
        /// </summary>
        public T Watch<T>(T tween) where T : Tween => tween
            .WhenCompleted(() => Completed++).WhenKilled(() => Killed++)
            .WhenLoopCompleted(() => Loops++).WhenStarted(() => Started++);
    }

    private static Transform Box(string name = "box") => new GameObject(name).Transform;

    [Fact]
    public void Kill_without_completion_leaves_the_value_where_it_is_and_skips_the_completion()
    {
        using var t = new TestEngine(frameStep: Step);
        var box = Box();
        var calls = new Calls();
        var tween = calls.Watch(box.TweenMoveX(10f, 1f).WithEase(Ease.Linear));
        t.Frames(3);
        tween.Kill();
        t.Frames(10);
        // Three frames are 0.3 s of a linear 0 to 10, so x is 3; the ten frames after the kill
        // would have carried a live tween to the end.
        Assert.Equal(3f, box.Position.X, 3);
        Assert.Equal((0, 1), (calls.Completed, calls.Killed));
        Assert.False(tween.IsAlive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Complete_jumps_to_the_end_and_runs_the_completion_once(bool throughKill)
    {
        using var t = new TestEngine(frameStep: Step);
        var box = Box();
        var calls = new Calls();
        // Stopped 0.3 s into the first of two loops, so completing has to report both loops, not
        // just the one in progress.
        var tween = calls.Watch(box.TweenMoveX(10f, 1f).WithLoops(2));
        t.Frames(3);
        if (throughKill) tween.Kill(complete: true); else tween.Complete();
        t.Frames(20);
        Assert.Equal(10f, box.Position.X);
        // A tween that isn't kept also dies when it completes, hence one kill on either path.
        Assert.Equal((1, 1, 2), (calls.Completed, calls.Killed, calls.Loops));
    }

    [Fact]
    public void Rewind_restores_the_start_and_pauses_and_restart_plays_again()
    {
        using var t = new TestEngine(frameStep: Step);
        var box = Box();
        // Starting from 2 rather than the default 1 shows that a rewind restores the value the
        // tween found.
        box.Transform.LocalScale = new Vector2(2f);
        var calls = new Calls();
        var tween = calls.Watch(box.TweenScale(4f, 1f).WithEase(Ease.Linear).WithDelay(0.2f));
        t.Frames(7); // 0.5 s into the scale
        // 0.7 s less the 0.2 s delay is half of the run: 2 + (4 - 2) × 0.5 = 3.
        Assert.Equal(3f, box.LocalScale.X, 3);

        tween.Rewind();
        Assert.Equal(2f, box.LocalScale.X);
        t.Frames(5);
        Assert.Equal(2f, box.LocalScale.X);
        Assert.False(tween.IsPlaying);

        tween.Restart();
        t.Frames(2); // the delay again
        Assert.Equal(2f, box.LocalScale.X, 3);
        t.Frames(10);
        Assert.Equal(4f, box.LocalScale.X);
        // The first run was rewound before its end, so only the second completes, but both raise
        // the start callback.
        Assert.Equal((1, 2), (calls.Completed, calls.Started));
    }

    [Fact]
    public void Restart_from_current_takes_the_start_afresh_so_a_kept_tween_turned_back_midway_never_jumps()
    {
        using var t = new TestEngine(frameStep: Step);
        var box = Box();
        // Both tweens are kept because a completed one would otherwise die and could not be
        // restarted.
        var there = box.TweenMoveX(10f, 1f).WithEase(Ease.Linear).KeepAfterComplete();
        var back = box.TweenMoveX(0f, 1f).WithEase(Ease.Linear).KeepAfterComplete();
        // Paused before any frame runs, so the two tweens never write x at the same time.
        back.Pause();
        // One frame beyond the nominal ten, so rounding in the summed steps can't leave the tween
        // just short of its end.
        t.Frames(11);
        Assert.Equal(10f, box.LocalPosition.X, 3);

        there.Pause();
        back.RestartFromCurrent(); // from 10 back to 0
        t.Frames(5); // half way
        Assert.Equal(5f, box.LocalPosition.X, 1);

        back.Pause();
        there.RestartFromCurrent(); // from 5, not from 0 where it first started
        Assert.Equal(5f, box.LocalPosition.X, 1);
        t.Frames(5);
        // Half way from 5 to 10 is 7.5; a start remembered as 0 would give 5 here.
        Assert.Equal(7.5f, box.LocalPosition.X, 1);
        t.Frames(6);
        Assert.Equal(10f, box.LocalPosition.X, 3);
        Assert.True(there.IsAlive);
    }

    [Fact]
    public void Seek_moves_to_a_time_and_pause_play_hold_and_continue()
    {
        using var t = new TestEngine(frameStep: Step);
        var box = Box();
        var tween = box.TweenMoveY(10f, 2f).WithEase(Ease.Linear);
        tween.Seek(1.5f);
        // The seek writes at once, with no frame run: 1.5 s of 2 s is 0.75 × 10 = 7.5. It also
        // leaves the tween paused.
        Assert.Equal(7.5f, box.Position.Y, 3);
        Assert.False(tween.IsPlaying);
        tween.Play();
        t.Frames(2);
        Assert.Equal(8.5f, box.Position.Y, 3);
        tween.Pause();
        t.Frames(3);
        Assert.Equal(8.5f, box.Position.Y, 3);
    }

    [Fact]
    public void A_kept_tween_can_be_rewound_and_replayed_by_id_after_it_completed()
    {
        // an authored show animation: made paused, played, rewound on hide, played again on the next show
        using var t = new TestEngine(frameStep: Step);
        var panel = Box("panel");
        var calls = new Calls();
        var show = calls.Watch(panel.TweenMoveY(5f, 0.5f).WithDelay(0.2f).WithId("show").KeepAfterComplete());
        // Pausing straight after creation holds the delay too, so the full 0.2 s is still to come
        // when Play is called.
        show.Pause();
        t.Frames(3);
        Assert.Equal(0f, panel.Position.Y);

        Tweener.Play("show");
        t.Frames(10);
        Assert.Equal(5f, panel.Position.Y);
        Assert.True(show.IsComplete);
        // A kept tween stays registered under its id after completing, which is what lets the
        // calls by id below find it.
        Assert.Equal(1, Tweener.CountOf("show"));

        Tweener.Rewind("show");
        Assert.Equal(0f, panel.Position.Y);
        Tweener.Play("show");
        t.Frames(1);
        Assert.Equal(0f, panel.Position.Y); // the delay runs again
        t.Frames(9);
        Assert.Equal(5f, panel.Position.Y);
        // One completion for each showing, and no kill, because completing does not end a kept
        // tween.
        Assert.Equal((2, 0), (calls.Completed, calls.Killed));
    }

    [Fact]
    public void Global_controls_by_id_touch_only_the_tweens_with_that_id()
    {
        using var t = new TestEngine(frameStep: Step);
        var a = Box("a");
        var b = Box("b");
        var c = Box("c");
        a.TweenMoveX(10f, 1f).WithEase(Ease.Linear).WithId("pulse");
        b.TweenMoveX(10f, 1f).WithEase(Ease.Linear).WithId(new string("pulse".AsSpan())); // equal, not the same string
        c.TweenMoveX(10f, 1f).WithEase(Ease.Linear).WithId("other");
        t.Frames(5);
        Assert.Equal(2, Tweener.CountOf("pulse"));

        // The controls by id return how many tweens they reached.
        Assert.Equal(2, Tweener.Rewind("pulse"));
        Assert.Equal((0f, 0f, 5f), (a.Position.X, b.Position.X, c.Position.X), new RoundedTriple());
        Assert.False(Tweener.IsPlaying("pulse"));
        Assert.True(Tweener.IsPlaying("other"));

        Tweener.Play("pulse");
        t.Frames(2);
        Assert.Equal(2, Tweener.Kill("pulse"));
        t.Frames(3);
        // The pulse pair moved two frames from 0 and froze at 2, while the other ran on untouched
        // for 5 + 2 + 3 frames to 10.
        Assert.Equal((2f, 2f, 10f), (a.Position.X, b.Position.X, c.Position.X), new RoundedTriple());
        Assert.Equal(0, Tweener.CountOf("pulse"));
    }

    [Fact]
    public void Tweens_on_one_object_run_side_by_side_until_killed_by_target()
    {
        using var t = new TestEngine(frameStep: Step);
        var box = Box();
        var other = Box("other");
        box.TweenMoveX(10f, 1f).WithEase(Ease.Linear);
        box.TweenMoveY(-10f, 1f).WithEase(Ease.Linear);
        // same property: both run; the later one read its start (1) after the first had moved, and writes last
        box.TweenMoveX(20f, 1f).WithEase(Ease.Linear);
        other.TweenMoveX(10f, 1f).WithEase(Ease.Linear);
        t.Frames(5);
        // At 0.5 s the later x tween stands at 1 + (20 - 1) × 0.5 = 10.5 and overwrites the 5 of
        // the first one.
        Assert.Equal(new Vector2(10.5f, -5f), box.Position);
        Assert.Equal(3, Tweener.CountOf(box));

        Assert.Equal(3, box.KillTweens());
        t.Frames(5);
        Assert.Equal(new Vector2(10.5f, -5f), box.Position);
        Assert.Equal(10f, other.Position.X, 3);
    }

    [Fact]
    public void Tweens_made_or_killed_in_callbacks_take_effect_safely()
    {
        using var t = new TestEngine(frameStep: Step);
        var box = Box();
        var victim = box.TweenScale(3f, 1f);
        ValueTween? second = null;
        // Ends on the second frame, so the callback kills one tween and adds another while the
        // engine is in the middle of updating them.
        box.TweenMoveX(1f, 0.2f).WhenCompleted(() =>
        {
            victim.Kill();
            second = box.TweenMoveX(5f, 0.2f).WithEase(Ease.Linear);
        });
        t.Frames(2);
        Assert.NotNull(second);
        Assert.Equal(1f, box.Position.X, 3); // the new tween starts with the next frame
        t.Frames(2);
        Assert.Equal(5f, box.Position.X, 3);
        Assert.False(victim.IsAlive);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_tween_goes_on()
    {
        using var t = new TestEngine(frameStep: Step);
        var box = Box();
        bool completed = false;
        box.TweenMoveX(10f, 0.5f).WithId("faulty").WhenUpdated(() => throw new InvalidOperationException("boom"))
            .WhenCompleted(() => completed = true);
        t.Frames(5);
        Assert.True(completed);
        Assert.Equal(10f, box.Position.X);
        // One entry for each of the five updates: a throwing callback is neither dropped nor muted
        // after its first failure.
        Assert.Equal(5, t.Log.Count("boom"));
        Assert.True(t.Log.Contains("tween 'faulty'", LogLevel.Error));
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_quietly()
    {
        using var t = new TestEngine(frameStep: Step);
        var box = Box();
        var calls = new Calls();
        var tween = calls.Watch(box.TweenMoveX(10f, 1f));
        // Only the sequence is watched, not the scale tween inside it, so the two expected kills
        // are the move and the sequence.
        var sequence = calls.Watch(Tweener.Sequence().Then(box.TweenScale(2f, 1f)));
        t.Frames(2);
        EngineObject.Destroy(box.GameObject);
        t.Frames(20);
        Assert.False(tween.IsAlive);
        Assert.False(sequence.IsAlive);
        Assert.Equal((0, 2), (calls.Completed, calls.Killed));
        Assert.DoesNotContain(t.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Bad_timings_are_reported_and_replaced()
    {
        using var t = new TestEngine(frameStep: Step);
        var box = Box();
        // Three bad values give three warnings, and the replacements still let the tween reach its
        // end within a single frame.
        box.TweenMoveX(4f, float.NaN).WithDelay(-1f).WithLoops(0);
        t.Frames(1);
        Assert.Equal(4f, box.Position.X);
        Assert.Equal(3, t.Log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    /// <summary>Compares three floats to three decimals.</summary>
    private sealed class RoundedTriple : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) x, (float, float, float) y) =>
            MathF.Abs(x.Item1 - y.Item1) < 1e-3f && MathF.Abs(x.Item2 - y.Item2) < 1e-3f && MathF.Abs(x.Item3 - y.Item3) < 1e-3f;

        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash; a constant is the
        /// simple way to keep that rule.
        /// </summary>
        public int GetHashCode((float, float, float) obj) => 0;
    }
}
