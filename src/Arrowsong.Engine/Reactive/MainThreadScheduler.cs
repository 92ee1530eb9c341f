using System.Reactive.Concurrency;

namespace Arrowsong.Engine.Reactive;

/// <summary>
/// The engine's Rx scheduler: work runs on the main thread at the timer-stream point of the frame, in due order
/// (first in, first out for equal times), on real time, so timers run on while the game clock is stopped.
/// <see cref="GameTime"/> is the same on the game clock. Safe to schedule on from any thread, so it also serves
/// <c>ObserveOn</c> to bring I/O results back to the main thread (they arrive in the next frame).
/// An exception in one piece of work is logged and the rest still runs.
/// </summary>
public sealed class MainThreadScheduler : IScheduler, ISchedulerPeriodic, IStopwatchProvider, IServiceProvider, IDisposable
{
    private readonly ClockScheduler _real;

    public MainThreadScheduler(Func<double> realNow, Func<double> gameNow)
    {
        _real = new ClockScheduler(realNow, "real-time");
        GameTime = new ClockScheduler(gameNow, "game-time");
    }

    /// <summary>The same scheduler on the game clock: it stops while the time scale is 0.</summary>
    public ClockScheduler GameTime { get; }

    /// <summary>The real-time flavour as its own object.</summary>
    public ClockScheduler RealTime => _real;

    public DateTimeOffset Now => _real.Now;

    public IDisposable Schedule<TState>(TState state, Func<IScheduler, TState, IDisposable> action) =>
        _real.Schedule(state, action);

    public IDisposable Schedule<TState>(TState state, TimeSpan dueTime, Func<IScheduler, TState, IDisposable> action) =>
        _real.Schedule(state, dueTime, action);

    public IDisposable Schedule<TState>(TState state, DateTimeOffset dueTime, Func<IScheduler, TState, IDisposable> action) =>
        _real.Schedule(state, dueTime, action);

    public IDisposable SchedulePeriodic<TState>(TState state, TimeSpan period, Func<TState, TState> action) =>
        _real.SchedulePeriodic(state, period, action);

    public IStopwatch StartStopwatch() => _real.StartStopwatch();

    public object? GetService(Type serviceType) => _real.GetService(serviceType);

    /// <summary>The timer-stream point of the frame: real-time work first, then game-time work.</summary>
    internal void RunDue()
    {
        _real.RunDue();
        GameTime.RunDue();
    }

    /// <summary>Cancels all waiting work; later scheduling is dropped with a warning.</summary>
    public void Dispose()
    {
        _real.Dispose();
        GameTime.Dispose();
    }
}
