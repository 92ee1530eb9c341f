using System.Text.Json;
using Arrowsong.Engine.Logging;

namespace Arrowsong.Content.Bundles;

/// <summary>
/// Files whose size and SHA-256 were found right, with the length and time stamp they had then, kept in a small file
/// so a later run skips hashing them again. A file that changes (length or time stamp) is hashed anew.
/// </summary>
internal sealed class VerifiedFiles
{
    public const string FileName = "verified.json";

    private readonly object _gate = new();
    private readonly string? _store;
    private readonly Dictionary<string, Stamp> _files;

    /// <param name="store">Where the record is kept; null keeps it for this run only.</param>
    public VerifiedFiles(string? store)
    {
        _store = store;
        _files = Load(store);
    }

    public bool IsVerified(string path, FileInfo file)
    {
        lock (_gate)
            return _files.TryGetValue(path, out var seen) && seen == Stamp.Of(file);
    }

    public void Remember(string path)
    {
        var file = new FileInfo(path);
        if (!file.Exists) return;
        string? json = null;
        lock (_gate)
        {
            _files[path] = Stamp.Of(file);
            if (_store != null) json = JsonSerializer.Serialize(_files);
        }
        if (json == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_store!)!);
            AtomicFile.WriteAllBytes(_store!, System.Text.Encoding.UTF8.GetBytes(json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Content: could not remember the checked content files ({e.Message}); they are checked again next run.");
        }
    }

    private static Dictionary<string, Stamp> Load(string? store)
    {
        var empty = new Dictionary<string, Stamp>(StringComparer.Ordinal);
        if (store == null || !File.Exists(store)) return empty;
        try
        {
            var read = JsonSerializer.Deserialize<Dictionary<string, Stamp>>(File.ReadAllBytes(store));
            return read == null ? empty : new Dictionary<string, Stamp>(read, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Content: the record of checked content files is unreadable ({e.Message}); every file is checked again.");
            return empty;
        }
    }

    /// <summary>Length in bytes and last write time in UTC ticks.</summary>
    public sealed record Stamp(long Length, long WrittenTicks)
    {
        public static Stamp Of(FileInfo f) => new(f.Length, f.LastWriteTimeUtc.Ticks);
    }
}
