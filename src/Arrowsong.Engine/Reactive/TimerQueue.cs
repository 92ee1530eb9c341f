using Arrowsong.Engine.Logging;

namespace Arrowsong.Engine.Reactive;

/// <summary>
/// Work ordered by due time on one clock (a binary heap; equal times first in, first out). Any thread may add or
/// cancel work; <see cref="RunDue"/> runs it on the thread that calls it, outside the lock.
/// </summary>
internal sealed class TimerQueue : IDisposable
{
    // Work due within this of now runs now: a clock summed from frame steps lands a hair short of round times (seconds).
    private const double DueTolerance = 1e-6;

    private readonly Lock _gate = new();
    private readonly Func<double> _clock;
    private ScheduledWork[] _heap = new ScheduledWork[16];
    private int _count;
    private long _nextOrder;
    private bool _disposed;
    private bool _warnedDisposed;

    public TimerQueue(Func<double> clock, string name)
    {
        _clock = clock;
        Name = name;
    }

    public string Name { get; }
    public double Now => _clock();

    public int Count { get { lock (_gate) return _count; } }

    /// <summary>Queues work; a due time in the past runs at the next <see cref="RunDue"/>. False after disposal.</summary>
    public bool Add(ScheduledWork work, double due)
    {
        lock (_gate)
        {
            if (_disposed)
            {
                if (!_warnedDisposed)
                {
                    _warnedDisposed = true;
                    Log.Warning($"Work scheduled on the {Name} scheduler after the engine stopped was dropped.");
                }
                return false;
            }
            // never earlier than now: everything added while RunDue runs then sorts behind what it is running
            work.due = Math.Max(due, _clock());
            Push(work);
            return true;
        }
    }

    public void Remove(ScheduledWork work)
    {
        lock (_gate)
        {
            int i = work.heapIndex;
            if (i < 0 || i >= _count || _heap[i] != work) return;
            RemoveAt(i);
        }
    }

    /// <summary>
    /// Runs, in due order, the work that was queued before this call and is due now. Work queued while it runs
    /// (a zero delay, a repeating timer's next tick) waits for the next call, so a frame always ends.
    /// </summary>
    public void RunDue(System.Reactive.Concurrency.IScheduler scheduler)
    {
        double now;
        long limit;
        lock (_gate)
        {
            if (_count == 0) return;
            now = _clock() + DueTolerance;
            limit = _nextOrder;
        }
        while (true)
        {
            ScheduledWork work;
            lock (_gate)
            {
                if (_count == 0) return;
                work = _heap[0];
                if (work.due > now || work.order >= limit) return;
                RemoveAt(0);
            }
            bool again;
            try { again = work.Run(scheduler); }
            catch (Exception e)
            {
                Log.Error($"Exception in work on the {Name} scheduler: {e}");
                again = work.Repeats && !work.IsCancelled; // a timer outlives one failed tick
            }
            if (!again) continue;
            lock (_gate)
            {
                if (_disposed || work.IsCancelled) continue;
                Push(work);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            for (int i = 0; i < _count; i++) _heap[i].heapIndex = -1;
            Array.Clear(_heap, 0, _count);
            _count = 0;
        }
    }

    private void Push(ScheduledWork work)
    {
        if (_count == _heap.Length) Array.Resize(ref _heap, _count * 2);
        work.order = _nextOrder++;
        _heap[_count] = work;
        work.heapIndex = _count;
        _count++;
        SiftUp(_count - 1);
    }

    private void RemoveAt(int i)
    {
        var removed = _heap[i];
        removed.heapIndex = -1;
        _count--;
        if (i == _count)
        {
            _heap[_count] = null!;
            return;
        }
        _heap[i] = _heap[_count];
        _heap[i].heapIndex = i;
        _heap[_count] = null!;
        SiftDown(i);
        SiftUp(i);
    }

    private static bool Before(ScheduledWork a, ScheduledWork b) => a.due < b.due || (a.due == b.due && a.order < b.order);

    private void SiftUp(int i)
    {
        while (i > 0)
        {
            int p = (i - 1) / 2;
            if (!Before(_heap[i], _heap[p])) return;
            Swap(i, p);
            i = p;
        }
    }

    private void SiftDown(int i)
    {
        while (true)
        {
            int l = 2 * i + 1, r = l + 1, m = i;
            if (l < _count && Before(_heap[l], _heap[m])) m = l;
            if (r < _count && Before(_heap[r], _heap[m])) m = r;
            if (m == i) return;
            Swap(i, m);
            i = m;
        }
    }

    private void Swap(int a, int b)
    {
        (_heap[a], _heap[b]) = (_heap[b], _heap[a]);
        _heap[a].heapIndex = a;
        _heap[b].heapIndex = b;
    }
}
