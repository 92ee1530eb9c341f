using System.Text.Json;
using System.Text.Json.Serialization;
using Arrowsong.Content.Bundles;
using Arrowsong.Engine.Logging;

namespace Arrowsong.Content.Catalogue;

/// <summary>
/// The song folders of music only whose music could not be read or charted, each with the size and time stamp its
/// audio file had then. Such a folder is left out quietly at the next starts instead of being charted again (which
/// takes seconds and fails the same way) and warned about each time; changing the audio file tries it again. Kept
/// in a small file of the data folder; the chart jobs add to it from their worker threads.
/// </summary>
public sealed class UnchartableSongs
{
    public const string FileName = "custom-songs-unchartable.json";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    private readonly string? _path;
    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _entries;

    private UnchartableSongs(string? path, Dictionary<string, Entry> entries)
    {
        _path = path;
        _entries = entries;
    }

    /// <summary>What was remembered in <paramref name="dataDir"/>; a missing or unreadable file remembers nothing.</summary>
    public static UnchartableSongs Load(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (!File.Exists(path)) return new UnchartableSongs(path, entries);
        try
        {
            var read = JsonSerializer.Deserialize<Dictionary<string, Entry>>(CustomSongFiles.ReadBytes(path, CustomSongFiles.MaxMetadataBytes * 16), Json);
            foreach (var (folder, entry) in read ?? [])
                if (entry is { Audio: not null }) entries[folder] = entry;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            // the worst it costs is one more try of each folder
            Log.Warning($"Custom songs: {FileName} cannot be read ({e.Message}); folders of music only that failed before are tried again.");
        }
        return new UnchartableSongs(path, entries);
    }

    /// <summary>Remembers in memory only (tests, tools).</summary>
    public static UnchartableSongs InMemory() => new(null, new Dictionary<string, Entry>(StringComparer.Ordinal));

    /// <summary>Why the folder failed, when its audio file is still the one that did; null otherwise.</summary>
    public string? Known(string folder, FileInfo audio)
    {
        lock (_gate)
            return _entries.TryGetValue(folder, out var e) && e.Matches(audio) ? e.Problem : null;
    }

    public void Remember(string folder, FileInfo audio, string problem)
    {
        audio.Refresh();
        var entry = new Entry { Audio = audio.Name, Size = audio.Exists ? audio.Length : -1, Time = audio.Exists ? audio.LastWriteTimeUtc.Ticks : 0, Problem = problem };
        lock (_gate)
        {
            _entries[folder] = entry;
            Save();
        }
    }

    /// <summary>The folder reads (it has a chart now, or other music): it is no longer remembered.</summary>
    public void Forget(string folder)
    {
        lock (_gate)
            if (_entries.Remove(folder)) Save();
    }

    // under the gate
    private void Save()
    {
        if (_path == null) return;
        try { AtomicFile.WriteAllBytes(_path, JsonSerializer.SerializeToUtf8Bytes(_entries, Json)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Custom songs: {FileName} cannot be written ({e.Message}); the folder is tried again at the next start.");
        }
    }

    private sealed class Entry
    {
        [JsonPropertyName("audio")] public string? Audio { get; set; }
        [JsonPropertyName("size")] public long Size { get; set; }
        [JsonPropertyName("time")] public long Time { get; set; }
        [JsonPropertyName("problem")] public string Problem { get; set; } = "";

        public bool Matches(FileInfo audio) =>
            string.Equals(Audio, audio.Name, StringComparison.Ordinal) && audio.Exists && audio.Length == Size && audio.LastWriteTimeUtc.Ticks == Time;
    }
}
