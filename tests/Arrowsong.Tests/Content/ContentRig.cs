using System.Diagnostics;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Arrowsong.Content.Data;

namespace Arrowsong.Tests.Content;

/// <summary>
/// A content folder (bundles and a catalogue, as the song generator writes them) and an app data folder, both in
/// a fresh temporary folder that goes away with the rig.
/// </summary>
public sealed class ContentRig : IDisposable
{
    public const string MusicKey = "music/forest-run";
    public const string StageKey = "stage/forest-run";
    public const string MusicPath = "Music/forest-run.zip";
    public const string StagePath = "Backgrounds/forest-run.zip";

    public ContentRig()
    {
        Folder = Path.Combine(Path.GetTempPath(), "arrowsong-tests", "content-" + Guid.NewGuid().ToString("N"));
        ContentRoot = Path.Combine(Folder, "content");
        DataPath = Path.Combine(Folder, "data");
        Directory.CreateDirectory(ContentRoot);
        Directory.CreateDirectory(DataPath);
    }

    public string Folder { get; }
    public string ContentRoot { get; }
    public string DataPath { get; }
    public string CacheFolder => Path.Combine(DataPath, "AssetParcels");
    public ContentCatalogFile Catalogue { get; } = new();

    /// <summary>A song's music and stage bundles, in the catalogue and in the content folder.</summary>
    public ContentRig WithSong()
    {
        AddBundle(MusicKey, "audio", MusicPath, "music.wav", Zip(("music.wav", TinyWav())));
        AddBundle(StageKey, "stage", StagePath, "stage.json",
            Zip(("stage.json", Encoding.UTF8.GetBytes("{\"layers\":[\"sky.png\"]}")), ("sky.png", [1, 2, 3, 4])));
        return this;
    }

    public byte[] AddBundle(string key, string type, string bundlePath, string entry, byte[] zip)
    {
        string file = Path.Combine(ContentRoot, bundlePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, zip);
        Catalogue.Items[key] = new ContentItemFile
        {
            Type = type, Bundle = bundlePath, Size = zip.Length, Sha256 = Sha256(zip), Entry = entry,
        };
        WriteCatalogue();
        return zip;
    }

    public void WriteCatalogue() =>
        File.WriteAllText(Path.Combine(ContentRoot, "catalog.json"), JsonSerializer.Serialize(Catalogue));

    public byte[] Bytes(string bundlePath) => File.ReadAllBytes(Path.Combine(ContentRoot, bundlePath));

    /// <summary>Every file under a folder, relative with forward slashes (hidden temporary files included).</summary>
    public static string[] FilesUnder(string folder) =>
        Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/')).Order().ToArray()
            : [];

    public static string Sha256(byte[] data) => Convert.ToHexStringLower(SHA256.HashData(data));

    /// <summary>A short mono 16-bit WAV (8 kHz): <paramref name="samples"/> samples of a square wave.</summary>
    public static byte[] TinyWav(int samples = 800)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000);
        w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        for (int i = 0; i < samples; i++) w.Write((short)((i / 20) % 2 == 0 ? 8000 : -8000));
        w.Flush();
        return ms.ToArray();
    }

    public static byte[] Zip(params (string Name, byte[] Data)[] files)
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, data) in files)
            {
                using var s = zip.CreateEntry(name).Open();
                s.Write(data);
            }
        return ms.ToArray();
    }

    /// <summary>
    /// Steps the game frame by frame (with a short real pause, since the downloads run on real sockets) until the
    /// condition holds; false after <paramref name="seconds"/> of real time.
    /// </summary>
    public static bool Pump(GameTest game, Func<bool> until, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!until())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            game.Frames(1);
            Thread.Sleep(1);
        }
        return true;
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
