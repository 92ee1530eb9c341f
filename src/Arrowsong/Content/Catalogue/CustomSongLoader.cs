using System.Globalization;
using System.Text.Json;
using Arrowsong.Charting;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Resources;
using Arrowsong.Rhythm;
using Arrowsong.Rhythm.Chart;

namespace Arrowsong.Content.Catalogue;

/// <summary>
/// The player's own songs: every folder songs/&lt;mod&gt;/&lt;song&gt;/ of the data folder that holds one audio file
/// (.ogg, .mp3 or .wav), one chart (chart.json, or the only .json besides song.json) and optionally song.json.
/// A chart of one difficulty beside it (chart-easy.json, chart-normal.json, chart-hard.json) is that difficulty's,
/// played as written; the difficulties without one play the song's chart thinned, as the catalogue's do.
/// Each mod folder becomes a mod; its songs play from disk. A folder that is broken, or names anything outside
/// the songs folder, is skipped with one log line; the others still load.
/// </summary>
public static partial class CustomSongLoader
{
    public const string SongsFolderName = "songs";
    public const string MetadataFileName = "song.json";
    public const string ChartFileName = "chart.json";

    /// <summary>The song's picture when song.json names none.</summary>
    public const string IconFileName = "icon.png";

    /// <summary>Chart names of players' songs start with this, apart from the catalogue's.</summary>
    public const string ChartNamePrefix = "local/";

    /// <summary>The file name of a chart of one difficulty only: "chart-easy.json", "chart-normal.json", "chart-hard.json".</summary>
    public static string DifficultyChartFileName(DifficultType type) => "chart" + DifficultyLevels.FileSuffix(type) + ".json";

    private static readonly string[] AudioExtensions = [".ogg", ".mp3", ".wav"];

    private static readonly JsonSerializerOptions MetadataOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Scans the songs folder of <paramref name="dataDir"/> and adds its mods to <paramref name="table"/>.</summary>
    public static CustomSongScan LoadInto(SongTable table, string dataDir, ResourceRegistry? resources, bool loadSprites = true)
    {
        var scan = Scan(dataDir, resources, loadSprites);
        AppendTo(table, scan.Mods);
        return scan;
    }

    /// <param name="resources">Where the charts are registered as "Json/" + nameJson; null registers nothing.</param>
    public static CustomSongScan Scan(string dataDir, ResourceRegistry? resources, bool loadSprites = true) =>
        Scan(dataDir, resources, loadSprites, known: null);

    /// <param name="known">What earlier scans of this run found and started, and the folders that could not be
    /// charted; null reads every folder afresh and remembers nothing (tools).</param>
    internal static CustomSongScan Scan(string dataDir, ResourceRegistry? resources, bool loadSprites, OwnSongFolder? known)
    {
        var scan = new CustomSongScan();
        string root = Path.GetFullPath(Path.Combine(dataDir, SongsFolderName));
        if (!Directory.Exists(root)) return scan;
        var sprites = loadSprites ? new SpriteFiles() : null;
        foreach (var modDir in Folders(root, scan, "", known))
        {
            if (ContainedPath.LeadsOutside(root, modDir.FullName))
            {
                Skip(scan, modDir.Name, "the folder is a link that leads out of the songs folder", known);
                continue;
            }
            var mod = new SongTable.Mod { nameMod = modDir.Name };
            foreach (var songDir in Folders(modDir.FullName, scan, modDir.Name, known))
            {
                string folder = modDir.Name + "/" + songDir.Name;
                CustomSong? song;
                string problem;
                bool quiet = false;
                FileInfo[]? files = null;
                // one song's bad files never stop the others loading, whatever the reason
                try
                {
                    files = ListFiles(root, songDir, out problem);
                    if (files != null && ImportedSongFiles.AnyImportable(files))
                    {
                        AddImports(scan, mod, folder, songDir.FullName, files, sprites, resources, known);
                        continue;
                    }
                    string look = files == null ? "" : OwnSongFolder.Look(files);
                    song = files == null ? null
                        : known?.Reuse(folder, look) is { } same ? same
                        : ReadFolder(root, mod.nameMod, songDir, folder, files, sprites, resources != null ? scan.ChartsBeingMade : null, known, out problem, out quiet);
                    if (song != null) known?.Keep(folder, look, song);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ChartFormatException)
                {
                    song = null;
                    problem = "its files cannot be read (" + e.Message + ")";
                }
                if (song == null)
                {
                    if (quiet)
                    {
                        scan.Problems.Add(new CustomSongProblem(folder, problem));
                        scan.LeftOutUnchartable++;
                    }
                    else Skip(scan, folder, problem, known);
                    continue;
                }
                if (!song.Registered)
                {
                    string chartPath = song.ChartPath;
                    resources?.Register(SongTableLoader.ChartResourcePrefix + song.Song.nameJson, () => CustomSongFiles.ReadText(chartPath, ChartReader.MaxFileBytes));
                    foreach (var own in song.DifficultyCharts)
                    {
                        if (!own.Played) continue;
                        string ownPath = own.Path;
                        resources?.Register(SongTableLoader.ChartResourcePrefix + song.Song.ChartName(own.Type), () => CustomSongFiles.ReadText(ownPath, ChartReader.MaxFileBytes));
                    }
                    song.Registered = resources != null;
                }
                mod.songs.Add(song.Song);
                scan.Songs.Add(song);
            }
            foreach (var archive in Archives(root, modDir, scan, known))
                AddImports(scan, mod, modDir.Name + "/" + archive.Name, archive.FullName, null, sprites, resources, known);
            if (mod.songs.Count > 0) scan.Mods.Add(mod);
        }
        if (scan.Songs.Count > 0) Log.Info($"Custom songs: {scan.Songs.Count} songs in {scan.Mods.Count} mods loaded.");
        int remembered = scan.LeftOutUnchartable;
        if (remembered > 0)
            Log.Info($"Custom songs: {remembered} folder{(remembered == 1 ? "" : "s")} of music only that could not be charted before {(remembered == 1 ? "is" : "are")} left out until {(remembered == 1 ? "its" : "their")} music changes.");
        return scan;
    }

    /// <summary>
    /// Adds the mods at the end of the catalogue, or before its trailing placeholder mods ("Coming Soon...").
    /// </summary>
    public static void AppendTo(SongTable table, IReadOnlyList<SongTable.Mod> mods)
    {
        if (mods.Count == 0) return;
        var all = new List<SongTable.Mod>(table.mod);
        int at = all.Count;
        while (at > 0 && all[at - 1].comingSoon) at--;
        all.InsertRange(at, mods);
        table.mod = all.ToArray();
    }

    // the folder's files, or null (and why) when the folder cannot be listed or holds a file that cannot be trusted
    private static FileInfo[]? ListFiles(string root, DirectoryInfo dir, out string problem)
    {
        problem = "";
        if (ContainedPath.LeadsOutside(root, dir.FullName))
        {
            problem = "the folder is a link that leads out of the songs folder";
            return null;
        }
        FileInfo[] files;
        try { files = dir.GetFiles(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "the folder cannot be listed (" + e.Message + ")";
            return null;
        }
        Array.Sort(files, (a, b) => string.CompareOrdinal(a.Name, b.Name));
        foreach (var f in files)
        {
            if (ContainedPath.LeadsOutside(root, f.FullName))
            {
                problem = $"{f.Name} is a link that leads out of the songs folder";
                return null;
            }
            if (IsSongFile(f) && !CustomSongFiles.IsRegularFile(f.FullName))
            {
                problem = $"{f.Name} holds no data (it is empty, or a pipe, socket or device)";
                return null;
            }
        }
        return files;
    }

    /// <param name="chartJobs">Where a folder with music but no chart gets one made in the background (the
    /// game); null skips such a folder (tools, which exit before a chart could be written).</param>
    /// <param name="quiet">The folder is one of music only that failed before with this same music: it is left out
    /// without a warning.</param>
    private static CustomSong? ReadFolder(string root, string modName, DirectoryInfo dir, string folder, FileInfo[] files, SpriteFiles? sprites,
        List<Task>? chartJobs, OwnSongFolder? known, out string problem, out bool quiet)
    {
        problem = "";
        quiet = false;
        var audio = files.Where(f => AudioExtensions.Contains(f.Extension, StringComparer.OrdinalIgnoreCase)).ToArray();
        if (audio.Length == 0) { problem = "it has no audio file (.ogg, .mp3 or .wav)"; return null; }
        if (audio.Length > 1) { problem = $"it has more than one audio file ({string.Join(", ", audio.Select(a => a.Name))})"; return null; }

        var chart = FindChart(files, out problem);
        bool madeHere = chart == null && chartJobs != null && !HasJson(files);
        if (madeHere) chart = new FileInfo(Path.Combine(dir.FullName, ChartFileName));
        if (chart == null) return null;
        if (madeHere && known?.Unchartable.Known(folder, audio[0]) is { } before)
        {
            problem = before;
            quiet = true;
            return null;
        }

        var song = new Song
        {
            nameJson = ChartNamePrefix + folder,
            Name = ChartNamePrefix + folder,
            nameSong = Song.CapitalizeFirstLetter(dir.Name.Replace("-", " ")),
            music = new ContentReference(ContentReference.LocalPrefix + audio[0].FullName),
            level = ContentReference.Empty,
            customLevel = ContentReference.Empty,
            isPlayersOwn = true,
        };
        var metadata = files.FirstOrDefault(f => f.Name.Equals(MetadataFileName, StringComparison.OrdinalIgnoreCase));
        var optimizeGiven = new bool[Enum.GetValues<DifficultType>().Length];
        if (metadata != null && !ApplyMetadata(song, metadata, root, dir, folder, sprites, optimizeGiven, out problem)) return null;

        double length;
        if ((problem = ProbeAudio(audio[0], out length)) != "")
        {
            if (madeHere) known?.Unchartable.Remember(folder, audio[0], problem);
            return null;
        }
        if (!madeHere && (problem = CheckChart(chart, folder, length)) != "") return null;
        var own = DifficultyCharts(files, dir, folder, length, madeHere);
        foreach (var c in own)
        {
            if (!c.Played) continue;
            var record = song.GetDifficult(c.Type)!;
            // a chart written for one difficulty is already as dense as it should be; song.json may still ask otherwise
            record.nameJson = song.nameJson + "/" + Path.GetFileNameWithoutExtension(DifficultyChartFileName(c.Type));
            if (!optimizeGiven[(int)c.Type]) record.optimize = 0;
        }
        if (sprites != null) GiveIcon(song, files, folder, sprites);
        if (madeHere) chartJobs!.Add(MakeChart(audio[0], chart.FullName, folder, known));
        else known?.Unchartable.Forget(folder);
        return new CustomSong(modName, folder, song, chart.FullName, audio[0].FullName, length, own);
    }

    // the folder's icon.png when song.json names none, else the song's initials on a tile of its own colour
    private static void GiveIcon(Song song, FileInfo[] files, string folder, SpriteFiles sprites)
    {
        if (song.icon == null && files.FirstOrDefault(f => f.Name.Equals(IconFileName, StringComparison.OrdinalIgnoreCase)) is { } png)
            song.icon = sprites.Load(png.FullName, folder + "/" + png.Name, $"Custom songs: '{folder}'");
        song.icon ??= OwnSongIcon.Draw(song.nameSong);
    }

    // a folder whose music yields no chart is remembered, so the next starts neither chart it again nor warn again
    private static Task MakeChart(FileInfo audio, string chartPath, string folder, OwnSongFolder? known)
    {
        if (known == null) return FolderChartJob.Start(audio.FullName, chartPath, folder);
        var job = known.StartChart(folder, () => FolderChartJob.Start(audio.FullName, chartPath, folder));
        return job.ContinueWith(done =>
        {
            known.ChartDone(folder);
            // a chart the player put there meanwhile counts as made too
            if (!File.Exists(chartPath)) known.Unchartable.Remember(folder, audio, "no chart could be made from its music");
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// The folder's charts of one difficulty. A folder whose charts are being made gets the Easy and Normal ones the
    /// job writes; a chart that cannot be read is listed unplayed, and its difficulty plays the song's chart thinned.
    /// </summary>
    private static List<CustomDifficultyChart> DifficultyCharts(FileInfo[] files, DirectoryInfo dir, string folder, double length, bool madeHere)
    {
        var own = new List<CustomDifficultyChart>();
        foreach (var type in Enum.GetValues<DifficultType>())
        {
            string name = DifficultyChartFileName(type);
            if (madeHere)
            {
                if (type != DifficultType.Hard) own.Add(new CustomDifficultyChart(type, Path.Combine(dir.FullName, name), true));
                continue;
            }
            var file = files.FirstOrDefault(f => f.Name.Equals(name, StringComparison.OrdinalIgnoreCase));
            if (file == null) continue;
            string problem = CheckChart(file, folder, length);
            if (problem != "")
                Log.Warning($"Custom songs: '{folder}': {problem}; {type} plays the song's chart instead.");
            own.Add(new CustomDifficultyChart(type, file.FullName, problem == ""));
        }
        return own;
    }

    private static FileInfo? FindChart(FileInfo[] files, out string problem)
    {
        problem = "";
        var named = files.FirstOrDefault(f => f.Name.Equals(ChartFileName, StringComparison.OrdinalIgnoreCase));
        if (named != null) return named;
        var json = files.Where(f => f.Extension.Equals(".json", StringComparison.OrdinalIgnoreCase)
                                    && !f.Name.Equals(MetadataFileName, StringComparison.OrdinalIgnoreCase)
                                    && !IsDifficultyChart(f)).ToArray();
        if (json.Length == 1) return json[0];
        problem = json.Length == 0
            ? $"it has no chart ({ChartFileName})"
            : $"it has several charts ({string.Join(", ", json.Select(j => j.Name))}) and no {ChartFileName}";
        return null;
    }

    private static bool IsDifficultyChart(FileInfo f)
    {
        foreach (var type in Enum.GetValues<DifficultType>())
            if (f.Name.Equals(DifficultyChartFileName(type), StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static bool HasJson(FileInfo[] files) =>
        files.Any(f => f.Extension.Equals(".json", StringComparison.OrdinalIgnoreCase) && !f.Name.Equals(MetadataFileName, StringComparison.OrdinalIgnoreCase));

    /// <param name="optimizeGiven">Set, by difficulty, where the file gives an optimize.</param>
    private static bool ApplyMetadata(Song song, FileInfo file, string root, DirectoryInfo dir, string folder, SpriteFiles? sprites, bool[] optimizeGiven, out string problem)
    {
        problem = "";
        CustomSongFile? meta;
        try { meta = JsonSerializer.Deserialize<CustomSongFile>(CustomSongFiles.WithoutBom(CustomSongFiles.ReadBytes(file.FullName, CustomSongFiles.MaxMetadataBytes)), MetadataOptions); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            problem = $"{file.Name} cannot be read ({e.Message})";
            return false;
        }
        if (meta == null) return true;
        if (!string.IsNullOrWhiteSpace(meta.Name))
        {
            song.nameSong = meta.Name.Trim();
            song.config = true;
        }
        if (!string.IsNullOrWhiteSpace(meta.Artist)) song.artist = meta.Artist.Trim();
        foreach (var d in meta.Difficulties ?? [])
        {
            if (d == null) continue;
            if (d.Type == null || int.TryParse(d.Type, out _) || !Enum.TryParse(d.Type, ignoreCase: true, out DifficultType type) || !Enum.IsDefined(type))
            {
                problem = $"{file.Name} names the difficulty \"{d.Type}\"; only Easy, Normal and Hard exist";
                return false;
            }
            var record = song.GetDifficult(type)!;
            if (d.Duration is { } duration)
            {
                if (!float.IsFinite(duration) || duration <= 0) { problem = $"{file.Name}: the {type} duration {duration} is not a time greater than 0"; return false; }
                record.duration = duration;
            }
            if (d.Optimize is { } optimize)
            {
                if (!float.IsFinite(optimize) || optimize < 0) { problem = $"{file.Name}: the {type} optimize {optimize} is not 0 or more"; return false; }
                record.optimize = optimize;
                optimizeGiven[(int)type] = true;
            }
            if (!string.IsNullOrWhiteSpace(d.Source)) record.sourceName = d.Source.Trim();
        }
        if (!string.IsNullOrEmpty(meta.Icon))
        {
            // a plain file name of this folder: nothing in the metadata may point elsewhere
            var full = meta.Icon.IndexOfAny(['/', '\\']) >= 0 ? null : ContainedPath.Resolve(dir.FullName, meta.Icon, out problem);
            if (full == null || ContainedPath.LeadsOutside(root, full))
            {
                problem = $"{file.Name} names the icon \"{meta.Icon}\", which is not a file name in the song folder";
                return false;
            }
            if (sprites != null) song.icon = sprites.Load(full, folder + "/" + meta.Icon, $"Custom songs: '{folder}'");
        }
        return true;
    }

    private static string ProbeAudio(FileInfo file, out double length)
    {
        length = 0;
        string problem = CustomSongFiles.Problem(file.FullName, CustomSongFiles.MaxAudioBytes);
        if (problem.Length > 0) return "the audio file " + problem;
        try
        {
            length = CustomSongAudio.Length(file.FullName, out string format);
            if (format == "") return $"the audio file {file.Name} is not WAV, OGG or MP3 data";
            if (!format.Equals(file.Extension, StringComparison.OrdinalIgnoreCase))
                return $"the audio file {file.Name} holds {format[1..].ToUpperInvariant()} data but is named {file.Extension}";
            return length > 0 ? "" : $"the audio file {file.Name} holds no sound";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            return $"the audio file {file.Name} cannot be read ({e.Message})";
        }
    }

    // a chart is read once here, so a broken one is skipped at start-up rather than failing its match
    private static string CheckChart(FileInfo file, string folder, double musicLength)
    {
        ChartReadResult read;
        try { read = ChartReader.Read(CustomSongFiles.ReadBytes(file.FullName, ChartReader.MaxFileBytes)); }
        catch (Exception e) when (e is ChartFormatException or IOException or UnauthorizedAccessException)
        {
            return $"the chart {file.Name} cannot be read ({e.Message})";
        }
        var (late, last) = NotesAfter(read.Notes, musicLength);
        if (late > 0)
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"Custom songs: '{folder}' has {late} note{(late == 1 ? "" : "s")} after the end of the music (the last at {last:0.###} s; the music lasts {musicLength:0.###} s); its matches run on until the last note has passed."));
        return "";
    }

    /// <summary>How many notes (lanes 0 to 3) come after <paramref name="musicLength"/> seconds, and the time of the last.</summary>
    public static (int Count, float Last) NotesAfter(List<ArrowManager.NoteData> notes, double musicLength)
    {
        int late = 0;
        float last = 0;
        for (int i = 0; i < notes.Count; i++)
        {
            var n = notes[i];
            if (n.Lane < 0 || n.Lane > 3 || n.time <= musicLength) continue;
            late++;
            last = Math.Max(last, n.time);
        }
        return (late, last);
    }

    private static bool IsSongFile(FileInfo f) =>
        AudioExtensions.Contains(f.Extension, StringComparer.OrdinalIgnoreCase) || f.Extension.Equals(".json", StringComparison.OrdinalIgnoreCase)
        || ImportedSongFiles.IsChartFile(f.Name) || ImportedSongFiles.IsArchive(f.Name);

    private static IEnumerable<DirectoryInfo> Folders(string path, CustomSongScan scan, string shown, OwnSongFolder? known)
    {
        DirectoryInfo[] dirs;
        try { dirs = new DirectoryInfo(path).GetDirectories(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Skip(scan, shown.Length == 0 ? SongsFolderName : shown, "the folder cannot be listed (" + e.Message + ")", known);
            return [];
        }
        Array.Sort(dirs, (a, b) => string.CompareOrdinal(a.Name, b.Name));
        return dirs;
    }

    // a folder skipped for the same reason at the scan before (the browser scans on every opening) is not warned about again
    private static void Skip(CustomSongScan scan, string folder, string problem, OwnSongFolder? known = null)
    {
        scan.Problems.Add(new CustomSongProblem(folder, problem));
        if (known == null || known.FirstSkip(folder, problem)) Log.Warning($"Custom songs: the folder '{folder}' was skipped: {problem}.");
    }
}
