using System.Text.Json;
using Arrowsong.Content.Data;
using Arrowsong.Engine.Logging;

namespace Arrowsong.Content.Bundles;

/// <summary>
/// The content catalogue of one run: fetched fresh from the host once, saved beside the bundles, and read from that
/// copy (with a warning) when the host cannot be reached. When neither works, the next request tries again.
/// </summary>
internal sealed class CatalogueSource
{
    public const string FileName = "catalog.json";
    private const long MaxBytes = 16L << 20;

    private readonly object _gate = new();
    private readonly HttpClient _http;
    private readonly Uri _url;
    private readonly string _savedCopy;
    private readonly TimeSpan _timeout;
    private readonly CancellationToken _shutdown;
    private Task<ContentCatalogFile>? _fetch;

    public CatalogueSource(HttpClient http, Uri remoteRoot, string cacheFolder, TimeSpan timeout, CancellationToken shutdown)
    {
        _http = http;
        _url = new Uri(remoteRoot, FileName);
        _savedCopy = Path.Combine(cacheFolder, FileName);
        _timeout = timeout;
        _shutdown = shutdown;
    }

    public Task<ContentCatalogFile> GetAsync()
    {
        lock (_gate)
        {
            if (_fetch == null || _fetch.IsFaulted || _fetch.IsCanceled) _fetch = Task.Run(FetchAsync);
            return _fetch;
        }
    }

    /// <summary>The catalogue when it has been fetched already this run; never waits.</summary>
    public ContentCatalogFile? Fetched
    {
        get
        {
            lock (_gate) return _fetch is { IsCompletedSuccessfully: true } done ? done.Result : null;
        }
    }

    private async Task<ContentCatalogFile> FetchAsync()
    {
        string reason;
        try
        {
            using var body = new MemoryStream();
            await HttpFetch.GetAsync(_http, _url, body, new DownloadProgress(), _timeout, null, MaxBytes, null, _shutdown)
                .ConfigureAwait(false);
            var catalogue = Parse(body.ToArray());
            Save(body.ToArray());
            return catalogue;
        }
        catch (ContentException e) { reason = e.Message; }

        var saved = ReadSavedCopy();
        if (saved != null)
        {
            Log.Warning($"Content: could not fetch the content catalogue from {_url} ({reason}); " +
                        $"using the copy saved {File.GetLastWriteTimeUtc(_savedCopy):yyyy-MM-dd HH:mm} UTC.");
            return saved;
        }
        Log.Error($"Content: could not fetch the content catalogue from {_url} ({reason}), and no copy is saved.");
        throw new ContentException($"the content catalogue could not be fetched ({reason})");
    }

    private static ContentCatalogFile Parse(byte[] json)
    {
        try
        {
            return JsonSerializer.Deserialize<ContentCatalogFile>(json)
                   ?? throw new ContentException("the content catalogue is empty");
        }
        catch (JsonException e) { throw new ContentException($"the content catalogue is not valid JSON ({e.Message})"); }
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
