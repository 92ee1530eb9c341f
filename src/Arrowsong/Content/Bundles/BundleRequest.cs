using Arrowsong.Core;

namespace Arrowsong.Content.Bundles;

/// <summary>
/// An HTTP GET of one bundle into memory, run off the main thread. The main thread polls <see cref="IsDone"/> and
/// <see cref="Progress"/>; disposing cancels a transfer still running and drops the body.
/// </summary>
internal sealed class BundleRequest : IDisposable
{
    // an asset bundle is held in memory whole before it is saved
    private const long MaxBytes = 1L << 30;

    private readonly CancellationTokenSource _cancel = new();
    private readonly DownloadProgress _progress = new();
    private readonly Task<byte[]> _task;

    public BundleRequest(HttpClient http, Uri url, FetchLimits limits)
    {
        Url = url;
        _task = Task.Run(() => FetchAsync(http, url, limits));
    }

    private BundleRequest(Uri url, Task<byte[]> task)
    {
        Url = url;
        _task = task;
    }

    /// <summary>A bundle of the local content folder, read whole on the thread pool.</summary>
    public static BundleRequest FromFile(Uri url, string path) => new(url, Task.Run(() =>
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ContentException(DownloadFailure.NotFound, "the content folder has no such file");
            if (info.Length > MaxBytes) throw new ContentException(DownloadFailure.Corrupt, $"the file is larger than {MaxBytes >> 20} MiB");
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(DownloadFailure.Other, "the file cannot be read (" + e.Message + ")");
        }
    }));

    /// <summary>A request that failed before it started (no client, a bad address).</summary>
    public BundleRequest(Uri? url, string error)
    {
        Url = url;
        _task = Task.FromException<byte[]>(new ContentException(error));
    }

    public Uri? Url { get; }
    public bool IsDone => _task.IsCompleted;
    public bool IsDisposed { get; private set; }

    /// <summary>0..1 of the announced size; 0 while the size is unknown.</summary>
    public float Progress => IsDone ? 1f : _progress.Fraction;

    /// <summary>The body, once the request has succeeded.</summary>
    public byte[]? Bytes => IsDisposed ? null : _task.ResultOr();

    /// <summary>What went wrong, once the request has failed.</summary>
    public string? Error => _task.IsCompleted && !_task.IsCompletedSuccessfully ? Describe(_task.Exception) : null;

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        _cancel.Cancel();
        // the token source stays undisposed on purpose: the transfer may still be unwinding on another thread
    }

    private async Task<byte[]> FetchAsync(HttpClient http, Uri url, FetchLimits limits)
    {
        using var body = new MemoryStream();
        await HttpFetch.GetAsync(http, url, body, _progress, limits, null, MaxBytes, null, _cancel.Token).ConfigureAwait(false);
        return body.ToArray();
    }

    private string Describe(AggregateException? e)
    {
        var inner = e?.InnerException;
        return inner switch
        {
            ContentException c => c.Message,
            OperationCanceledException => "the download was stopped",
            null => "the download failed",
            _ => "the download failed (" + inner.Message + ")",
        };
    }
}
