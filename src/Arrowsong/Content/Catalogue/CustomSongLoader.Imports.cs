using System.Globalization;
using System.Text;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Resources;
using Arrowsong.Rhythm.Chart;
using Arrowsong.Rhythm.Chart.Import;

namespace Arrowsong.Content.Catalogue;

/// <summary>What one folder (or archive) of other games' charts gave at its last reading: its songs and the songs skipped.</summary>
internal sealed record ImportedFolder(IReadOnlyList<CustomSong> Songs, IReadOnlyList<CustomSongProblem> Problems);

// Songs from other games' chart files: an .osz in a mod folder, or a song folder holding .osz, .osu, .sm or .ssc
// files. Each is one more of the player's own songs: named by its file's title, free, with the icon drawn from its
// name and the default faces; each difficulty plays its own chart as written (see ImportedDifficulties).
public static partial class CustomSongLoader
{
    private static IEnumerable<FileInfo> Archives(string root, DirectoryInfo modDir, CustomSongScan scan, OwnSongFolder? known)
    {
        FileInfo[] files;
        try { files = modDir.GetFiles("*" + OszArchive.Extension); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Skip(scan, modDir.Name, "the folder cannot be listed (" + e.Message + ")", known);
            return [];
        }
        Array.Sort(files, (a, b) => string.CompareOrdinal(a.Name, b.Name));
        var kept = new List<FileInfo>(files.Length);
        foreach (var f in files)
        {
            if (ContainedPath.LeadsOutside(root, f.FullName)) Skip(scan, modDir.Name + "/" + f.Name, "it is a link that leads out of the songs folder", known);
            else if (!ImportedSongFiles.IsArchive(f.Name)) continue; // the pattern also matches longer extensions on some systems
            else kept.Add(f);
        }
        return kept;
    }

    /// <param name="path">The song folder, or the archive when <paramref name="files"/> is null.</param>
    private static void AddImports(CustomSongScan scan, SongTable.Mod mod, string folder, string path, FileInfo[]? files,
        SpriteFiles? sprites, ResourceRegistry? resources, OwnSongFolder? known)
    {
        string look = OwnSongFolder.Look(files ?? [new FileInfo(path)]);
        var read = known?.ReuseImports(folder, look) ?? ReadImports(mod.nameMod, folder, path, files, sprites);
        known?.KeepImports(folder, look, read);
        foreach (var p in read.Problems)
        {
            scan.Problems.Add(p);
            if (known == null || known.FirstSkip(p.Folder, p.Problem)) Log.Warning($"Custom songs: the song of '{p.Folder}' was skipped: {p.Problem}.");
        }
        foreach (var song in read.Songs)
        {
            if (!song.Registered && resources != null)
            {
                var source = song.Imported!;
                foreach (var d in song.Song.difficult)
                {
                    var type = d.type;
                    resources.Register(SongTableLoader.ChartResourcePrefix + d.nameJson,
                        () => Encoding.UTF8.GetString(ImportedChartWriter.Write(Reimport(folder, source), type)));
                }
                song.Registered = true;
            }
            mod.songs.Add(song.Song);
            scan.Songs.Add(song);
        }
    }

    private static ImportedFolder ReadImports(string modName, string folder, string path, FileInfo[]? files, SpriteFiles? sprites)
    {
        var songs = new List<CustomSong>();
        var problems = new List<CustomSongProblem>();
        var sources = new List<ImportedSource>();
        // a song folder's loose chart files, and each archive in it; an archive in a mod folder on its own
        var reads = new List<(string Shown, Func<ImportRead> Read)>();
        if (files == null) reads.Add((folder, () => ImportedSongFiles.ReadArchive(path, folder)));
        else
        {
            if (files.Any(f => ImportedSongFiles.IsChartFile(f.Name))) reads.Add((folder, () => ImportedSongFiles.ReadFolder(path, files, folder)));
            foreach (var osz in files.Where(f => ImportedSongFiles.IsArchive(f.Name)))
                reads.Add((folder + "/" + osz.Name, () => ImportedSongFiles.ReadArchive(osz.FullName, folder + "/" + osz.Name)));
        }
        foreach (var (shown, readNow) in reads)
        {
            ImportRead read;
            try { read = readNow(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                problems.Add(new CustomSongProblem(shown, "it cannot be read (" + e.Message + ")"));
                continue;
            }
            foreach (var left in read.LeftOut) Log.Info($"Custom songs: a chart was left out: {left}.");
            foreach (var (what, problem) in read.Broken) problems.Add(new CustomSongProblem(what, problem));
            sources.AddRange(read.Songs);
        }
        bool several = sources.Count > 1;
        foreach (var source in sources)
        {
            string shown = folder + "/" + (files != null && source.InArchive ? Path.GetFileName(source.AudioPath) + "/" : "") + source.Files[0];
            var song = ImportedSong(modName, folder, several, source, sprites, out string problem);
            if (song == null) problems.Add(new CustomSongProblem(shown, problem));
            else songs.Add(song);
        }
        return new ImportedFolder(songs, problems);
    }

    private static CustomSong? ImportedSong(string modName, string folder, bool several, ImportedSource source, SpriteFiles? sprites, out string problem)
    {
        double length;
        problem = source.AudioEntry == null ? ProbeAudio(new FileInfo(source.AudioPath), out length) : ProbeMember(source, out length);
        if (problem.Length > 0) return null;
        // a folder of several songs names each by its audio (and the archive it is in, when the folder also holds others)
        string name = ChartNamePrefix + folder + (!several ? "" : source.InArchive && !folder.EndsWith(Path.GetFileName(source.AudioPath), StringComparison.Ordinal)
            ? "/" + Path.GetFileName(source.AudioPath) + "/" + source.Song.Music
            : "/" + source.Song.Music);
        var song = new Song
        {
            nameJson = name,
            Name = name,
            nameSong = source.Song.Title,
            artist = source.Song.Artist,
            config = true,
            music = source.AudioEntry == null
                ? new ContentReference(ContentReference.LocalPrefix + source.AudioPath)
                : ContentReference.ArchiveMember(source.AudioPath, source.AudioEntry),
            level = ContentReference.Empty,
            customLevel = ContentReference.Empty,
            isPlayersOwn = true,
        };
        foreach (var d in song.difficult)
        {
            // read once here as the match will, so a chart the game cannot play is skipped now, not at its match
            try { ChartReader.Read(ImportedChartWriter.Write(source.Song, d.type)); }
            catch (ChartFormatException e)
            {
                problem = $"its {d.type} chart cannot be played ({e.Message})";
                return null;
            }
            d.nameJson = name + DifficultyLevels.FileSuffix(d.type);
            // the chart of each difficulty is already as dense as it is meant to be
            d.optimize = 0;
            d.sourceName = ImportedDifficulties.For(source.Song.Charts, d.type).Chart.Name;
        }
        var hard = ImportedChartWriter.PlayerNotes(source.Song, DifficultType.Hard);
        if (hard.Count > 0 && hard[^1].TimeMs / 1000 > length)
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"Custom songs: '{folder}' has notes after the end of the music (the last at {hard[^1].TimeMs / 1000:0.###} s; the music lasts {length:0.###} s); its matches run on until the last note has passed."));
        if (sprites != null) song.icon = OwnSongIcon.Draw(song.nameSong);
        return new CustomSong(modName, folder, song, source.InArchive ? source.AudioPath : Path.Combine(source.Folder, source.Files[0]),
            source.AudioPath, length, []) { Imported = source };
    }

    // the audio inside an archive: read whole (an entry cannot be read from its end), then probed as a file is
    private static string ProbeMember(ImportedSource source, out double length)
    {
        length = 0;
        string entry = source.AudioEntry!;
        byte[] bytes;
        try { bytes = OszArchive.ReadMember(source.AudioPath, entry, CustomSongFiles.MaxAudioBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return $"the audio file {entry} cannot be read ({e.Message})";
        }
        string format = AudioProbe.DetectFormat(bytes);
        if (format == "") return $"the audio file {entry} is not WAV, OGG or MP3 data";
        if (!format.Equals(Path.GetExtension(entry), StringComparison.OrdinalIgnoreCase))
            return $"the audio file {entry} holds {format[1..].ToUpperInvariant()} data but is named {Path.GetExtension(entry)}";
        try { length = AudioProbe.Length(bytes, format); }
        catch (Exception e) when (e is InvalidDataException or ArgumentException) { return $"the audio file {entry} cannot be read ({e.Message})"; }
        return length > 0 ? "" : $"the audio file {entry} holds no sound";
    }

    // a match reads its chart from the files as they are then; one changed meanwhile into what cannot be read fails
    // that match with its reason, as a broken chart of the game's own does
    private static ImportedSong Reimport(string folder, ImportedSource source)
    {
        var read = source.InArchive
            ? ImportedSongFiles.ReadArchive(source.AudioPath, folder)
            : ImportedSongFiles.ReadFolder(source.Folder, new DirectoryInfo(source.Folder).GetFiles(), folder);
        foreach (var s in read.Songs)
            if (string.Equals(s.Song.Music, source.Song.Music, StringComparison.OrdinalIgnoreCase)) return s.Song;
        var why = read.Broken.FirstOrDefault(b => b.Problem.Length > 0);
        throw new InvalidDataException(why.What != null ? $"{why.What}: {why.Problem}" : $"{folder} no longer has the charts of {source.Song.Music}");
    }
}
