/*
 * Turns another game's chart file into the game's own charts, either printed as JSON or written as
 * a song folder with metadata and audio. Both ways read the file through ImportedSongFiles, take
 * the first song it holds, and pass each chart they make through ImportedChartWriter and then
 * ChartReader, so a chart the reader refuses ends the command. Import prepares its three charts in
 * memory before it writes any of them. JSON goes to the context's Out, while notes and errors go
 * to Error, so the output stays parseable.
 */
using System.CommandLine;
using System.Text;
using System.Text.Json;
using Arrowsong.Content.Catalogue;
using Arrowsong.Rhythm.Chart;
using Arrowsong.Rhythm.Chart.Import;

namespace Arrowsong.Cli;

/// <summary>
/// Other games' charts on the command line. "chart inspect FILE.osu|.osz|.sm|.ssc [--difficulty D]" prints the
/// chart a difficulty plays (Hard unless asked) as "chart inspect" prints the game's own, with the song's title,
/// artist and the source chart's name before the notes. "chart import FILE --out DIR" writes a song folder of the
/// game's own format: chart-easy.json, chart-normal.json, chart.json (Hard), song.json and the audio, copied.
/// </summary>
public static class ChartImportCommand
{
    /// <summary>
    /// Inspect casts the index of a name to DifficultType, so the order must match the enum.
    /// </summary>
    private static readonly string[] DifficultyNames = ["easy", "normal", "hard"];

    /// <summary>
    /// Also asked by ChartCommands, to decide whether "chart inspect" hands the file over to
    /// Inspect here.
    /// </summary>
    public static bool IsImportFile(string path) => ImportedSongFiles.IsChartFile(path) || ImportedSongFiles.IsArchive(path);

    public static Command Create(Func<CliContext> context)
    {
        var file = new Argument<string>("FILE") { Description = "The chart file: .osu, .osz, .sm or .ssc" };
        var output = new Option<string>("--out") { Description = "The song folder to write", Required = true };
        var force = new Option<bool>("--force") { Description = "Replace the folder's chart files if it has them" };
        var import = new Command("import", "Write a song folder of the game's own format from another game's chart file and its audio");
        import.Arguments.Add(file);
        import.Options.Add(output);
        import.Options.Add(force);
        import.SetAction(parse =>
        {
            var ctx = context();
            using var log = CliOutput.RouteLog(ctx);
            return Import(ctx, parse.GetValue(file)!, parse.GetValue(output)!, parse.GetValue(force));
        });
        return import;
    }

    /// <summary>"chart inspect" of an imported file.</summary>
    internal static int Inspect(CliContext ctx, string path, string? difficulty)
    {
        // "easy" has index 0 and so gives the first enum value. The caller's option has already
        // refused other words, so the index is not -1 here.
        var type = difficulty == null ? DifficultType.Hard : (DifficultType)Array.IndexOf(DifficultyNames, difficulty.ToLowerInvariant());
        var read = new ImportRead();
        List<(ImportedSong Song, List<string> Files)> songs;
        string shown = Path.GetFileName(path);
        try
        {
            // An archive brings its songs ready. A single chart file is passed as a name with a
            // function that reads its text, size limit included, and any read error lands in the
            // catch below.
            if (ImportedSongFiles.IsArchive(path)) songs = ImportedSongFiles.ReadArchive(path, shown).Songs.Select(s => (s.Song, s.Files.ToList())).ToList();
            else songs = ImportedSongFiles.Songs([(shown, () => CustomSongFiles.ReadText(path, ChartReader.MaxFileBytes))], Path.GetDirectoryName(shown) ?? "", read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            ctx.Error.WriteLine($"error: {path} cannot be read: {e.Message}");
            return 1;
        }
        foreach (var left in read.LeftOut) ctx.Error.WriteLine("note: left out " + left.TrimStart('/'));
        // No song can mean a broken chart or a file with nothing in it, and the two get different
        // messages.
        if (songs.Count == 0)
        {
            // FirstOrDefault gives a pair with a null name when nothing was broken, which is why
            // the name is tested before it is used.
            var (what, problem) = read.Broken.FirstOrDefault();
            ctx.Error.WriteLine("error: " + (what != null ? $"{what.TrimStart('/')}: {problem}" : $"{path} holds no chart"));
            return 1;
        }
        if (songs.Count > 1) ctx.Error.WriteLine($"note: {shown} holds {songs.Count} songs (one per audio file); the first, \"{songs[0].Song.Title}\", is shown");
        var song = songs[0].Song;
        ChartReadResult chart;
        // Made as the game's own format and read back, so the printed notes are those the reader
        // yields and not the source file's.
        try { chart = ChartReader.Read(ImportedChartWriter.Write(song, type)); }
        catch (ChartFormatException e)
        {
            ctx.Error.WriteLine($"error: {path}: its {type} chart cannot be played ({e.Message})");
            return 1;
        }
        // Picks the source chart that stands for this difficulty and tells whether it was thinned
        // for it; both go into the header.
        var (source, thinned) = ImportedDifficulties.For(song.Charts, type);
        // The callback runs while ToJson has the root object open, so these properties come before
        // "notes" in the same object.
        ctx.Out.WriteLine(ChartCommands.ToJson(chart, w =>
        {
            w.WriteString("title", song.Title);
            w.WriteString("artist", song.Artist);
            w.WriteString("music", song.Music);
            w.WriteString("difficulty", type.ToString());
            w.WriteString("source", source.Name);
            w.WriteString("sourceFile", source.File.TrimStart('/'));
            w.WriteBoolean("thinned", thinned);
            w.WriteNumber("bpm", source.Bpm);
            w.WriteNumber("playerNotes", ImportedChartWriter.PlayerNotes(song, type).Count);
            w.WriteStartArray("charts");
            // Lists all the song's charts, not just the one picked, so a reader can see what there
            // was to choose from. The rating is left out where the file has none.
            foreach (var c in song.Charts)
            {
                w.WriteStartObject();
                w.WriteString("name", c.Name);
                w.WriteNumber("notes", c.Notes.Count);
                // the file's own rating (osu!mania's OverallDifficulty, a step chart's meter): shown, the game judges by its own windows
                if (c.Rating is { } rating) w.WriteNumber("rating", rating);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }));
        return 0;
    }

    /// <summary>
    /// Writes the song folder and prints a summary. Returns 2 for a file type it does not take, 1
    /// when reading, checking or writing fails, and 0 once everything is written.
    /// </summary>
    private static int Import(CliContext ctx, string path, string outDir, bool force)
    {
        ImportRead read;
        string shown = Path.GetFileName(path);
        try
        {
            // The full path is needed for the folder lookup and for the comparison with FullName
            // below, which a relative path would not match.
            var full = Path.GetFullPath(path);
            if (ImportedSongFiles.IsArchive(path)) read = ImportedSongFiles.ReadArchive(full, shown);
            else if (ImportedSongFiles.IsChartFile(path))
            {
                var dir = new DirectoryInfo(Path.GetDirectoryName(full)!);
                // this one chart file, and the folder's other files for its audio
                var files = dir.GetFiles().Where(f => f.FullName == full || !ImportedSongFiles.IsChartFile(f.Name)).ToArray();
                read = ImportedSongFiles.ReadFolder(dir.FullName, files, "");
            }
            else
            {
                ctx.Error.WriteLine($"error: {path} is not an .osu, .osz, .sm or .ssc file");
                return 2;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            ctx.Error.WriteLine($"error: {path} cannot be read: {e.Message}");
            return 1;
        }
        foreach (var left in read.LeftOut) ctx.Error.WriteLine("note: left out " + left.TrimStart('/'));
        // Checked before the output folder is touched, so a file without songs creates nothing.
        if (read.Songs.Count == 0)
        {
            var (what, problem) = read.Broken.FirstOrDefault();
            ctx.Error.WriteLine("error: " + (what != null ? $"{what.TrimStart('/')}: {problem}" : $"{path} holds no chart"));
            return 1;
        }
        if (read.Songs.Count > 1) ctx.Error.WriteLine($"note: {shown} holds {read.Songs.Count} songs (one per audio file); the first, \"{read.Songs[0].Song.Title}\", is written");
        var source = read.Songs[0];
        var song = source.Song;

        // One table drives the check for existing files, the writing and the summary, so they
        // cannot disagree. Hard takes the song's main chart name, and the other two take names of
        // their own.
        var charts = new (string Name, DifficultType Type)[]
        {
            (CustomSongLoader.DifficultyChartFileName(DifficultType.Easy), DifficultType.Easy),
            (CustomSongLoader.DifficultyChartFileName(DifficultType.Normal), DifficultType.Normal),
            (CustomSongLoader.ChartFileName, DifficultType.Hard),
        };
        // With an AudioEntry the audio lies inside the archive at AudioPath; without one AudioPath
        // is the audio itself. Only the last part is kept, so "sound/song.mp3" is written as
        // "song.mp3" directly in the folder.
        string audioName = Path.GetFileName(source.AudioEntry ?? source.AudioPath);
        try
        {
            // Does nothing if the folder exists. It has to come before the listing below, which
            // would throw on a missing folder.
            Directory.CreateDirectory(outDir);
            // The metadata file counts too, so an edited song.json is not replaced without
            // --force. All names are gathered first, so the error lists them together.
            var existing = charts.Select(c => c.Name).Append(CustomSongLoader.MetadataFileName).Where(n => File.Exists(Path.Combine(outDir, n))).ToList();
            if (existing.Count > 0 && !force)
            {
                ctx.Error.WriteLine($"error: {outDir} already has {string.Join(", ", existing)}; give --force to replace {(existing.Count == 1 ? "it" : "them")}");
                return 1;
            }
            // Audio of the same name is let through, so the same import can be repeated with
            // --force. Importing song.mp3 into a folder that holds song.ogg is refused, and
            // --force does not change that.
            var otherAudio = Directory.GetFiles(outDir).Select(Path.GetFileName).Where(n => n != audioName && n is not null
                && (n.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase) || n.EndsWith(".mp3", StringComparison.OrdinalIgnoreCase) || n.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))).ToList();
            if (otherAudio.Count > 0)
            {
                ctx.Error.WriteLine($"error: {outDir} already holds other audio ({string.Join(", ", otherAudio)}); a song folder plays one audio file");
                return 1;
            }
            var written = new List<(string Name, byte[] Bytes)>();
            // All three charts are made and read back before the first is written. The result of
            // Read is dropped: it is called for the exception it throws on a chart that cannot be
            // played, which leaves the folder's charts as they were.
            foreach (var (name, type) in charts)
            {
                var bytes = ImportedChartWriter.Write(song, type);
                ChartReader.Read(bytes);
                written.Add((name, bytes));
            }
            foreach (var (name, bytes) in written) File.WriteAllBytes(Path.Combine(outDir, name), bytes);
            File.WriteAllBytes(Path.Combine(outDir, CustomSongLoader.MetadataFileName), Metadata(song));
            // When the output folder is the one the audio lies in, source and target are the same
            // file. The path comparison below skips the copy then, as copying a file onto itself
            // would fail.
            string audioOut = Path.Combine(outDir, audioName);
            // The archive member is read under the audio size limit and written out whole.
            if (source.AudioEntry != null) File.WriteAllBytes(audioOut, OszArchive.ReadMember(source.AudioPath, source.AudioEntry, CustomSongFiles.MaxAudioBytes));
            else if (Path.GetFullPath(source.AudioPath) != Path.GetFullPath(audioOut)) File.Copy(source.AudioPath, audioOut, overwrite: true);
        }
        catch (ChartFormatException e)
        {
            ctx.Error.WriteLine($"error: {path}: a chart cannot be played ({e.Message})");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            ctx.Error.WriteLine($"error: {outDir} cannot be written: {e.Message}");
            return 1;
        }

        // The summary is made only after all files are written, so JSON on Out means that the
        // folder is complete.
        using var buffer = new MemoryStream();
        using (var w = CliOutput.Writer(buffer))
        {
            w.WriteStartObject();
            w.WriteString("title", song.Title);
            w.WriteString("artist", song.Artist);
            w.WriteString("audio", audioName);
            w.WriteStartObject("difficulties");
            // Follows the table's order and gives the keys "easy", "normal" and "hard", each with
            // its source chart and player note count.
            foreach (var (_, type) in charts)
            {
                w.WriteStartObject(type.ToString().ToLowerInvariant());
                w.WriteString("source", ImportedDifficulties.For(song.Charts, type).Chart.Name);
                w.WriteNumber("playerNotes", ImportedChartWriter.PlayerNotes(song, type).Count);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        ctx.Out.WriteLine(Encoding.UTF8.GetString(buffer.ToArray()));
        return 0;
    }

    // every difficulty plays its own file as written: nothing is thinned again
    private static byte[] Metadata(ImportedSong song)
    {
        // An empty artist becomes null, which the serializer settings below then leave out of the
        // file. Each difficulty records the name of the chart it was made from.
        var meta = new CustomSongFile
        {
            Name = song.Title,
            Artist = song.Artist.Length > 0 ? song.Artist : null,
            Difficulties = Enum.GetValues<DifficultType>()
                .Select(t => (CustomDifficultyFile?)new CustomDifficultyFile { Type = t.ToString(), Optimize = 0, Source = ImportedDifficulties.For(song.Charts, t).Chart.Name })
                .ToList(),
        };
        // The relaxed encoder keeps a title such as "Café" readable in the file instead of
        // escaping its accented letter.
        return JsonSerializer.SerializeToUtf8Bytes(meta, new JsonSerializerOptions
        {
            WriteIndented = true,
            DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        });
    }
}
