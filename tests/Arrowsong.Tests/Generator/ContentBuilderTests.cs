/*
 * Checks what ContentBuilder.Build writes to disk: the song table, the catalogue, the music and
 * stage bundles, the charts and the pictures. Most tests only read the output held by the shared
 * BuiltSubset fixture, so they must leave its folder unchanged. The tests that need a second build
 * write it to a temporary folder with a fresh GUID in its name and delete it afterwards. Files are
 * reopened with the matching readers (JSON, zip, PNG, QOA, chart), so a file that can't be parsed
 * fails the test by throwing.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using Arrowsong.Content.Data;
using Arrowsong.Content.Generator;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Tests.Generator;

public sealed class ContentBuilderTests(BuiltSubset built) : IClassFixture<BuiltSubset>
{
    private static T ReadJson<T>(string path) => JsonSerializer.Deserialize<T>(File.ReadAllBytes(path))!;

    [Fact]
    public void The_same_seed_gives_the_same_bytes_whatever_the_thread_count()
    {
        var other = Path.Combine(Path.GetTempPath(), "arrowsong-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Only the thread count departs from BuiltSubset.Options, so a difference in bytes
            // points to work whose result depends on scheduling.
            ContentBuilder.Build(other, BuiltSubset.Options with { MaxParallelism = 2 });
            var a = Files(built.Root);
            var b = Files(other);
            // The path sets are compared first, in sorted order because directory listings promise
            // none. After this, b[path] below can't miss a key.
            Assert.Equal(a.Keys.Order(), b.Keys.Order());
            foreach (var (path, bytes) in a)
                Assert.True(bytes.AsSpan().SequenceEqual(b[path]), $"{path} differs between two builds of one seed");
        }
        finally { Directory.Delete(other, recursive: true); }
    }

    [Fact]
    public void Another_seed_gives_other_music_and_charts()
    {
        var other = Path.Combine(Path.GetTempPath(), "arrowsong-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            // One song is enough here: its music and chart are compared with the files at the same
            // relative paths in the shared build.
            ContentBuilder.Build(other, new ContentBuildOptions { Seed = ContentBuildOptions.DefaultSeed + 1, Songs = ["morning-drill"] });
            Assert.False(File.ReadAllBytes(Path.Combine(other, "Music/morning-drill.zip")).AsSpan()
                .SequenceEqual(File.ReadAllBytes(built.PathOf("Music/morning-drill.zip"))));
            Assert.False(File.ReadAllBytes(Path.Combine(other, "Json/morning-drill.json")).AsSpan()
                .SequenceEqual(File.ReadAllBytes(built.PathOf("Json/morning-drill.json"))));
        }
        finally { Directory.Delete(other, recursive: true); }
    }

    [Fact]
    public void Every_content_key_is_in_the_catalogue_with_its_size_and_hash()
    {
        var table = ReadJson<SongTableFile>(built.PathOf("songs.json"));
        var catalog = ReadJson<ContentCatalogFile>(built.PathOf("catalog.json"));
        var songs = table.Mods.SelectMany(m => m.Songs).ToList();
        Assert.Equal(BuiltSubset.SongNames.Order(), songs.Select(s => s.NameJson).Order());
        // One audio and one stage bundle per song, so 3 songs need 6 items. An extra catalogue
        // entry that no song refers to would break the count.
        Assert.Equal(2 * songs.Count, catalog.Items.Count);

        foreach (var song in songs)
        {
            foreach (var (key, type, entry) in new[] { (song.Music, "audio", "music.qoa"), (song.Level, "stage", "stage.json") })
            {
                Assert.True(catalog.Items.TryGetValue(key, out var item), $"{key} is in catalog.json");
                Assert.Equal(type, item!.Type);
                Assert.Equal(entry, item.Entry);
                var bytes = File.ReadAllBytes(built.PathOf(item.Bundle));
                Assert.Equal(item.Size, bytes.Length);
                // The string comparison is case-sensitive, so the catalogue has to store its
                // hashes in lowercase hex.
                Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(bytes)), item.Sha256);
                // The archive is opened over the bytes just measured and hashed, so size, hash and
                // entry are all checked on one read of the bundle.
                using var zip = new ZipArchive(new MemoryStream(bytes));
                Assert.NotNull(zip.GetEntry(entry));
            }
            // The decoded results are dropped on purpose: a picture, or the chart below, that is
            // missing or malformed makes its reader throw and so fails the test.
            foreach (var picture in new[] { song.Icon, song.IconWinPlayer, song.IconLosePlayer, song.IconWinEnemy, song.IconLoseEnemy })
                PngReader.Read(File.ReadAllBytes(built.PathOf(picture)));
            ChartReader.Read(File.ReadAllBytes(built.PathOf("Json/" + song.NameJson + ".json")));
        }
    }

    [Fact]
    public void Music_is_mono_22050_Hz_QOA_and_never_clips()
    {
        foreach (var name in BuiltSubset.SongNames)
        {
            var bytes = built.Entry($"Music/{name}.zip", "music.qoa");
            var clip = AudioClip.FromBytes(name, bytes);
            Assert.Equal(".qoa", clip.Format);
            Assert.InRange(clip.LengthSeconds, 60, 150);
            var music = QoaDecoder.Decode(bytes);
            Assert.Equal(1, music.Channels);
            Assert.Equal(22050, music.SampleRate);
            int peak = 0;
            // Widening to int matters for a sample of -32768: Math.Abs on a short throws for it,
            // while the int gives 32768, which the range check then reports as too loud.
            foreach (short s in music.Samples) peak = Math.Max(peak, Math.Abs((int)s));
            // normalized to about -1 dBFS, loud with headroom; the stored music may overshoot its source by a little
            Assert.InRange(peak, 16000, 30500);
        }
    }

    [Fact]
    public void The_lead_is_heard_starting_at_every_chart_note()
    {
        foreach (var name in BuiltSubset.SongNames)
        {
            var band = OnsetEnergy.VoiceBand(QoaDecoder.Decode(built.Entry($"Music/{name}.zip", "music.qoa")).Samples);
            var ratios = new List<double>();
            foreach (var e in ChartReader.Read(File.ReadAllBytes(built.PathOf($"Json/{name}.json"))).Where(e => e.IsNote))
            {
                // Rise compares 220 samples on each side of the note. A note at 1000 ms is sample
                // 22050, so it sets 22050..22269 against 21830..22049, and a note needs that much
                // music before and after it.
                double ratio = OnsetEnergy.Rise(band, e.Time);
                Assert.True(ratio > 1.5, $"{name}: at {e.Time} ms the voice band rises only {ratio:F2}×");
                ratios.Add(ratio);
            }
            ratios.Sort();
            // a chart that drifted off the music would show no rise on most notes
            Assert.True(ratios[ratios.Count / 2] > 8, $"{name}: median rise {ratios[ratios.Count / 2]:F2}×");
        }
    }

    [Fact]
    public void Stage_bundles_hold_a_stage_and_every_image_it_names_in_their_pages()
    {
        foreach (var name in BuiltSubset.SongNames)
        {
            string bundle = $"Backgrounds/{name}.zip";
            using var zip = ZipFile.OpenRead(built.PathOf(bundle));
            // Entry order is part of the format: the stage, then the atlas, then the pages in the
            // order the atlas lists them, which the Skip(2) comparison below relies on.
            Assert.Equal(["stage.json", StageAtlasFile.EntryName], zip.Entries.Take(2).Select(e => e.FullName));
            var atlas = JsonSerializer.Deserialize<StageAtlasFile>(built.Entry(bundle, StageAtlasFile.EntryName))!;
            Assert.Equal(atlas.Pages, zip.Entries.Skip(2).Select(e => e.FullName));
            foreach (var page in atlas.Pages)
            {
                var (w, h, _) = PngReader.Read(built.Entry(bundle, page));
                Assert.InRange(Math.Max(w, h), 64, AtlasPacker.MaxSide);
            }
            var stage = JsonSerializer.Deserialize<StageFile>(built.Entry(bundle, "stage.json"))!;
            // The image names come from the atlas and not from the zip listing, since the bundle
            // holds pages and not single pictures.
            StageChecks.Verify(stage, atlas.Images.Keys.ToHashSet(), ChartReader.Read(File.ReadAllBytes(built.PathOf($"Json/{name}.json"))));
        }
    }

    [Fact]
    public void Bad_options_are_refused_with_a_clear_message()
    {
        // Assert.Throws wants the exact exception type, so the ArgumentOutOfRangeException
        // expected for a negative limit would not pass in this place, although it derives from
        // ArgumentException.
        var unknown = Assert.Throws<ArgumentException>(() => ContentBuilder.Build(Path.GetTempPath(), new ContentBuildOptions { Songs = ["no-such-song"] }));
        Assert.Contains("'no-such-song'", unknown.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => ContentBuilder.Build(Path.GetTempPath(), new ContentBuildOptions { SongLimit = -1 }));
        // GetTempFileName creates the file, so the output path given to Build already exists as a
        // file and can't serve as a folder.
        var file = Path.GetTempFileName();
        try { Assert.Throws<ArgumentException>(() => ContentBuilder.Build(file, BuiltSubset.Options)); }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// Keys are paths relative to the root with forward slashes, so two builds under different
    /// roots can be matched file by file on any platform.
    /// </summary>
    private static Dictionary<string, byte[]> Files(string root) =>
        Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(root, f).Replace('\\', '/'), File.ReadAllBytes);
}
