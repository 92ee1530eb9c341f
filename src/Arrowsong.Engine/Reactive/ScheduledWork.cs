using System.Reactive.Concurrency;

namespace Arrowsong.Engine.Reactive;

/// <summary>One piece of work waiting in a <see cref="TimerQueue"/>; disposing it cancels it.</summary>
internal abstract class ScheduledWork : IDisposable
{
    internal double due;       // clock seconds
    internal long order;       // ties on equal due times run first in, first out
    internal int heapIndex = -1;
    private volatile bool _cancelled;

    protected ScheduledWork(TimerQueue queue) => Queue = queue;

    protected TimerQueue Queue { get; }
    public bool IsCancelled => _cancelled;

    /// <summary>True for repeating work, which goes back in the queue after each run.</summary>
    public virtual bool Repeats => false;

    /// <summary>Runs the work on the main thread; returns true when it wants to run again at <see cref="due"/>.</summary>
    public abstract bool Run(IScheduler scheduler);

    public virtual void Dispose()
    {
        _cancelled = true;
        Queue.Remove(this);
    }
}

/// <summary>Work that runs once; what it returns (a nested schedule) is disposed with it.</summary>
internal sealed class OneShotWork<TState>(TimerQueue queue, TState state, Func<IScheduler, TState, IDisposable> action)
    : ScheduledWork(queue)
{
    private static readonly IDisposable Gone = new Sentinel();
    private IDisposable? _inner;

    public override bool Run(IScheduler scheduler)
    {
        if (IsCancelled) return false;
        var inner = action(scheduler, state);
        if (inner != null && Interlocked.CompareExchange(ref _inner, inner, null) == Gone) inner.Dispose();
        return false;
    }

    public override void Dispose()
    {
        base.Dispose();
        var inner = Interlocked.Exchange(ref _inner, Gone);
        if (inner != Gone) inner?.Dispose();
    }

    private sealed class Sentinel : IDisposable { public void Dispose() { } }
}

/// <summary>Work that runs every <c>period</c> seconds of its clock, each run passing its state on to the next.</summary>
internal sealed class PeriodicWork<TState>(TimerQueue queue, TState state, double period, Func<TState, TState> action)
    : ScheduledWork(queue)
{
    private TState _state = state;

    public override bool Repeats => true;

    public override bool Run(IScheduler scheduler)
    {
        if (IsCancelled) return false;
        // due times step by whole periods, so ticks keep to the clock; a hitch is caught up one tick per frame
        due += period;
        _state = action(_state);
        return !IsCancelled;
    }
}
