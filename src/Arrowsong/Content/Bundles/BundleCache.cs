using System.Security.Cryptography;
using Arrowsong.Content.Data;
using Arrowsong.Engine.Logging;

namespace Arrowsong.Content.Bundles;

/// <summary>
/// The bundle files on disk, each checked against its catalogue entry (size and SHA-256) once and remembered. With a
/// remote root, a missing or mismatching file is downloaded to a temporary file, checked, and only then moved into
/// place; concurrent requests for one file share one download. Without one, the files are read where they lie in the
/// content folder, and a mismatch is an error (there is nowhere to fetch a good copy from).
/// </summary>
internal sealed class BundleCache
{
    private readonly object _gate = new();
    private readonly Dictionary<string, BundleJob> _running = new(StringComparer.Ordinal);
    private readonly VerifiedFiles _checked;
    private readonly HttpClient _http;
    private readonly Uri? _remoteRoot;
    private readonly FetchLimits _limits;
    private readonly CancellationToken _shutdown;

    /// <param name="remoteRoot">The host to download from into <paramref name="folder"/>; null reads <paramref name="folder"/> in place.</param>
    /// <param name="checkedRecord">Where the record of checked files is kept across runs; null for this run only.</param>
    public BundleCache(HttpClient http, Uri? remoteRoot, string folder, string? checkedRecord, FetchLimits limits, CancellationToken shutdown)
    {
        _http = http;
        _remoteRoot = remoteRoot;
        Folder = folder;
        _checked = new VerifiedFiles(checkedRecord);
        _limits = limits;
        _shutdown = shutdown;
    }

    public string Folder { get; }

    public bool IsLocal => _remoteRoot == null;

    /// <summary>The job that makes the item's bundle present and verified; started unless one is running for that file.</summary>
    public BundleJob Ensure(string key, ContentItemFile item)
    {
        if (!ContainedPath.TryResolve(Folder, item.Bundle, out string path, out string why))
            return BundleJob.Failed($"the catalogue entry for '{key}' is refused: {why}");
        if (!IsSha256(item.Sha256) || item.Size < 0)
            return BundleJob.Failed($"the catalogue entry for '{key}' has no valid size and SHA-256");
        lock (_gate)
        {
            // a job whose every waiter left is winding down: a new request gets a new transfer
            if (_running.TryGetValue(path, out var running) && !running.IsCancelled) return running;
            var job = new BundleJob(path, item.Size, _shutdown);
            _running[path] = job;
            job.Start(() => RunAsync(job, item));
            return job;
        }
    }

    private async Task RunAsync(BundleJob job, ContentItemFile item)
    {
        try
        {
            if (await IsVerifiedAsync(job.Path, item).ConfigureAwait(false))
            {
                job.Progress.SetTotal(item.Size);
                job.Progress.Add(item.Size);
                return;
            }
            if (IsLocal)
                throw new ContentException(DownloadFailure.Corrupt,
                    $"the content folder's {item.Bundle} is missing or does not match the catalogue; rebuild it with \"arrowsong content build\"");
            await DownloadAsync(job, item).ConfigureAwait(false);
        }
        finally
        {
            lock (_gate)
                if (_running.TryGetValue(job.Path, out var j) && ReferenceEquals(j, job)) _running.Remove(job.Path);
        }
    }

    private async Task<bool> IsVerifiedAsync(string path, ContentItemFile item)
    {
        var file = new FileInfo(path);
        if (!file.Exists) return false;
        if (_checked.IsVerified(path, file)) return true;
        string? mismatch = null;
        if (file.Length != item.Size) mismatch = $"it has {file.Length} bytes, not {item.Size}";
        else
        {
            try
            {
                await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 81920, useAsync: true);
                byte[] hash = await SHA256.HashDataAsync(stream, _shutdown).ConfigureAwait(false);
                if (!Convert.ToHexStringLower(hash).Equals(item.Sha256, StringComparison.OrdinalIgnoreCase))
                    mismatch = "its SHA-256 differs";
            }
            catch (IOException e) { mismatch = "it cannot be read (" + e.Message + ")"; }
            catch (UnauthorizedAccessException e) { mismatch = "it cannot be read (" + e.Message + ")"; }
        }
        if (mismatch != null)
        {
            Log.Warning(IsLocal
                ? $"Content: the content folder's {item.Bundle} does not match the catalogue ({mismatch})."
                : $"Content: the saved bundle {item.Bundle} does not match the catalogue ({mismatch}); fetching it again.");
            return false;
        }
        _checked.Remember(path);
        return true;
    }

    private async Task DownloadAsync(BundleJob job, ContentItemFile item)
    {
        var url = RemoteAddress.Combine(_remoteRoot!, item.Bundle);
        string temp;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(job.Path)!);
            // the folders may have just been made: check the links once more before writing through them
            if (!ContainedPath.TryResolve(Folder, item.Bundle, out _, out string why)) throw new ContentException(why);
            temp = AtomicFile.TempPathFor(job.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(e is IOException io && DownloadFailures.IsDiskFull(io) ? DownloadFailure.DiskFull : DownloadFailure.Other,
                $"could not make the cache folder ({e.Message})");
        }

        try
        {
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            await using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920, useAsync: true))
            {
                await HttpFetch.GetAsync(_http, url, file, job.Progress, _limits, item.Size, item.Size, hash, job.Token)
                    .ConfigureAwait(false);
                await file.FlushAsync(job.Token).ConfigureAwait(false);
            }
            if (job.Progress.Received != item.Size)
                throw new ContentException(DownloadFailure.Interrupted, $"the download has {job.Progress.Received} bytes where the catalogue says {item.Size}");
            if (!Convert.ToHexStringLower(hash.GetHashAndReset()).Equals(item.Sha256, StringComparison.OrdinalIgnoreCase))
                throw new ContentException(DownloadFailure.Corrupt, "the downloaded file's SHA-256 does not match the catalogue");
            File.Move(temp, job.Path, overwrite: true);
            _checked.Remember(job.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AtomicFile.TryDelete(temp);
            var cause = e is IOException io && DownloadFailures.IsDiskFull(io) ? DownloadFailure.DiskFull : DownloadFailure.Other;
            throw new ContentException(cause, $"could not save the bundle ({e.Message})");
        }
        catch
        {
            AtomicFile.TryDelete(temp);
            throw;
        }
    }

    private static bool IsSha256(string? s) => s is { Length: 64 } && s.All(Uri.IsHexDigit);
}
