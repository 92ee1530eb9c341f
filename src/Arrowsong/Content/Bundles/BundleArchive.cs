using System.IO.Compression;
using System.Text;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Content.Bundles;

/// <summary>
/// Reads items out of a bundle file (a zip). Entries are read into memory only, never extracted to disk, so the
/// names inside a bundle cannot reach any other file.
/// </summary>
public static class BundleArchive
{
    /// <summary>Largest entry read into memory; a bundle that declares more is refused rather than exhausting memory.</summary>
    public const long MaxEntryBytes = 512L << 20;

    private static readonly string[] AudioExtensions = [".wav", ".ogg", ".mp3", ".qoa"];

    public static bool IsAudioFile(string name) =>
        AudioExtensions.Contains(Path.GetExtension(name).ToLowerInvariant());

    /// <summary>The bytes of one named entry.</summary>
    public static byte[] ReadEntry(string bundlePath, string entryName)
    {
        using var zip = Open(bundlePath);
        var entry = zip.GetEntry(entryName)
                    ?? throw new ContentException($"the bundle {Path.GetFileName(bundlePath)} has no file '{entryName}'");
        return Read(entry, bundlePath);
    }

    /// <summary>A stage: the description entry as text and every other file by entry name.</summary>
    public static StageBundle ReadStage(string bundlePath, string stageName, string stageEntry)
    {
        using var zip = Open(bundlePath);
        return ReadStage(zip, bundlePath, stageName, stageEntry);
    }

    /// <summary>
    /// An object of type <typeparamref name="T"/> (<see cref="AudioClip"/>, <see cref="Texture2D"/>,
    /// <see cref="StageBundle"/>, text as <see cref="string"/>, or raw <see cref="byte"/>[]): the entry of that name, else
    /// the entry of that name with another extension, else the bundle's only item of that type; null when there is none.
    /// </summary>
    public static T? LoadObject<T>(string bundlePath, string name) where T : class
    {
        using var zip = Open(bundlePath);
        var files = zip.Entries.Where(e => !IsFolder(e)).ToList();

        if (typeof(T) == typeof(StageBundle))
        {
            var description = Find(files, name, e => e.Name.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
                              ?? zip.GetEntry("stage.json");
            return description == null ? null : (T)(object)ReadStage(zip, bundlePath, name, description.FullName);
        }

        Func<ZipArchiveEntry, bool> ofType =
            typeof(T) == typeof(AudioClip) ? e => IsAudioFile(e.Name) :
            typeof(T) == typeof(Texture2D) ? e => e.Name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) :
            typeof(T) == typeof(string) || typeof(T) == typeof(byte[]) ? _ => true :
            throw new ContentException($"a bundle cannot hold objects of type {typeof(T).Name}");
        var found = Find(files, name, ofType);
        if (found == null) return null;

        byte[] bytes = Read(found, bundlePath);
        object result = typeof(T) == typeof(AudioClip) ? ToClip(Path.GetFileNameWithoutExtension(found.Name), bytes, found.Name)
            : typeof(T) == typeof(Texture2D) ? ToTexture(Path.GetFileNameWithoutExtension(found.Name), bytes)
            : typeof(T) == typeof(string) ? Encoding.UTF8.GetString(bytes)
            : bytes;
        return (T)result;
    }

    /// <summary>An audio clip from a file's bytes; a file that is not a whole WAV, OGG, MP3 or QOA file is a content error.</summary>
    public static AudioClip ToClip(string clipName, byte[] bytes, string fileName)
    {
        try { return AudioClip.FromBytes(clipName, bytes, Path.GetExtension(fileName)); }
        catch (InvalidDataException e) { throw new ContentException($"'{fileName}' is not a playable WAV, OGG, MP3 or QOA file: {e.Message}"); }
    }

    private static Texture2D ToTexture(string name, byte[] bytes)
    {
        try { return Texture2D.FromPng(name, bytes); }
        catch (InvalidDataException) { throw new ContentException($"'{name}' is not a PNG image"); }
    }

    private static StageBundle ReadStage(ZipArchive zip, string bundlePath, string stageName, string stageEntry)
    {
        var description = zip.GetEntry(stageEntry)
                          ?? throw new ContentException($"the bundle {Path.GetFileName(bundlePath)} has no stage file '{stageEntry}'");
        string json = DecodeText(Read(description, bundlePath), stageEntry);
        var images = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var entry in zip.Entries)
            if (!IsFolder(entry) && entry != description) images[entry.FullName] = Read(entry, bundlePath);
        return new StageBundle(stageName, json, images);
    }

    private static ZipArchiveEntry? Find(List<ZipArchiveEntry> files, string name, Func<ZipArchiveEntry, bool> ofType)
    {
        foreach (var e in files)
            if (ofType(e) && (e.FullName == name || e.Name == name)) return e;
        string stem = Path.GetFileNameWithoutExtension(name);
        foreach (var e in files)
            if (ofType(e) && Path.GetFileNameWithoutExtension(e.Name) == stem) return e;
        ZipArchiveEntry? only = null;
        foreach (var e in files)
        {
            if (!ofType(e)) continue;
            if (only != null) return null; // more than one: the name has to pick
            only = e;
        }
        return only;
    }

    private static ZipArchive Open(string bundlePath)
    {
        try { return ZipFile.OpenRead(bundlePath); }
        catch (InvalidDataException) { throw new ContentException($"the bundle {Path.GetFileName(bundlePath)} is not a valid zip file"); }
        catch (FileNotFoundException) { throw new ContentException($"the bundle {Path.GetFileName(bundlePath)} is not on this device"); }
        catch (DirectoryNotFoundException) { throw new ContentException($"the bundle {Path.GetFileName(bundlePath)} is not on this device"); }
    }

    private static byte[] Read(ZipArchiveEntry entry, string bundlePath)
    {
        if (entry.Length > MaxEntryBytes)
            throw new ContentException($"'{entry.FullName}' in {Path.GetFileName(bundlePath)} is larger than {MaxEntryBytes >> 20} MiB");
        try
        {
            using var source = entry.Open();
            using var copy = new MemoryStream((int)entry.Length);
            // the declared length is only a claim: stop at the limit whatever the entry header says
            var buffer = new byte[81920];
            int n;
            while ((n = source.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (copy.Length + n > MaxEntryBytes)
                    throw new ContentException($"'{entry.FullName}' in {Path.GetFileName(bundlePath)} is larger than {MaxEntryBytes >> 20} MiB");
                copy.Write(buffer, 0, n);
            }
            return copy.ToArray();
        }
        catch (InvalidDataException)
        {
            throw new ContentException($"'{entry.FullName}' in {Path.GetFileName(bundlePath)} is damaged");
        }
    }

    private static string DecodeText(byte[] bytes, string entryName)
    {
        try { return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes).TrimStart('\uFEFF'); }
        catch (DecoderFallbackException) { throw new ContentException($"'{entryName}' is not UTF-8 text"); }
    }

    private static bool IsFolder(ZipArchiveEntry e) => e.FullName.EndsWith('/') && e.Length == 0;
}
