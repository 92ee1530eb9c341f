using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Arrowsong.Content.Data;
using Arrowsong.Content.Generator.Bundles;
using Arrowsong.Content.Generator.Catalog;

namespace Arrowsong.Content.Generator;

/// <summary>
/// Builds a complete content folder (layout in ContentFiles.cs) from a seed: songs.json, catalog.json, one chart,
/// one icon and four portraits per song, and per song a music bundle and a stage bundle. Every byte depends only on
/// the seed, never on thread timing.
/// <para>The folder is readable all along: a build first writes <see cref="BuildingMarker"/>, then every chart and
/// icon and the whole songs.json, then the bundles song by song (the first mod first), adding each finished song to
/// catalog.json (rewritten atomically); it removes the marker last. A build that finds the marker of an earlier one
/// with the same seed keeps the songs that one finished. As many songs are in flight as the cores and the memory
/// budget allow (<see cref="BuildPool"/>): each song's files are written as soon as they are made and then dropped.</para>
/// </summary>
public static class ContentBuilder
{
    /// <summary>Present while a build of the folder is under way or was cut short; holds the build's seed.</summary>
    public const string BuildingMarker = "building.json";

    /// <summary>The catalogue of the bundles made so far; whole once <see cref="BuildingMarker"/> is gone.</summary>
    public const string CatalogueFile = "catalog.json";

    /// <summary>Threads that write the song list (charts and pictures) by default.</summary>
    public const int IndexParallelism = 8;

    private static readonly JsonSerializerOptions IndexJson = new() { WriteIndented = true };

    /// <summary>Writes the content folder into <paramref name="outDir"/> (created if needed; files of earlier
    /// builds are replaced, other files left alone). <paramref name="progress"/> gets one line per song, from worker
    /// threads, one at a time; <paramref name="state"/> is told of each step for a screen that polls it.</summary>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> stopped the build; the folder is left
    /// as a build cut short, which the next build resumes.</exception>
    public static ContentBuildSummary Build(string outDir, ContentBuildOptions options, Action<string>? progress = null,
        ContentBuildProgress? state = null, CancellationToken cancel = default)
    {
        if (string.IsNullOrWhiteSpace(outDir)) throw new ArgumentException("The output folder is empty.", nameof(outDir));
        if (File.Exists(outDir)) throw new ArgumentException($"The output folder '{outDir}' is a file.", nameof(outDir));
        var clock = Stopwatch.StartNew();
        var plan = CatalogPlanner.Plan(options.Seed);
        var songs = Select(plan, options);
        var order = BuildOrder(plan, songs);
        state?.Planned(order.Select(s => s.NameJson).ToArray(), order.Select(s => s.NameSong).ToArray());
        var writer = new ContentFolderWriter(outDir);
        Directory.CreateDirectory(writer.Root);

        var entries = Resumable(writer.Root, options.Seed, songs);
        writer.Write(BuildingMarker, JsonSerializer.SerializeToUtf8Bytes(new BuildingFile { Seed = options.Seed }, IndexJson));
        int threads = options.MaxParallelism > 0 ? options.MaxParallelism : SongsInFlight(options);
        // a budget that holds fewer songs than there are cores gives each song's mix the cores left over
        int mixThreads = Math.Max(1, Environment.ProcessorCount / threads);
        var sizes = new Sizes();
        // the song list holds no audio: it can use more threads at little memory cost
        int indexThreads = options.MaxParallelism > 0 ? options.MaxParallelism : Math.Min(IndexParallelism, Environment.ProcessorCount);

        // the song list (charts and pictures: small and quick, and the menu can show every song from them) is made
        // beside the first songs' music, which is what the menu waits for
        var planned = new PlannedSong?[order.Count];
        var taken = new bool[order.Count];
        var seconds = new double[order.Count];
        var gate = new object();
        string[] resumedNames = [.. entries.Keys];
        int songsJsonLength = 0;
        // a failed song list stops the music too, and its error is the build's
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        var index = Task.Run(() =>
        {
            try { WriteIndex(); }
            catch { stop.Cancel(); throw; }
        }, CancellationToken.None);

        void WriteIndex()
        {
            ForEachInOrder(order.Count, indexThreads, stop.Token, i =>
            {
                var song = PlannedSong.Create(order[i]);
                writer.Write(song.Plan.ChartPath, song.Chart);
                Interlocked.Add(ref sizes.Charts, song.Chart.Length);
                foreach (var (path, bytes) in SongBuilder.Icons(song.Plan))
                {
                    writer.Write(path, bytes);
                    Interlocked.Add(ref sizes.Icons, bytes.Length);
                }
                seconds[i] = song.Score.Seconds;
                // kept for the music only when its worker has not made its own yet
                lock (taken)
                    if (!taken[i]) planned[i] = song;
            });
            var songsJson = JsonSerializer.SerializeToUtf8Bytes(Table(plan, songs), IndexJson);
            songsJsonLength = songsJson.Length;
            lock (gate)
            {
                writer.Write(SongTableFile.FileName, songsJson);
                WriteCatalogue(writer, songs, entries);
            }
            foreach (var s in order)
                if (resumedNames.Contains(s.NameJson)) state?.Finished(s.NameJson);
            state?.IndexDone();
        }

        // read by every worker while finished songs are added to `entries` under the lock
        var resumed = resumedNames.ToHashSet(StringComparer.Ordinal);

        // whichever part fails stops the other; the build's error is the first real one (a song list that failed
        // cancels the music, whose cancellation is then not the news)
        Exception? failure = null;
        try { ForEachInOrder(order.Count, threads, stop.Token, MakeMusic); }
        catch (Exception e)
        {
            failure = e;
            stop.Cancel();
        }
        #pragma warning disable RS0030 // the build runs on its own worker thread (never the frame loop's) and joins the song list's task it started
        try { index.GetAwaiter().GetResult(); }
        #pragma warning restore RS0030
        catch (Exception e) when (failure is null || failure is OperationCanceledException && e is not OperationCanceledException)
        {
            failure = e;
        }
        catch (Exception)
        {
            // the music's own failure is the one to report
        }
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        cancel.ThrowIfCancellationRequested();

        void MakeMusic(int i)
        {
            PlannedSong? song;
            lock (taken)
            {
                taken[i] = true;
                song = planned[i];
                planned[i] = null;
            }
            var p = order[i];
            if (resumed.Contains(p.NameJson)) return;
            song ??= PlannedSong.Create(p);
            options.BeforeSong?.Invoke(p.NameJson);
            stop.Token.ThrowIfCancellationRequested();
            var files = SongBuilder.Build(song, mixThreads);
            stop.Token.ThrowIfCancellationRequested();
            writer.Write(p.MusicBundle, files.MusicBundle);
            writer.Write(p.StageBundle, files.StageBundle);
            var made = new SongEntries(Item("audio", p.MusicBundle, files.MusicBundle, SongBuilder.MusicEntry),
                Item("stage", p.StageBundle, files.StageBundle, SongBuilder.StageEntry));
            lock (gate)
            {
                entries[p.NameJson] = made;
                WriteCatalogue(writer, songs, entries);
                progress?.Invoke($"{p.NameSong}: {p.Music.Bpm:0} BPM, {Music.Composer.KeyName(p.Music.KeyRoot)} {p.Music.Scale.Name}, " +
                                 $"{song.Score.Seconds:0} s, {song.Score.Lead.Count} notes");
            }
            state?.Finished(p.NameJson);
        }
        // the song list (written first) stays; the catalogue is whole, so the folder is complete
        var catalogJson = WriteCatalogue(writer, songs, entries);
        File.Delete(Path.Combine(writer.Root, BuildingMarker));

        long music = entries.Values.Sum(e => e.Music.Size), stage = entries.Values.Sum(e => e.Stage.Size);
        int fileCount = songs.Count * (3 + 5) + 2;
        return new ContentBuildSummary(writer.Root, songs.Count, fileCount, music + stage + sizes.Charts + sizes.Icons + songsJsonLength + catalogJson.Length,
            music, stage, sizes.Charts, sizes.Icons, seconds.Sum(), clock.Elapsed) { SongsInFlight = threads };
    }

    /// <summary>The pool for <paramref name="options"/>: every core, within the memory budget, sized for the
    /// longest song the generator makes.</summary>
    internal static int SongsInFlight(ContentBuildOptions options)
    {
        long reserved = options.ReservedBytes ?? Environment.WorkingSet;
        return BuildPool.SongsInFlight(options.MemoryBudget, reserved, BuildPool.LongestSongBytes, Environment.ProcessorCount);
    }

    /// <summary>The order songs are made in: the first mod's (the lesson first) before the others, each mod in its
    /// own order.</summary>
    internal static List<SongPlan> BuildOrder(CatalogPlan catalog, IReadOnlyCollection<SongPlan> chosen)
    {
        var names = chosen.Select(s => s.NameJson).ToHashSet();
        var order = new List<SongPlan>(chosen.Count);
        foreach (var mod in catalog.Mods)
            foreach (var s in mod.Songs)
                if (names.Contains(s.NameJson)) order.Add(s);
        return order;
    }

    // runs body(0..count-1) on up to `threads` threads, taking indexes in order, so early songs finish first
    private static void ForEachInOrder(int count, int threads, CancellationToken cancel, Action<int> body)
    {
        int next = -1;
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = threads, CancellationToken = cancel };
        Parallel.For(0, Math.Min(threads, count), parallel, _ =>
        {
            for (int i = Interlocked.Increment(ref next); i < count; i = Interlocked.Increment(ref next))
            {
                cancel.ThrowIfCancellationRequested();
                body(i);
            }
        });
        cancel.ThrowIfCancellationRequested();
    }

    // the songs an earlier build of the same seed finished, with their catalogue items: a song counts when both
    // bundles are there at the size the catalogue says (every file is moved into place whole, and the catalogue
    // names a song only after its bundles are written)
    private static Dictionary<string, SongEntries> Resumable(string root, ulong seed, IReadOnlyList<SongPlan> songs)
    {
        var entries = new Dictionary<string, SongEntries>(StringComparer.Ordinal);
        try
        {
            var marker = Path.Combine(root, BuildingMarker);
            var catalogPath = Path.Combine(root, CatalogueFile);
            if (!File.Exists(marker) || !File.Exists(catalogPath)) return entries;
            var building = JsonSerializer.Deserialize<BuildingFile>(File.ReadAllBytes(marker));
            if (building?.Seed != seed) return entries;
            var catalog = JsonSerializer.Deserialize<ContentCatalogFile>(File.ReadAllBytes(catalogPath));
            if (catalog == null) return entries;
            foreach (var s in songs)
            {
                if (catalog.Items.GetValueOrDefault(s.MusicKey) is { } music && catalog.Items.GetValueOrDefault(s.StageKey) is { } stage
                    && music.Bundle == s.MusicBundle && stage.Bundle == s.StageBundle
                    && HasSize(root, music) && HasSize(root, stage))
                    entries[s.NameJson] = new SongEntries(music, stage);
            }
        }
        catch (JsonException) { entries.Clear(); }
        return entries;
    }

    private static bool HasSize(string root, ContentItemFile item)
    {
        var file = new FileInfo(Path.Combine(root, item.Bundle));
        return file.Exists && file.Length == item.Size;
    }

    // catalogue order is the plan's, whatever order songs finish in, so the final bytes never depend on timing
    private static byte[] WriteCatalogue(ContentFolderWriter writer, IReadOnlyList<SongPlan> songs, Dictionary<string, SongEntries> entries)
    {
        var catalog = new ContentCatalogFile();
        foreach (var p in songs.OrderBy(s => s.Index))
        {
            if (!entries.TryGetValue(p.NameJson, out var e)) continue;
            catalog.Items[p.MusicKey] = e.Music;
            catalog.Items[p.StageKey] = e.Stage;
        }
        var json = JsonSerializer.SerializeToUtf8Bytes(catalog, IndexJson);
        writer.Write(CatalogueFile, json);
        return json;
    }

    private sealed record SongEntries(ContentItemFile Music, ContentItemFile Stage);

    private sealed class BuildingFile
    {
        [JsonPropertyName("seed")] public ulong Seed { get; set; }
    }

    private sealed class Sizes
    {
        public long Charts, Icons;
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
