using System.Globalization;
using System.Text.Json;
using Arrowsong.Core;
using Arrowsong.Engine.Storage;

namespace Arrowsong.Monetisation.RemoteConfig;

/// <summary>
/// The outside remote-configuration service, standing in for a hosted one: defaults installed by the game, values
/// fetched over HTTP from a JSON object of key → value (the content host's "remote-config.json"), and the active
/// table that reads see. Fetches run off the main thread; every member is safe to call from any thread.
/// </summary>
public static class RemoteConfigService
{
    public const string FileName = "remote-config.json";

    /// <summary>The largest configuration read, from a file or the server, in bytes; it holds a few dozen values.</summary>
    public const long MaxBytes = 256 * 1024;

    /// <summary>Shortest pause between two fetches that reach the server; a quicker one is throttled.</summary>
    public static TimeSpan MinimumFetchInterval { get; set; } = TimeSpan.Zero;

    private static readonly object Gate = new();
    private static Dictionary<string, string> _defaults = new();
    private static Dictionary<string, string> _fetched = new();
    private static Dictionary<string, string> _active = new();
    private static DateTime _lastServerFetch = DateTime.MinValue;

    static RemoteConfigService() => RunStatics.Register(() =>
    {
        lock (Gate)
        {
            _defaults = new();
            _fetched = new();
            _active = new();
            _lastServerFetch = DateTime.MinValue;
            LastFetchStatus = LastFetchStatus.NoFetchYet;
            LastFetchFailureReason = FetchFailureReason.Unknown;
            LastFetchFailureMessage = "";
            LastFetchFoundBadConfiguration = false;
            FetchTime = DateTime.MinValue;
            ThrottledEndTime = DateTime.MinValue;
            Address = null;
            Http = null;
        }
    });

    /// <summary>Where the values are fetched from; null: nowhere (every fetch fails).</summary>
    public static Uri? Address { get; set; }

    /// <summary>The HTTP client fetches use; null makes one per fetch.</summary>
    public static HttpClient? Http { get; set; }

    public static LastFetchStatus LastFetchStatus { get; private set; } = LastFetchStatus.NoFetchYet;
    public static FetchFailureReason LastFetchFailureReason { get; private set; }

    /// <summary>Why the last fetch failed with <see cref="FetchFailureReason.Error"/>: where it read from and what was wrong.</summary>
    public static string LastFetchFailureMessage { get; private set; } = "";

    /// <summary>Whether the last failed fetch found a configuration it could not use (rather than none: no file, no answer).</summary>
    public static bool LastFetchFoundBadConfiguration { get; private set; }
    public static DateTime FetchTime { get; private set; }
    public static DateTime ThrottledEndTime { get; private set; }

    public static Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        lock (Gate)
        {
            _defaults = defaults.ToDictionary(kv => kv.Key, kv => Convert.ToString(kv.Value, CultureInfo.InvariantCulture) ?? "");
        }
        return Task.CompletedTask;
    }

    /// <summary>Fetches the remote values (not yet active). The task faults when the server cannot be read.</summary>
    public static async Task FetchAsync(TimeSpan cacheExpiration)
    {
        var now = DateTime.UtcNow;
        lock (Gate)
        {
            if (now - _lastServerFetch < MinimumFetchInterval)
            {
                LastFetchStatus = LastFetchStatus.Failure;
                LastFetchFailureReason = FetchFailureReason.Throttled;
                ThrottledEndTime = _lastServerFetch + MinimumFetchInterval;
                return;
            }
            LastFetchStatus = LastFetchStatus.Pending;
            _lastServerFetch = now;
        }
        var address = Address;
        try
        {
            if (address == null) throw new InvalidOperationException("no remote-configuration address is set");
            var http = Http;
            string text;
            // a plain file of at most its size (a pipe in the content folder would block the read for ever), off the caller's thread
            if (address.IsFile) text = await Task.Run(() => PlainFile.ReadText(address.LocalPath, MaxBytes)).ConfigureAwait(false);
            else if (http != null) text = await DownloadAsync(http, address).ConfigureAwait(false);
            else
            {
                using var own = new HttpClient { Timeout = TimeSpan.FromSeconds(15) };
                text = await DownloadAsync(own, address).ConfigureAwait(false);
            }
            var values = Parse(text);
            lock (Gate)
            {
                _fetched = values;
                LastFetchStatus = LastFetchStatus.Success;
                FetchTime = DateTime.UtcNow;
            }
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or TaskCanceledException or UriFormatException)
        {
            lock (Gate)
            {
                LastFetchStatus = LastFetchStatus.Failure;
                LastFetchFailureReason = FetchFailureReason.Error;
                LastFetchFailureMessage = Describe(address, e);
                LastFetchFoundBadConfiguration = address != null
                    && e is not (FileNotFoundException or DirectoryNotFoundException or HttpRequestException or TaskCanceledException);
            }
            throw;
        }
    }

    /// <summary>Makes the fetched values the active ones; true when anything changed.</summary>
    public static bool Activate()
    {
        lock (Gate)
        {
            bool changed = _fetched.Count != _active.Count || _fetched.Any(kv => !_active.TryGetValue(kv.Key, out var v) || v != kv.Value);
            _active = new Dictionary<string, string>(_fetched);
            return changed;
        }
    }

    public static async Task<bool> FetchAndActivateAsync()
    {
        await FetchAsync(TimeSpan.Zero).ConfigureAwait(false);
        return Activate();
    }

    public static ConfigValue GetValue(string key)
    {
        lock (Gate)
        {
            if (_active.TryGetValue(key, out var remote)) return new ConfigValue(remote, ValueSource.Remote);
            if (_defaults.TryGetValue(key, out var fallback)) return new ConfigValue(fallback, ValueSource.Default);
            return new ConfigValue("", ValueSource.Static);
        }
    }

    /// <summary>The installed defaults, for tests and the log.</summary>
    public static IReadOnlyDictionary<string, string> Defaults
    {
        get { lock (Gate) return new Dictionary<string, string>(_defaults); }
    }

    // the server's answer, as a file is read: at most MaxBytes, and UTF-8 text
    private static async Task<string> DownloadAsync(HttpClient http, Uri address)
    {
        using var response = await http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        if (response.Content.Headers.ContentLength is > MaxBytes and var length)
            throw new IOException($"it is {PlainFile.Size(length)}; at most {PlainFile.Size(MaxBytes)} is read");
        await using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
        var buffer = new byte[MaxBytes + 1];
        int total = 0, read;
        while (total < buffer.Length && (read = await stream.ReadAsync(buffer.AsMemory(total)).ConfigureAwait(false)) > 0) total += read;
        if (total > MaxBytes) throw new IOException($"it is larger than {PlainFile.Size(MaxBytes)}, which is as much as is read");
        var utf8 = PlainFile.WithoutBom(buffer.AsSpan(0, total));
        if (!System.Text.Unicode.Utf8.IsValid(utf8)) throw new IOException("it is not UTF-8 text");
        return System.Text.Encoding.UTF8.GetString(utf8);
    }

    // where the fetch read from and what was wrong, for the log
    private static string Describe(Uri? address, Exception e)
    {
        if (address == null) return e.Message;
        string where = address.IsFile ? $"'{Path.GetFileName(address.LocalPath)}' of the content folder" : $"'{address}'";
        return e switch
        {
            JsonException => $"{where} is not a JSON object of values ({e.Message})",
            TaskCanceledException => $"{where} did not answer in time",
            _ => $"{where} cannot be read ({e.Message})",
        };
    }

    // a flat object: strings, numbers and flags, all kept as their text
    private static Dictionary<string, string> Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the configuration is not a JSON object");
        var values = new Dictionary<string, string>();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            // an escape such as "\ud800" is JSON but no text: the whole configuration is suspect
            string name = JsonText.NameOf(p) ?? throw new JsonException("a key is not valid text (it holds half of a surrogate pair)");
            values[name] = p.Value.ValueKind switch
            {
                JsonValueKind.String => JsonText.StringOf(p.Value) ?? throw new JsonException($"the value of \"{name}\" is not valid text (it holds half of a surrogate pair)"),
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                JsonValueKind.Number => p.Value.GetRawText(),
                _ => p.Value.GetRawText(),
            };
        }
        return values;
    }
}
