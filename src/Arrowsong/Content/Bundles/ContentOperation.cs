using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Routines;

namespace Arrowsong.Content.Bundles;

/// <summary>
/// A handle on one request to the content system (a download, a load, a stage). Its state changes only on the main
/// thread, once per frame; a routine can yield it to wait until it is done. While it is held (from the request
/// until <see cref="ContentSystem.Release"/>, or until it fails) the content it names counts as loaded.
/// </summary>
public class ContentOperation : CustomYieldInstruction
{
    private readonly ContentSystem? _system;
    private readonly string _verb;
    internal Task<object?> work = Task.FromResult<object?>(null);
    internal Func<object?, object?>? convert; // main-thread step from the work's payload to the result
    private readonly object _jobGate = new();
    private BundleJob? _job;                  // set by the work once the bundle's download is known
    private bool _cancelled;
    internal object? payload;
    internal object? result;
    internal bool holding;
    internal bool released;

    internal ContentOperation(ContentSystem? system, ContentReference reference, string verb)
    {
        _system = system;
        Reference = reference;
        _verb = verb;
    }

    public ContentReference Reference { get; }
    public bool IsDone { get; private set; }
    public bool Succeeded { get; private set; }

    /// <summary>0..1; 1 once the operation has succeeded.</summary>
    public float PercentComplete { get; private set; }

    /// <summary>What went wrong, in plain words, once the operation has failed; null otherwise.</summary>
    public string? Error { get; private set; }

    /// <summary>Why the operation failed, in a player's terms; meaningful only once it has failed.</summary>
    public DownloadFailure Failure { get; private set; }

    /// <summary>Whether this handle still holds its content (not released, not failed).</summary>
    public bool IsValid => holding;

    public override bool KeepWaiting => !IsDone;

    /// <summary>Main thread, once per frame: takes over the progress and, when the work has ended, its outcome.</summary>
    internal bool Poll()
    {
        if (IsDone) return true;
        BundleJob? j;
        lock (_jobGate) j = _job;
        if (j != null) PercentComplete = Math.Min(j.Progress.Fraction, 0.999f);
        if (!work.IsCompleted) return false;
        Complete();
        return true;
    }

    /// <summary>Blocks the calling (main) thread until the work has ended, then completes as a poll would.</summary>
    internal void Wait()
    {
        if (IsDone) return;
        // safe to block: the work runs on the thread pool and never waits for the main thread
        #pragma warning disable RS0030 // the synchronous load (the command line, tests, the synchronous music load): the work runs on the pool and never waits for the main thread
        try { work.Wait(); }
        #pragma warning restore RS0030
        catch (AggregateException) { /* reported by Complete */ }
        Complete();
    }

    /// <summary>Any thread: the work found the bundle job it waits on. Joins it, unless this handle was cancelled already.</summary>
    internal void AttachJob(BundleJob job)
    {
        lock (_jobGate)
        {
            if (_cancelled) throw new OperationCanceledException();
            job.Join();
            _job = job;
        }
    }

    /// <summary>Main thread: ends the operation as cancelled and leaves its transfer, which stops when nobody else waits on it.</summary>
    internal void Cancel()
    {
        if (IsDone) return;
        BundleJob? j;
        lock (_jobGate)
        {
            _cancelled = true;
            j = _job;
        }
        j?.Leave();
        work = Task.FromException<object?>(new ContentException(DownloadFailure.Cancelled, "cancelled by the player"));
        Complete();
    }

    internal void Complete()
    {
        if (IsDone) return;
        try
        {
            #pragma warning disable RS0030 // read once the work has ended: the poll saw it complete, Wait joined it, or Cancel put a failed task in its place
            payload = work.GetAwaiter().GetResult();
            #pragma warning restore RS0030
            result = convert == null ? null : convert(payload);
            Succeeded = true;
            PercentComplete = 1f;
        }
        catch (ContentException e) { Fail(e.Message, e.Cause); }
        catch (OperationCanceledException) { Fail("the content system was shut down", DownloadFailure.Cancelled); }
        catch (Exception e)
        {
            Log.Exception(e);
            Fail("unexpected error: " + e.Message, DownloadFailure.Other);
        }
        IsDone = true;
        _system?.OnCompleted(this);
    }

    /// <summary>Ends the operation at once, as failed (an empty reference, a stage asked of a local file).</summary>
    internal void FailNow(string reason)
    {
        work = Task.FromException<object?>(new ContentException(reason));
        Complete();
    }

    /// <summary>Ends the operation at once, as succeeded, with a result already in memory.</summary>
    internal void SucceedNow(object? value)
    {
        work = Task.FromResult(value);
        convert = static v => v;
        Complete();
    }

    private void Fail(string reason, DownloadFailure cause)
    {
        Succeeded = false;
        result = null;
        Failure = cause;
        Error = $"Could not {_verb} '{Reference.Key}': {reason}.";
        // a cancel is the player's own choice, not a fault
        if (cause == DownloadFailure.Cancelled) Log.Info("Content: " + Error);
        else Log.Error("Content: " + Error);
    }
}

/// <summary>A content operation with a result: the loaded clip or the built stage object.</summary>
public sealed class ContentOperation<T> : ContentOperation where T : class
{
    internal ContentOperation(ContentSystem? system, ContentReference reference, string verb) : base(system, reference, verb) { }

    /// <summary>The result once the operation has succeeded; null before and on failure.</summary>
    public T? Result => result as T;

    /// <summary>Waits (blocking the frame) until the operation is done; returns the result, or null when it failed.</summary>
    public T? WaitForCompletion()
    {
        Wait();
        return Result;
    }
}
