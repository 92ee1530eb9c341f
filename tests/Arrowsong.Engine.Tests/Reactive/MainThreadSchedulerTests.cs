/*
 * Checks the schedulers that bring Rx timers and work from other threads onto the engine's main
 * thread. Work is queued when scheduled and run while a frame runs, so nothing happens until a
 * test calls Frames. One scheduler follows real time and the other game time, and setting the time
 * scale to 0 tells them apart. With frames of 0.1 s, due times fall on whole frames and can be
 * compared exactly.
 */
using System.Reactive.Concurrency;
using System.Reactive.Linq;
using System.Reactive.Subjects;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Reactive;
using Arrowsong.Engine.Timing;

namespace Arrowsong.Engine.Tests.Reactive;

/// <summary>Timer streams run on the main thread at the timer-stream point, on real time unless asked for game time.</summary>
public sealed class MainThreadSchedulerTests
{
    private const double Step = 0.1; // seconds per frame

    /// <summary>
    /// Attribute arguments must be constants, so the theory passes a flag and the scheduler is
    /// picked here.
    /// </summary>
    private static IScheduler Clock(bool gameTime) => gameTime ? Schedulers.MainThreadGameTime : Schedulers.MainThread;

    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 0)]
    public void Interval_ticks_on_real_time_while_the_time_scale_is_0(bool gameTime, int expectedTicks)
    {
        using var t = new TestEngine(frameStep: Step);
        Time.TimeScale = 0f;
        var ticks = new List<(long Tick, double At)>();
        using var _ = Observable.Interval(TimeSpan.FromSeconds(0.5), Clock(gameTime))
            .Subscribe(n => ticks.Add((n, Time.RealElapsedAsDouble)));
        // 20 frames make 2.0 s, so a 0.5 s interval ticks at 0.5, 1.0, 1.5 and 2.0 on real time,
        // and not at all on the stopped game clock.
        t.Frames(20);
        Assert.Equal(expectedTicks, ticks.Count);
        for (int i = 0; i < ticks.Count; i++)
        {
            Assert.Equal(i, ticks[i].Tick);
            Assert.Equal(0.5 * (i + 1), ticks[i].At, 6);
        }
    }

    [Fact]
    public void Timer_fires_once_on_time_and_the_game_clock_flavour_waits_for_game_time()
    {
        using var t = new TestEngine(frameStep: Step);
        var fired = new List<string>();
        Observable.Timer(TimeSpan.FromSeconds(1), Schedulers.MainThread).Subscribe(_ => fired.Add($"real {Time.RealElapsedAsDouble:0.0}"));
        Observable.Timer(TimeSpan.FromSeconds(1), Schedulers.MainThreadGameTime).Subscribe(_ => fired.Add($"game {Time.RealElapsedAsDouble:0.0}"));
        t.Frames(5);
        Time.TimeScale = 0f; // half a second of game time has passed
        t.Frames(10);
        Time.TimeScale = 1f;
        // Game time stood at 0.5 s from real 0.5 to 1.5. The missing half second ends at real 2.0,
        // which is when the game timer fires.
        t.Frames(10);
        Assert.Equal(new[] { "real 1.0", "game 2.0" }, fired);
    }

    [Fact]
    public void Delay_and_Timeout_follow_real_time_during_a_pause()
    {
        //  real:    0     0.3    0.5           1.5
        //  subject: 1 ─────────── 2
        //  delayed:       1             2 at 0.8
        //  timeout: ──────────────┴── 1 s of silence ─┴ error
        using var t = new TestEngine(frameStep: Step);
        Time.TimeScale = 0f;
        var subject = new Subject<int>();
        var delayed = new List<(int Value, double At)>();
        double? timedOutAt = null;
        subject.Delay(TimeSpan.FromSeconds(0.3), Schedulers.MainThread).Subscribe(v => delayed.Add((v, Time.RealElapsedAsDouble)));
        subject.Timeout(TimeSpan.FromSeconds(1), Schedulers.MainThread)
            .Subscribe(_ => { }, e => timedOutAt = e is TimeoutException ? Time.RealElapsedAsDouble : -1);
        subject.OnNext(1);
        t.Frames(5);
        // This value at 0.5 s restarts the one-second silence, which moves the timeout from 1.0 to
        // 1.5.
        subject.OnNext(2);
        t.Frames(15);
        Assert.Equal(new[] { 1, 2 }, delayed.Select(d => d.Value));
        Assert.Equal(0.3, delayed[0].At, 6);
        Assert.Equal(0.8, delayed[1].At, 6);
        Assert.Equal(1.5, timedOutAt!.Value, 6);
    }

    [Fact]
    public void Work_posted_from_other_threads_arrives_on_the_main_thread_in_the_next_frame()
    {
        using var t = new TestEngine(frameStep: Step);
        var subject = new Subject<int>();
        var seen = new List<(int Value, int Thread)>();
        subject.ObserveOn(Schedulers.MainThread).Subscribe(v => seen.Add((v, Environment.CurrentManagedThreadId)));
        // A plain counter is enough because the posted actions run on the main thread one after
        // another. If they ran on the workers, increments could be lost and the total fall short
        // of 4 × 250 = 1000.
        int direct = 0;
        var workers = Enumerable.Range(0, 4).Select(w => new Thread(() =>
        {
            for (int i = 0; i < 250; i++) Schedulers.MainThread.Schedule(() => direct++);
        })).Append(new Thread(() => subject.OnNext(42))).ToList();
        workers.ForEach(w => w.Start());
        // After the joins everything has been posted, yet no frame has run, so the empty results
        // below show that posting does not run the work itself.
        workers.ForEach(w => w.Join());
        Assert.Empty(seen);
        Assert.Equal(0, direct);

        int mainThread = Environment.CurrentManagedThreadId;
        t.Frames(1);
        Assert.Equal(new[] { (42, mainThread) }, seen);
        Assert.Equal(1000, direct);
    }

    [Fact]
    public void Work_runs_in_due_order_first_in_first_out_and_survives_a_failing_neighbour()
    {
        using var t = new TestEngine(frameStep: Step);
        var s = Schedulers.MainThread;
        var order = new List<string>();
        s.Schedule(TimeSpan.FromSeconds(0.2), () => order.Add("b"));
        s.Schedule(TimeSpan.FromSeconds(0.1), () => order.Add("a"));
        // Sits between "b" and "c" with the same due time, so "c" is reached only if the failure
        // is caught and logged for this item alone.
        s.Schedule(TimeSpan.FromSeconds(0.2), () => throw new InvalidOperationException("bad work"));
        s.Schedule(TimeSpan.FromSeconds(0.2), () => order.Add("c"));
        // Disposing what Schedule returns cancels the work before it is due.
        s.Schedule(TimeSpan.FromSeconds(0.1), () => order.Add("cancelled")).Dispose();
        t.Frames(2);
        Assert.Equal(new[] { "a", "b", "c" }, order);
        Assert.True(t.Log.Contains("bad work", LogLevel.Error));
    }

    [Fact]
    public void Work_that_schedules_itself_again_at_once_runs_once_per_frame()
    {
        using var t = new TestEngine(frameStep: Step);
        int runs = 0;
        // Asking to run again at once has to mean the next frame; if the queue took it up within
        // the same frame, that frame would never end.
        Schedulers.MainThread.Schedule(self => { runs++; self(); });
        t.Frames(5);
        Assert.Equal(5, runs);
    }

    [Fact]
    public void After_the_engine_stops_waiting_work_is_dropped_and_new_work_is_refused_with_a_warning()
    {
        var t = new TestEngine(frameStep: Step);
        // Fetched while the engine runs, as game code might keep it, and used again after the
        // engine has gone.
        var scheduler = Schedulers.MainThread;
        int runs = 0;
        scheduler.Schedule(TimeSpan.FromSeconds(0.1), () => runs++);
        t.Dispose();
        // The engine's own log capture was disposed with it, so a new one is needed to see the
        // warning.
        using var log = new LogCapture();
        scheduler.Schedule(() => runs++);
        Assert.True(log.Contains("dropped", LogLevel.Warning));
        Assert.Equal(0, runs);
    }
}
