using System.Reactive.Concurrency;
using System.Reactive.Disposables;

namespace Arrowsong.Engine.Reactive;

/// <summary>
/// An Rx scheduler whose work runs on the main thread, once per frame at the timer-stream point, when its clock
/// (real or game time, in seconds) reaches the due time. Work may be scheduled from any thread.
/// </summary>
public sealed class ClockScheduler : IScheduler, ISchedulerPeriodic, IStopwatchProvider, IServiceProvider
{
    private readonly TimerQueue _queue;
    private readonly DateTimeOffset _origin; // wall time at clock zero, so absolute due times mean what they say

    internal ClockScheduler(Func<double> clock, string name)
    {
        _queue = new TimerQueue(clock, name);
        _origin = DateTimeOffset.UtcNow - ToTimeSpan(clock());
    }

    /// <summary>The clock as a date: the wall time when the clock was at zero plus the clock's seconds.</summary>
    public DateTimeOffset Now => _origin + ToTimeSpan(_queue.Now);

    /// <summary>Seconds on this scheduler's clock.</summary>
    public double Seconds => _queue.Now;

    /// <summary>Work waiting to run.</summary>
    public int PendingCount => _queue.Count;

    public IDisposable Schedule<TState>(TState state, Func<IScheduler, TState, IDisposable> action) =>
        Enqueue(state, _queue.Now, action);

    public IDisposable Schedule<TState>(TState state, TimeSpan dueTime, Func<IScheduler, TState, IDisposable> action) =>
        Enqueue(state, _queue.Now + Math.Max(0, dueTime.TotalSeconds), action);

    public IDisposable Schedule<TState>(TState state, DateTimeOffset dueTime, Func<IScheduler, TState, IDisposable> action) =>
        Enqueue(state, _queue.Now + (dueTime - Now).TotalSeconds, action);

    /// <summary>Runs <paramref name="action"/> every <paramref name="period"/> of this clock (every frame for a zero period).</summary>
    public IDisposable SchedulePeriodic<TState>(TState state, TimeSpan period, Func<TState, TState> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (period < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(period), period, "A period cannot be negative.");
        double seconds = period.TotalSeconds;
        var work = new PeriodicWork<TState>(_queue, state, seconds, action);
        return _queue.Add(work, _queue.Now + seconds) ? work : Disposable.Empty;
    }

    /// <summary>A stopwatch on this scheduler's clock (so a stopped game clock stops it too).</summary>
    public IStopwatch StartStopwatch() => new ClockStopwatch(_queue);

    public object? GetService(Type serviceType) =>
        serviceType == typeof(ISchedulerPeriodic) || serviceType == typeof(IStopwatchProvider) ? this : null;

    internal void RunDue() => _queue.RunDue(this);

    internal void Dispose() => _queue.Dispose();

    private IDisposable Enqueue<TState>(TState state, double due, Func<IScheduler, TState, IDisposable> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var work = new OneShotWork<TState>(_queue, state, action);
        return _queue.Add(work, due) ? work : Disposable.Empty;
    }

    private sealed class ClockStopwatch(TimerQueue queue) : IStopwatch
    {
        private readonly double _start = queue.Now;

        public TimeSpan Elapsed => ToTimeSpan(Math.Max(0, queue.Now - _start));
    }

    // to the nearest tick: a clock summed from frame steps lands a hair short of round times, and truncating
    // would put a due time a whole frame late
    private static TimeSpan ToTimeSpan(double seconds) => TimeSpan.FromTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond));
}
