namespace Arrowsong.Content.Bundles;

/// <summary>
/// Making one bundle file present and verified: its progress, and the task that ends when it is usable or has failed.
/// Every handle waiting on it joins; when the last one leaves (the player cancelled), the transfer is stopped.
/// </summary>
internal sealed class BundleJob
{
    private readonly CancellationTokenSource _cancel;
    private Task _task = Task.CompletedTask;
    private int _waiters;

    public BundleJob(string path, long size, CancellationToken shutdown)
    {
        Path = path;
        Size = size;
        _cancel = CancellationTokenSource.CreateLinkedTokenSource(shutdown);
    }

    public string Path { get; }
    public long Size { get; }
    public DownloadProgress Progress { get; } = new();
    public Task Task => _task;

    /// <summary>Cancelled when every waiter has left, or at shut-down.</summary>
    public CancellationToken Token => _cancel.Token;

    public bool IsCancelled => _cancel.IsCancellationRequested;

    public static BundleJob Failed(string error, DownloadFailure cause = DownloadFailure.Other) =>
        new("", 0, CancellationToken.None) { _task = Task.FromException(new ContentException(cause, error)) };

    public void Start(Func<Task> run) => _task = System.Threading.Tasks.Task.Run(run);

    public void Join() => Interlocked.Increment(ref _waiters);

    public void Leave()
    {
        if (Interlocked.Decrement(ref _waiters) > 0 || _task.IsCompleted) return;
        // the token source stays undisposed on purpose: the transfer may still be unwinding on another thread
        _cancel.Cancel();
    }
}
