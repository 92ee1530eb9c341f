using Arrowsong.Rhythm.Chart;
using Arrowsong.Rhythm.Chart.Import;

namespace Arrowsong.Content.Catalogue;

/// <summary>One song imported from other games' chart files: its charts, where its audio is, and the files it came from.</summary>
/// <param name="AudioPath">The audio file, or the archive that holds it.</param>
/// <param name="AudioEntry">The audio's entry in the archive at <paramref name="AudioPath"/>; null for a plain file.</param>
/// <param name="Files">The chart files' names, in the folder or the archive.</param>
/// <param name="Folder">The folder of the chart files; for an archive, the folder it lies in.</param>
public sealed record ImportedSource(ImportedSong Song, string AudioPath, string? AudioEntry, IReadOnlyList<string> Files, string Folder)
{
    public bool InArchive => AudioEntry != null;
}

/// <summary>What reading a folder's or an archive's chart files gave: the songs, the songs that could not be read and why, and
/// the charts left out (another mode or key count, a timing the game does not follow) with why.</summary>
public sealed class ImportRead
{
    public List<ImportedSource> Songs { get; } = new();

    /// <summary>("file", "problem") for each song skipped.</summary>
    public List<(string What, string Problem)> Broken { get; } = new();

    public List<string> LeftOut { get; } = new();
}

/// <summary>
/// Reads other games' chart files, .osu, .sm and .ssc, from a song folder or an .osz archive, one song per audio
/// file: the .osu files of one audio are that song's difficulties; where an .ssc and an .sm chart the same audio, the
/// .ssc is read. A broken file skips its song with the file and line named; the other songs still load.
/// </summary>
public static class ImportedSongFiles
{
    private static readonly string[] ChartExtensions = [".osu", ".sm", ".ssc"];
    private static readonly string[] AudioExtensions = [".ogg", ".mp3", ".wav"];

    public static bool IsChartFile(string name) => ChartExtensions.Contains(Path.GetExtension(name), StringComparer.OrdinalIgnoreCase);

    public static bool IsArchive(string name) => Path.GetExtension(name).Equals(OszArchive.Extension, StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether a song folder's files are for the importer rather than the game's own format.</summary>
    public static bool AnyImportable(IEnumerable<FileInfo> files) => files.Any(f => IsChartFile(f.Name) || IsArchive(f.Name));

    /// <summary>The songs of the chart files (.osu, .sm, .ssc) among <paramref name="files"/>, all in <paramref name="dir"/>.</summary>
    /// <param name="shown">The folder as messages name it ("mod/song").</param>
    public static ImportRead ReadFolder(string dir, IReadOnlyList<FileInfo> files, string shown)
    {
        var charts = files.Where(f => IsChartFile(f.Name)).OrderBy(f => f.Name, StringComparer.Ordinal)
            .Select(f => (f.Name, (Func<string>)(() => CustomSongFiles.ReadText(f.FullName, ChartReader.MaxFileBytes))));
        var read = new ImportRead();
        foreach (var (song, chartFiles) in Songs(charts, shown, read))
        {
            string? audio = FolderAudio(dir, files, song.Music);
            if (audio == null)
            {
                read.Broken.Add((shown + "/" + chartFiles[0], $"its audio file \"{song.Music}\" is not in the folder"));
                continue;
            }
            read.Songs.Add(new ImportedSource(song, audio, null, chartFiles, dir));
        }
        return read;
    }

    /// <summary>The songs of the .osu files in an .osz archive, their audio read from it in place.</summary>
    /// <param name="shown">The archive as messages name it ("mod/pack.osz").</param>
    /// <exception cref="InvalidDataException">The archive is no zip, is too large, or names an entry outside itself.</exception>
    /// <exception cref="IOException">The archive cannot be read.</exception>
    public static ImportRead ReadArchive(string path, string shown)
    {
        using var osz = OszArchive.Open(path, shown);
        var charts = osz.Names.Where(IsChartFile).Order(StringComparer.Ordinal)
            .Select(n => (n, (Func<string>)(() => osz.ReadText(n)))).ToList();
        var read = new ImportRead();
        if (charts.Count == 0)
        {
            read.Broken.Add((shown, "the archive holds no .osu, .sm or .ssc file"));
            return read;
        }
        foreach (var (song, files) in Songs(charts, shown, read))
        {
            if (!osz.Contains(song.Music))
            {
                read.Broken.Add((shown + "/" + files[0], $"its audio file \"{song.Music}\" is not in the archive"));
                continue;
            }
            read.Songs.Add(new ImportedSource(song, Path.GetFullPath(path), OszArchive.ContainedName(song.Music)!, files, Path.GetDirectoryName(Path.GetFullPath(path))!));
        }
        return read;
    }

    /// <summary>
    /// The songs of chart files given by name and text, one per audio, each with the names of the files it was read
    /// from; the songs that could not be read go to <paramref name="read"/>'s Broken, the charts left out to its LeftOut.
    /// Where the audio is is not looked at.
    /// </summary>
    public static List<(ImportedSong Song, List<string> Files)> Songs(IEnumerable<(string Name, Func<string> Text)> charts, string shown, ImportRead read)
    {
        var groups = new Dictionary<string, Group>(StringComparer.OrdinalIgnoreCase);
        var order = new List<string>();
        Group GroupOf(string audio)
        {
            string key = OszArchive.ContainedName(audio) ?? audio;
            if (!groups.TryGetValue(key, out var g))
            {
                groups[key] = g = new Group();
                order.Add(key);
            }
            return g;
        }
        foreach (var (name, text) in charts)
        {
            string what = shown + "/" + name;
            int rank = Rank(name);
            string content = "";
            try
            {
                content = text();
                if (rank == 1)
                {
                    var osu = OsuChartReader.Read(content, what);
                    var g = GroupOf(osu.Audio);
                    g.Add(rank, name, new ImportedSong(osu.Title, osu.Artist, osu.Audio), osu);
                }
                else
                {
                    var step = StepChartReader.Read(content, what);
                    GroupOf(step.Music).Add(rank, name, step, null);
                }
            }
            catch (Exception e) when (e is ChartImportException or IOException or InvalidDataException or UnauthorizedAccessException)
            {
                string message = e is ChartImportException c ? (c.Line > 0 ? $"line {c.Line}: {c.Problem}" : c.Problem) : e.Message;
                // the song it belongs to is skipped whole, when the file still says which audio it charts
                if (AudioNamed(content, rank) is { Length: > 0 } audio) GroupOf(audio).Fail(rank, name, message);
                else read.Broken.Add((what, message));
            }
        }
        var songs = new List<(ImportedSong, List<string>)>();
        foreach (var key in order)
        {
            var g = groups[key];
            int best = g.BestRank;
            if (g.Failure(best) is { } failure)
            {
                read.Broken.Add((shown + "/" + failure.File, failure.Problem));
                continue;
            }
            var parts = g.Parts.Where(p => p.Rank == best).ToList();
            foreach (var other in g.Parts.Where(p => p.Rank != best))
                read.LeftOut.Add($"{shown}/{other.File}: the {Path.GetExtension(parts[0].File)} file of the same song is played instead");
            var first = parts[0].Song;
            var song = new ImportedSong(first.Title, first.Artist, first.Music);
            foreach (var p in parts)
            {
                if (p.Osu != null)
                {
                    if (p.Osu.Chart != null) song.Charts.Add(p.Osu.Chart);
                    else song.LeftOut.Add($"{shown}/{p.File}: {p.Osu.LeftOutBecause}");
                }
                else
                {
                    song.Charts.AddRange(p.Song.Charts);
                    song.LeftOut.AddRange(p.Song.LeftOut);
                }
            }
            read.LeftOut.AddRange(song.LeftOut);
            if (song.Charts.Count == 0)
            {
                read.Broken.Add((shown + "/" + parts[0].File, "it has no four-lane chart the game plays" + (song.LeftOut.Count > 0 ? " (" + string.Join("; ", song.LeftOut) + ")" : "")));
                continue;
            }
            if (!AudioExtensions.Contains(Path.GetExtension(song.Music), StringComparer.OrdinalIgnoreCase))
            {
                read.Broken.Add((shown + "/" + parts[0].File, $"its audio \"{song.Music}\" is not a WAV, OGG or MP3 file"));
                continue;
            }
            songs.Add((song, parts.Select(p => p.File).ToList()));
        }
        return songs;
    }

    // .ssc over .sm over .osu, for one audio
    private static int Rank(string name) => Path.GetExtension(name).ToLowerInvariant() switch { ".ssc" => 3, ".sm" => 2, _ => 1 };

    // the audio a broken file names, found line by line without reading the rest
    private static string AudioNamed(string text, int rank)
    {
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.AsSpan().Trim();
            if (rank == 1 && line.StartsWith("AudioFilename:", StringComparison.Ordinal)) return line["AudioFilename:".Length..].Trim().ToString();
            if (rank > 1 && line.StartsWith("#MUSIC:", StringComparison.OrdinalIgnoreCase)) return line[7..].TrimEnd(';').Trim().ToString();
        }
        return "";
    }

    private static string? FolderAudio(string dir, IReadOnlyList<FileInfo> files, string music)
    {
        var full = ContainedPath.Resolve(dir, music.Replace('\\', '/'), out _);
        if (full != null && File.Exists(full)) return full;
        // the games that wrote these files ran on systems that ignore case
        var named = files.FirstOrDefault(f => f.Name.Equals(Path.GetFileName(music), StringComparison.OrdinalIgnoreCase));
        return named?.FullName;
    }

    private sealed class Group
    {
        public List<(int Rank, string File, ImportedSong Song, OsuFile? Osu)> Parts { get; } = new();
        private readonly List<(int Rank, string File, string Problem)> _failures = new();

        public int BestRank => Math.Max(Parts.Count == 0 ? 0 : Parts.Max(p => p.Rank), _failures.Count == 0 ? 0 : _failures.Max(f => f.Rank));

        public void Add(int rank, string file, ImportedSong song, OsuFile? osu) => Parts.Add((rank, file, song, osu));

        public void Fail(int rank, string file, string problem) => _failures.Add((rank, file, problem));

        public (string File, string Problem)? Failure(int rank) =>
            _failures.FirstOrDefault(f => f.Rank == rank) is { File: not null } f ? (f.File, f.Problem) : null;
    }
}
