using System.Diagnostics;
using System.Text.Json;
using Arrowsong.Content.Data;
using Arrowsong.Content.Generator.Bundles;
using Arrowsong.Content.Generator.Catalog;

namespace Arrowsong.Content.Generator;

/// <summary>
/// Builds a complete content folder (layout in ContentFiles.cs) from a seed: songs.json, catalog.json, one chart,
/// one icon and four portraits per song, and per song a music bundle and a stage bundle. Songs are built in
/// parallel; every byte depends only on the seed, never on thread timing.
/// </summary>
public static class ContentBuilder
{
    private static readonly JsonSerializerOptions IndexJson = new() { WriteIndented = true };

    /// <summary>Writes the content folder into <paramref name="outDir"/> (created if needed; files of earlier
    /// builds are replaced, other files left alone). catalog.json is written last, so a folder whose build was cut
    /// short has no catalogue. <paramref name="progress"/> gets one line per song, from worker threads, one at a time.</summary>
    public static ContentBuildSummary Build(string outDir, ContentBuildOptions options, Action<string>? progress = null)
    {
        if (string.IsNullOrWhiteSpace(outDir)) throw new ArgumentException("The output folder is empty.", nameof(outDir));
        if (File.Exists(outDir)) throw new ArgumentException($"The output folder '{outDir}' is a file.", nameof(outDir));
        var clock = Stopwatch.StartNew();
        var songs = Select(CatalogPlanner.Plan(options.Seed), options);
        var writer = new ContentFolderWriter(outDir);
        Directory.CreateDirectory(writer.Root);

        var results = new SongFiles[songs.Count];
        var gate = new object();
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = options.MaxParallelism > 0 ? options.MaxParallelism : -1 };
        Parallel.For(0, songs.Count, parallel, i =>
        {
            var planned = PlannedSong.Create(songs[i]);
            var files = SongBuilder.Build(planned);
            writer.Write(planned.Plan.ChartPath, planned.Chart);
            foreach (var (path, bytes) in files.Icons) writer.Write(path, bytes);
            writer.Write(planned.Plan.MusicBundle, files.MusicBundle);
            writer.Write(planned.Plan.StageBundle, files.StageBundle);
            results[i] = files;
            if (progress is not null)
            {
                var m = planned.Plan.Music;
                string line = $"{planned.Plan.NameSong}: {m.Bpm:0} BPM, {Music.Composer.KeyName(m.KeyRoot)} {m.Scale.Name}, " +
                              $"{planned.Score.Seconds:0} s, {planned.Score.Lead.Count} notes";
                lock (gate) progress(line);
            }
        });

        var table = Table(CatalogPlanner.Plan(options.Seed), songs);
        var catalog = new ContentCatalogFile();
        foreach (var f in results.OrderBy(r => r.Song.Plan.Index))
        {
            var p = f.Song.Plan;
            catalog.Items[p.MusicKey] = Item("audio", p.MusicBundle, f.MusicBundle, SongBuilder.MusicEntry);
            catalog.Items[p.StageKey] = Item("stage", p.StageBundle, f.StageBundle, SongBuilder.StageEntry);
        }
        var songsJson = JsonSerializer.SerializeToUtf8Bytes(table, IndexJson);
        var catalogJson = JsonSerializer.SerializeToUtf8Bytes(catalog, IndexJson);
        writer.Write("songs.json", songsJson);
        writer.Write("catalog.json", catalogJson);

        long music = results.Sum(r => (long)r.MusicBundle.Length);
        long stage = results.Sum(r => (long)r.StageBundle.Length);
        long charts = results.Sum(r => (long)r.Song.Chart.Length);
        long icons = results.Sum(r => r.Icons.Sum(i => (long)i.Bytes.Length));
        int files = results.Length * (3 + 5) + 2;
        return new ContentBuildSummary(writer.Root, results.Length, files, music + stage + charts + icons + songsJson.Length + catalogJson.Length,
            music, stage, charts, icons, results.Sum(r => r.Song.Score.Seconds), clock.Elapsed);
    }

    /// <summary>The songs a build makes, in catalogue order.</summary>
    internal static List<SongPlan> Select(CatalogPlan catalog, ContentBuildOptions options)
    {
        if (options.SongLimit is < 0) throw new ArgumentOutOfRangeException(nameof(options), options.SongLimit, "SongLimit cannot be negative.");
        var all = catalog.Songs.ToList();
        IEnumerable<SongPlan> chosen = all;
        if (options.Songs is { } names)
        {
            var unknown = names.Where(n => all.All(s => s.NameJson != n)).ToList();
            if (unknown.Count > 0)
                throw new ArgumentException($"No song has the chart name {string.Join(", ", unknown.Select(n => $"'{n}'"))}.", nameof(options));
            chosen = chosen.Where(s => names.Contains(s.NameJson));
        }
        if (options.SongLimit is { } limit) chosen = chosen.Take(limit);
        return chosen.ToList();
    }

    /// <summary>The song table of the built songs: every mod stays in place, with the songs that were built.</summary>
    internal static SongTableFile Table(CatalogPlan catalog, IReadOnlyCollection<SongPlan> built)
    {
        var names = built.Select(s => s.NameJson).ToHashSet();
        var table = new SongTableFile();
        foreach (var mod in catalog.Mods)
            table.Mods.Add(new ModFile { NameMod = mod.NameMod, ComingSoon = mod.NameMod == CatalogData.PlaceholderName, Songs = mod.Songs.Where(s => names.Contains(s.NameJson)).Select(Entry).ToList() });
        return table;
    }

    private static SongFile Entry(SongPlan p) => new()
    {
        Name = p.NameJson,
        Config = false,
        NameSong = p.NameSong,
        NameJson = p.NameJson,
        Music = p.MusicKey,
        Level = p.StageKey,
        CustomLevel = "",
        Icon = p.IconPath,
        IconWinPlayer = p.PortraitPath("player", true),
        IconLosePlayer = p.PortraitPath("player", false),
        IconWinEnemy = p.PortraitPath("opponent", true),
        IconLoseEnemy = p.PortraitPath("opponent", false),
        // the lesson gives more time to read each arrow and thins harder
        Difficult = p.Tutorial
            ? [new() { Type = "Easy", Duration = 2.4f, Optimize = 0.6f }, new() { Type = "Normal", Duration = 2.0f, Optimize = 0.3f }, new() { Type = "Hard", Duration = 1.5f, Optimize = 0 }]
            : [new() { Type = "Easy", Duration = 2.0f, Optimize = 0.48f }, new() { Type = "Normal", Duration = 1.5f, Optimize = 0.2f }, new() { Type = "Hard", Duration = 1.0f, Optimize = 0 }],
    };

    private static ContentItemFile Item(string type, string bundle, byte[] bytes, string entry) => new()
    {
        Type = type,
        Bundle = bundle,
        Size = bytes.Length,
        Sha256 = ContentFolderWriter.Sha256(bytes),
        Entry = entry,
    };
}
