using System.Text.Json;
using Arrowsong.Content.Data;
using Arrowsong.Core;
using Arrowsong.Engine.Logging;

namespace Arrowsong.Content.Bundles;

/// <summary>
/// The content catalogue of one run: fetched fresh from the host once, saved beside the bundles, and read from that
/// copy (with a warning) when the host cannot be reached; or, with no host, read from the content folder itself.
/// Only a fresh catalogue is kept for the run: after a failure, or an answer from the saved copy, the next request
/// asks the host again (the copy may lack what the host has since added).
/// </summary>
internal sealed class CatalogueSource
{
    public const string FileName = "catalog.json";
    private const long MaxBytes = 16L << 20;

    private readonly object _gate = new();
    private readonly HttpClient _http;
    private readonly Uri? _url;
    private readonly string _savedCopy;
    private readonly FetchLimits _limits;
    private readonly CancellationToken _shutdown;
    private Task<ContentCatalogFile>? _fetch;
    // what the saved copy last answered for a fetch that failed: that fetch's result, and no other, is this instance
    private ContentCatalogFile? _answeredByCopy;
    private bool _warnedOfCopy;
    // the last catalogue read, answered while a reload is under way
    private ContentCatalogFile? _previous;

    /// <param name="remoteRoot">The host to fetch from; null reads the catalogue in <paramref name="folder"/>.</param>
    /// <param name="folder">The cache folder (for the saved copy), or the content folder read in place.</param>
    public CatalogueSource(HttpClient http, Uri? remoteRoot, string folder, FetchLimits limits, CancellationToken shutdown)
    {
        _http = http;
        _url = remoteRoot == null ? null : new Uri(remoteRoot, FileName);
        _savedCopy = Path.Combine(folder, FileName);
        _limits = limits;
        _shutdown = shutdown;
    }

    public Task<ContentCatalogFile> GetAsync()
    {
        lock (_gate)
        {
            if (_fetch == null || _fetch.IsFaulted || _fetch.IsCanceled) _fetch = Task.Run(FetchAsync);
            else if (_fetch.IsCompletedSuccessfully && ReferenceEquals(_fetch.ResultOr(), _answeredByCopy))
            {
                // the copy still answers Fetched while the host is asked again
                _previous = _fetch.ResultOr();
                _fetch = Task.Run(FetchAsync);
            }
            return _fetch;
        }
    }

    /// <summary>The catalogue when it has been fetched already this run; never waits.</summary>
    public ContentCatalogFile? Fetched
    {
        get
        {
            lock (_gate) return _fetch is { IsCompletedSuccessfully: true } done ? done.ResultOr() : _previous;
        }
    }

    /// <summary>Reads the catalogue again (it grows while the content folder is being built); the one read before
    /// answers <see cref="Fetched"/> until the new one is in.</summary>
    public void Reload()
    {
        lock (_gate)
        {
            if (_fetch is { IsCompletedSuccessfully: true } done) _previous = done.ResultOr();
            _fetch = Task.Run(FetchAsync);
        }
    }

    private async Task<ContentCatalogFile> FetchAsync()
    {
        if (_url == null) return ReadInPlace();
        string reason;
        DownloadFailure cause;
        try
        {
            using var body = new MemoryStream();
            await HttpFetch.GetAsync(_http, _url, body, new DownloadProgress(), _limits, null, MaxBytes, null, _shutdown)
                .ConfigureAwait(false);
            var catalogue = Parse(body.ToArray());
            Save(body.ToArray());
            return catalogue;
        }
        catch (ContentException e)
        {
            reason = e.Message;
            cause = e.Cause;
        }

        var saved = ReadSavedCopy();
        if (saved != null)
        {
            // every request while offline comes here: the player is told once, the log file each time
            bool first;
            lock (_gate)
            {
                _answeredByCopy = saved;
                first = !_warnedOfCopy;
                _warnedOfCopy = true;
            }
            Log.Write(first ? LogLevel.Warning : LogLevel.Info,
                $"Content: could not fetch the content catalogue from {_url} ({reason}); " +
                $"using the copy saved {File.GetLastWriteTimeUtc(_savedCopy):yyyy-MM-dd HH:mm} UTC.");
            return saved;
        }
        Log.Error($"Content: could not fetch the content catalogue from {_url} ({reason}), and no copy is saved.");
        throw new ContentException(cause, $"the content catalogue could not be fetched ({reason})");
    }

    private ContentCatalogFile ReadInPlace()
    {
        try
        {
            if (!File.Exists(_savedCopy))
                throw new ContentException(DownloadFailure.NotFound, $"the content folder has no {FileName}");
            return Parse(File.ReadAllBytes(_savedCopy));
        }
        catch (ContentException e)
        {
            Log.Error($"Content: the content catalogue {_savedCopy} is unusable: {e.Message}.");
            throw;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Content: could not read the content catalogue {_savedCopy}: {e.Message}.");
            throw new ContentException($"the content catalogue cannot be read ({e.Message})");
        }
    }

    private static ContentCatalogFile Parse(byte[] json)
    {
        try
        {
            return JsonSerializer.Deserialize<ContentCatalogFile>(json)
                   ?? throw new ContentException("the content catalogue is empty");
        }
        catch (JsonException e) { throw new ContentException(DownloadFailure.Corrupt, $"the content catalogue is not valid JSON ({e.Message})"); }
    }

    private void Save(byte[] json)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_savedCopy)!);
            AtomicFile.WriteAllBytes(_savedCopy, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Content: could not save the content catalogue for offline use: {e.Message}");
        }
    }

    private ContentCatalogFile? ReadSavedCopy()
    {
        try { return File.Exists(_savedCopy) ? Parse(File.ReadAllBytes(_savedCopy)) : null; }
        catch (ContentException e)
        {
            Log.Warning($"Content: the saved content catalogue is unusable: {e.Message}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Content: could not read the saved content catalogue: {e.Message}");
            return null;
        }
    }
}
