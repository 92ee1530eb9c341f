using System.IO.Compression;
using System.Text;
using Arrowsong.Rhythm.Chart;

namespace Arrowsong.Content.Catalogue;

/// <summary>
/// An .osz (a zip of .osu files and their audio), read in place: entries are read into memory by a name that stays
/// inside the archive, never unpacked. An archive with an entry whose name would lead out of it (an absolute
/// path, a drive, "..") is refused whole: whatever made it is not to be trusted with the rest either.
/// </summary>
public sealed class OszArchive : IDisposable
{
    public const string Extension = ".osz";

    /// <summary>The largest archive read: the largest audio and a few hundred charts besides.</summary>
    public const long MaxArchiveBytes = CustomSongFiles.MaxAudioBytes + 64L * 1024 * 1024;

    /// <summary>The most entries an archive may have; a song's archive holds tens.</summary>
    public const int MaxEntries = 4096;

    private readonly ZipArchive _zip;
    private readonly Dictionary<string, ZipArchiveEntry> _byName = new(StringComparer.OrdinalIgnoreCase);

    private OszArchive(ZipArchive zip, string shown)
    {
        _zip = zip;
        Shown = shown;
        if (zip.Entries.Count > MaxEntries) throw new InvalidDataException($"{shown} has {zip.Entries.Count} entries; at most {MaxEntries} are read");
        foreach (var entry in zip.Entries)
        {
            if (entry.FullName.EndsWith('/')) continue;
            string? name = ContainedName(entry.FullName);
            if (name == null) throw new InvalidDataException($"{shown} holds the entry \"{entry.FullName}\", which leads out of the archive; the archive is not read");
            _byName.TryAdd(name, entry);
        }
    }

    /// <summary>The archive's name as messages show it.</summary>
    public string Shown { get; }

    /// <summary>The names of the archive's files, with forward slashes.</summary>
    public IEnumerable<string> Names => _byName.Keys;

    /// <exception cref="InvalidDataException">The file is no zip, is too large, or names an entry outside itself.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static OszArchive Open(string path, string shown)
    {
        string problem = CustomSongFiles.Problem(path, MaxArchiveBytes);
        if (problem.Length > 0) throw new IOException($"{shown} {problem}");
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        try { return new OszArchive(new ZipArchive(stream, ZipArchiveMode.Read), shown); }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The name as a path inside the archive (forward slashes, no "." parts), or null when it would lead out of it.
    /// Backslashes count as separators, as the tools that write these archives on Windows mean them.
    /// </summary>
    public static string? ContainedName(string name)
    {
        if (name.Length == 0 || name.Contains('\0') || name.Contains(':')) return null;
        var parts = name.Replace('\\', '/').Split('/');
        if (parts[0].Length == 0) return null; // absolute
        var kept = new List<string>(parts.Length);
        foreach (var part in parts)
        {
            if (part is "" or ".") continue;
            if (part == "..") return null;
            kept.Add(part);
        }
        return kept.Count == 0 ? null : string.Join('/', kept);
    }

    public bool Contains(string name) => ContainedName(name) is { } n && _byName.ContainsKey(n);

    /// <summary>The entry's bytes, at most <paramref name="maxBytes"/> of them, whatever its header claims.</summary>
    /// <exception cref="InvalidDataException">There is no such entry, or it is larger than the limit.</exception>
    public byte[] ReadBytes(string name, long maxBytes)
    {
        if (ContainedName(name) is not { } n || !_byName.TryGetValue(n, out var entry))
            throw new InvalidDataException($"{Shown} has no file \"{name}\"");
        if (entry.Length > maxBytes) throw new InvalidDataException($"{Shown}/{n} is larger than {maxBytes / (1024 * 1024)} MB");
        using var stream = entry.Open();
        using var into = new MemoryStream((int)Math.Max(0, entry.Length));
        var buffer = new byte[81920];
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (into.Length + read > maxBytes) throw new InvalidDataException($"{Shown}/{n} is larger than {maxBytes / (1024 * 1024)} MB");
            into.Write(buffer, 0, read);
        }
        return into.ToArray();
    }

    /// <summary>The entry as UTF-8 text (a byte order mark dropped), at most the chart limit.</summary>
    public string ReadText(string name)
    {
        var bytes = ReadBytes(name, ChartReader.MaxFileBytes);
        try { return new UTF8Encoding(false, true).GetString(CustomSongFiles.WithoutBom(bytes)); }
        catch (DecoderFallbackException) { throw new InvalidDataException($"{Shown}/{name} is not UTF-8 text"); }
    }

    /// <summary>The bytes of the entry an archive member reference names, for the music loader.</summary>
    public static byte[] ReadMember(string archivePath, string entry, long maxBytes)
    {
        using var osz = Open(archivePath, Path.GetFileName(archivePath));
        return osz.ReadBytes(entry, maxBytes);
    }

    public void Dispose() => _zip.Dispose();
}
