/*
 * Builds the "chart" command and runs two of its subcommands: inspect prints one chart as JSON,
 * and check goes through the catalogue and the player's songs and prints what is wrong with their
 * charts. Each action asks for its context when it runs, routes the log until it returns and gives
 * back the exit status: 0 for success, 1 for a failure or found problems, 2 for options that do
 * not go together. A check collects its findings in lists on one ChartCheck object and prints them
 * after both scans, so an object serves a single run. The context record and the CliOutput helpers
 * at the end are also used by the import and make commands.
 */
using System.CommandLine;
using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Arrowsong.App;
using Arrowsong.App.Folders;
using Arrowsong.Content;
using Arrowsong.Content.Catalogue;
using Arrowsong.Content.Data;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Logging;
using Arrowsong.Rhythm.Chart;
using static Arrowsong.Rhythm.ArrowManager;

namespace Arrowsong.Cli;

/// <summary>
/// "chart inspect FILE": the chart as the game reads it, as JSON (another game's chart as it is imported). "chart check": reads every catalogue chart and
/// every player's chart (a song folder's charts of one difficulty each on their own) and reports the problems;
/// exit status 1 when there is one.
/// </summary>
public static class ChartCommands
{
    /// <summary>
    /// The position of a name here is cast to DifficultType, so the order has to follow the enum's
    /// values; "hard" gives 2.
    /// </summary>
    private static readonly string[] DifficultyNames = ["easy", "normal", "hard"];

    /// <param name="context">Called when a command runs: where its output and errors go.</param>
    /// <param name="dataDir">The root command's own --data-dir option, if it has one; otherwise this command adds its own.</param>
    public static Command Create(Func<CliContext> context, Option<string>? dataDir = null)
    {
        var chart = new Command("chart", "Read and check song charts");
        chart.Subcommands.Add(CreateInspect(context));
        // Only check takes the data folder option, since it alone of these four looks through the
        // player's songs.
        chart.Subcommands.Add(CreateCheck(context, dataDir));
        chart.Subcommands.Add(ChartMakeCommand.Create(context));
        chart.Subcommands.Add(ChartImportCommand.Create(context));
        return chart;
    }

    private static Command CreateInspect(Func<CliContext> context)
    {
        var file = new Argument<string>("FILE") { Description = "The chart file (JSON), or another game's: .osu, .osz, .sm or .ssc" };
        // Nullable, so that a given 0 differs from no option at all: "--space 0 --difficulty easy"
        // is still refused as a conflict.
        var space = new Option<float?>("--space") { Description = "Thinning distance in seconds (0: none)" };
        var difficulty = new Option<string>("--difficulty") { Description = "Thin as this difficulty does by default: easy, normal or hard" };
        // Parsing refuses any other word before the action runs, which keeps the IndexOf in
        // Inspect from giving -1.
        difficulty.AcceptOnlyFromAmong(DifficultyNames);
        var inspect = new Command("inspect", "Print a chart's note list, action timeline and action table as JSON");
        inspect.Arguments.Add(file);
        inspect.Options.Add(space);
        inspect.Options.Add(difficulty);
        inspect.SetAction(parse =>
        {
            var ctx = context();
            // Held in a using so that the log sink lasts as long as the command; a null, when the
            // host routes the log itself, is simply ignored.
            using var log = CliOutput.RouteLog(ctx);
            return Inspect(ctx, parse.GetValue(file)!, parse.GetValue(space), parse.GetValue(difficulty));
        });
        return inspect;
    }

    private static Command CreateCheck(Func<CliContext> context, Option<string>? sharedDataDir)
    {
        var dataDir = sharedDataDir ?? CliOutput.DataDirOption();
        var content = CliOutput.ContentOption();
        var check = new Command("check", "Read every catalogue chart and player's chart and report problems");
        // A shared option already belongs to the root command, so only one made here is added. The
        // action reads its value through the same variable in both cases.
        if (sharedDataDir == null) check.Options.Add(dataDir);
        check.Options.Add(content);
        check.SetAction(parse =>
        {
            var ctx = context();
            using var log = CliOutput.RouteLog(ctx);
            var (data, contentRoot) = CliOutput.Folders(parse.GetValue(dataDir), parse.GetValue(content));
            return new ChartCheck(contentRoot, data).Run(ctx);
        });
        return check;
    }

    /// <summary>
    /// Returns the exit status: 2 when the options conflict, 1 when the file cannot be read or is
    /// no valid chart, otherwise 0. The JSON goes out only after the whole chart has been read, so
    /// a failed run prints nothing to Out.
    /// </summary>
    private static int Inspect(CliContext ctx, string path, float? space, string? difficulty)
    {
        if (space != null && difficulty != null)
        {
            ctx.Error.WriteLine("error: give --space or --difficulty, not both");
            return 2;
        }
        // Has to come before the file is read as the game's own format. The difficulty is passed
        // on as given, and null there means Hard.
        if (ChartImportCommand.IsImportFile(path))
        {
            if (space != null)
            {
                ctx.Error.WriteLine("error: --space thins the game's own charts; an imported chart plays as its file has it (--difficulty picks which)");
                return 2;
            }
            return ChartImportCommand.Inspect(ctx, path, difficulty);
        }
        float thin = space ?? 0f;
        if (difficulty != null)
        {
            // For "normal" the index is 1, which becomes the enum value whose default thinning
            // distance a new Song carries. The distance is a Song default, so an inspected chart
            // is not thinned by its own song's settings.
            var type = (DifficultType)Array.IndexOf(DifficultyNames, difficulty.ToLowerInvariant());
            thin = new Song().GetDifficult(type)!.optimize;
        }
        byte[] bytes;
        // The size limit applies before any parsing. A missing file ends up in the catch below
        // too, as FileNotFoundException is an IOException.
        try { bytes = CustomSongFiles.ReadBytes(path, ChartReader.MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            ctx.Error.WriteLine($"error: {path} cannot be read: {e.Message}");
            return 1;
        }
        ChartReadResult read;
        // Caught apart from the read above: here the bytes arrived but do not form a chart, so the
        // reader's own message is shown without "cannot be read".
        try { read = ChartReader.Read(bytes, thin); }
        catch (ChartFormatException e)
        {
            ctx.Error.WriteLine("error: " + e.Message);
            return 1;
        }
        ctx.Out.WriteLine(ToJson(read));
        return 0;
    }

    /// <summary>The JSON that "chart inspect" prints for a read chart.</summary>
    public static string ToJson(ChartReadResult read) => ToJson(read, null);

    /// <summary>The same JSON, with what <paramref name="header"/> writes before the notes.</summary>
    public static string ToJson(ChartReadResult read, Action<Utf8JsonWriter>? header)
    {
        using var buffer = new MemoryStream();
        // The inner using must end before the buffer is turned into text, because disposing the
        // writer is what flushes its last bytes into the stream.
        using (var w = CliOutput.Writer(buffer))
        {
            w.WriteStartObject();
            // Runs inside the open root object, so the callback must write complete properties and
            // leave every object or array it opens closed.
            header?.Invoke(w);
            w.WriteStartArray("notes");
            foreach (var n in read.Notes)
            {
                w.WriteStartObject();
                w.WritePropertyName("time");
                w.WriteRawValue(Seconds(n.time));
                w.WriteNumber("lane", n.Lane);
                w.WritePropertyName("pressTime");
                // JSON has no NaN or infinity, so a hold length that is not finite becomes null.
                // Finite values are written raw in round-trip form with the invariant culture,
                // whatever the system's decimal sign.
                if (float.IsFinite(n.HoldMs)) w.WriteRawValue(n.HoldMs.ToString("R", CultureInfo.InvariantCulture));
                else w.WriteNullValue();
                w.WriteBoolean("mustHit", n.IsPlayers);
                w.WriteString("action", n.action);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("actions");
            foreach (var a in read.Actions)
            {
                w.WriteStartObject();
                w.WritePropertyName("time");
                w.WriteRawValue(Seconds(a.time));
                w.WriteString("action", a.action);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("actionTable");
            foreach (var name in read.ActionNames) w.WriteStringValue(name);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    // seconds always show a decimal point (1.0, not 1), as a time reads best
    private static string Seconds(float t)
    {
        // The invariant culture keeps the decimal sign a point, which the raw JSON value needs.
        string s = t.ToString("R", CultureInfo.InvariantCulture);
        // The exponent letters are looked for as well: 0.00001 prints as "1E-05", and adding ".0"
        // to that would no longer be a JSON number.
        return s.AsSpan().IndexOfAny(".Ee") >= 0 ? s : s + ".0";
    }

    /// <summary>One run of "chart check".</summary>
    private sealed class ChartCheck(string contentRoot, string dataDir)
    {
        /// <summary>
        /// Findings that make the exit status 1. Mod or song is an empty string where it is not
        /// known.
        /// </summary>
        private readonly List<(string Mod, string Song, string Chart, string Text)> _problems = new();
        /// <summary>
        /// Remarks that are printed but leave the exit status alone, such as a skipped music length
        /// check.
        /// </summary>
        private readonly List<(string Mod, string Song, string Chart, string Text)> _notes = new();
        /// <summary>
        /// Charts that were tried, unreadable ones included. A catalogue song with an unusable
        /// chart name or a skipped song folder adds a problem but is not counted.
        /// </summary>
        private int _checked;

        public int Run(CliContext ctx)
        {
            // The two scans only add to the lists, and a failure in the first does not stop the
            // second. The catalogue's findings therefore come first in the output.
            CheckCatalogue();
            CheckCustomSongs();
            using var buffer = new MemoryStream();
            using (var w = CliOutput.Writer(buffer))
            {
                w.WriteStartObject();
                w.WriteNumber("checked", _checked);
                WriteList(w, "problems", "problem", _problems);
                WriteList(w, "notes", "note", _notes);
                w.WriteEndObject();
            }
            ctx.Out.WriteLine(Encoding.UTF8.GetString(buffer.ToArray()));
            return _problems.Count > 0 ? 1 : 0;
        }

        /// <summary>
        /// Checks each song of the content folder's table. If the table itself cannot be read, that
        /// is one problem and this scan ends there.
        /// </summary>
        private void CheckCatalogue()
        {
            string songsFile = Path.Combine(contentRoot, SongTableLoader.SongsFileName);
            SongTableFile? table;
            // The byte order mark has to go first, as the JSON serializer refuses UTF-8 bytes that
            // begin with one.
            try { table = JsonSerializer.Deserialize<SongTableFile>(CustomSongFiles.WithoutBom(File.ReadAllBytes(songsFile))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
            {
                _problems.Add(("", "", SongTableLoader.SongsFileName, $"the catalogue cannot be read ({e.Message})"));
                return;
            }
            // Read once for all songs. When it is null the charts are still checked, and each one
            // gets a note that its music length is unknown.
            var catalog = ReadContentCatalog();
            // A file holding just "null" gives a null table, and lists may be absent or hold null
            // entries; all of these are passed over without a problem.
            foreach (var mod in table?.Mods ?? [])
            {
                if (mod == null) continue;
                foreach (var song in mod.Songs ?? [])
                {
                    if (song == null) continue;
                    // A song without a title is listed under its chart name, so the report can
                    // still point to it.
                    string modName = mod.NameMod ?? "", name = (string.IsNullOrEmpty(song.NameSong) ? song.NameJson : song.NameSong) ?? "";
                    string shown = SongTableLoader.ChartFolderName + "/" + song.NameJson + ".json";
                    // A null path means the name cannot be used, with the reason in problem.
                    // Nothing is opened then, and the loop goes on to the next song.
                    var path = SongTableLoader.ChartPath(contentRoot, song.NameJson ?? "", out string problem);
                    if (path == null)
                    {
                        _problems.Add((modName, name, shown, $"unreadable: the chart name is unusable ({problem})"));
                        continue;
                    }
                    // Gives the thinning distances to try: the defaults, overwritten by what the
                    // song states.
                    var difficulties = DefaultsOr(song.Difficult);
                    double? length = MusicLength(catalog, song.Music, out string why);
                    CheckChart(modName, name, shown, path, difficulties, length, why);
                }
            }
        }

        private void CheckCustomSongs()
        {
            // Loads without resources or sprites, as the check needs only the charts and the audio
            // length.
            var scan = CustomSongLoader.Scan(dataDir, resources: null, loadSprites: false);
            // The first part of the folder path serves as the mod name: "Pack/Song" is listed
            // under "Pack".
            foreach (var p in scan.Problems)
                _problems.Add((p.Folder.Split('/')[0], "", p.Folder, "the song folder was skipped: " + p.Problem));
            foreach (var s in scan.Songs)
            {
                // An imported song's charts are made from its source files, so it takes its own
                // check and skips the file checks below.
                if (s.Imported != null)
                {
                    CheckImported(s);
                    continue;
                }
                // the song's chart is thinned only for the difficulties that have no chart of their own
                var thinned = s.Song.difficult.Where(d => string.IsNullOrEmpty(d.nameJson)).ToArray();
                CheckChart(s.ModName, s.Song.nameSong, s.Folder + "/" + Path.GetFileName(s.ChartPath), s.ChartPath, thinned, s.AudioLength, "");
                foreach (var own in s.DifficultyCharts)
                {
                    var d = s.Song.GetDifficult(own.Type)!;
                    // A chart that is played is tested with its difficulty's thinning. One that is
                    // not played gets an empty list, so it is only read and tested unthinned, and
                    // the note below says which chart plays in its place.
                    CheckChart(s.ModName, s.Song.nameSong, s.Folder + "/" + Path.GetFileName(own.Path), own.Path, own.Played ? [d] : [], s.AudioLength, "");
                    if (!own.Played)
                        _notes.Add((s.ModName, s.Song.nameSong, s.Folder + "/" + Path.GetFileName(own.Path), $"{own.Type} plays {Path.GetFileName(s.ChartPath)} instead"));
                }
            }
        }

        // an imported song's charts are made from its files as a match makes them, one per difficulty
        private void CheckImported(CustomSong s)
        {
            foreach (var d in s.Song.difficult)
            {
                // Counted for each difficulty, so a song with three of them adds 3.
                _checked++;
                string shown = s.Folder + " (" + d.type + ": " + d.sourceName + ")";
                ChartReadResult read;
                // The chart is written in memory and read back, so whatever the reader would
                // refuse shows up here. The continue after a failure lets the other difficulties
                // be checked.
                try { read = ChartReader.Read(Rhythm.Chart.Import.ImportedChartWriter.Write(s.Imported!.Song, d.type)); }
                catch (ChartFormatException e)
                {
                    _problems.Add((s.ModName, s.Song.nameSong, shown, "unreadable: " + e.Message));
                    continue;
                }
                if (PlayerNotes(read.Notes) == 0) _problems.Add((s.ModName, s.Song.nameSong, shown, "no player notes"));
                // Gives the number of notes past the end and the time of the last one; the number
                // also decides between "note" and "notes" in the message.
                var (late, last) = CustomSongLoader.NotesAfter(read.Notes, s.AudioLength);
                if (late > 0)
                    _problems.Add((s.ModName, s.Song.nameSong, shown, string.Create(CultureInfo.InvariantCulture,
                        $"{late} note{(late == 1 ? "" : "s")} after the end of the music (the last at {last:0.###} s; the music lasts {s.AudioLength:0.###} s)")));
            }
        }

        /// <summary>
        /// Tests one chart file in order: readable, has player notes, keeps some after each
        /// difficulty's thinning, and ends before the music does. An unreadable chart stops at the
        /// first step; otherwise one chart can yield several problems.
        /// </summary>
        private void CheckChart(string mod, string song, string shown, string path, Song.Difficult[] difficulties, double? musicLength, string whyNoLength)
        {
            _checked++;
            ChartReadResult read;
            // The missing-file catch has to stand first, because both of its exception types are
            // IOExceptions and the general catch would take them.
            try { read = ChartReader.Read(CustomSongFiles.ReadBytes(path, ChartReader.MaxFileBytes)); }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                _problems.Add((mod, song, shown, "unreadable: the chart file is missing"));
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ChartFormatException)
            {
                _problems.Add((mod, song, shown, "unreadable: " + e.Message));
                return;
            }
            if (PlayerNotes(read.Notes) == 0) _problems.Add((mod, song, shown, "no player notes"));
            else
            {
                // Reached only when the full chart has player notes, so an empty chart is reported
                // once and not again for each difficulty.
                foreach (var d in difficulties)
                {
                    // With a distance of 0 or less there is nothing to thin, and the full chart
                    // has already passed.
                    if (d.optimize <= 0) continue;
                    // Thin changes the list it is given. Without a fresh copy each difficulty
                    // would start from the previous one's result, and the end-of-music check below
                    // would miss removed notes.
                    var thinned = new List<NoteData>(read.Notes);
                    ChartReader.Thin(thinned, d.optimize);
                    if (PlayerNotes(thinned) == 0)
                        _problems.Add((mod, song, shown, $"no player notes left on {d.type} (optimize {d.optimize.ToString(CultureInfo.InvariantCulture)})"));
                }
            }
            // An unknown length gives a note and not a problem, so it alone does not turn the exit
            // status to 1.
            if (musicLength is not { } length)
            {
                _notes.Add((mod, song, shown, $"the end-of-music check was skipped: {whyNoLength}"));
                return;
            }
            // Uses the unthinned notes, so a late note is found even if some difficulty would drop
            // it.
            var (late, last) = CustomSongLoader.NotesAfter(read.Notes, length);
            if (late > 0)
                _problems.Add((mod, song, shown, string.Create(CultureInfo.InvariantCulture,
                    $"{late} note{(late == 1 ? "" : "s")} after the end of the music (the last at {last:0.###} s; the music lasts {length:0.###} s)")));
        }

        /// <summary>
        /// Counts the notes that are the player's and lie in lanes 0 to 3; a player's note in lane
        /// 4 does not count, so a chart of only such notes is reported as having none.
        /// </summary>
        private static int PlayerNotes(List<NoteData> notes)
        {
            int count = 0;
            foreach (var n in notes)
                if (n.IsPlayers && n.Lane is >= 0 and <= 3) count++;
            return count;
        }

        /// <summary>
        /// Starts from a new Song's difficulties and overwrites those the file names. Case is
        /// ignored, so "HARD" matches Hard; null entries and unknown names are skipped, and a
        /// missing list leaves the defaults.
        /// </summary>
        private static Song.Difficult[] DefaultsOr(List<DifficultFile>? files)
        {
            var song = new Song();
            foreach (var f in files ?? [])
                if (f != null && Enum.TryParse(f.Type, true, out DifficultType t) && song.GetDifficult(t) is { } d)
                {
                    d.duration = f.Duration;
                    d.optimize = f.Optimize;
                }
            return song.difficult;
        }

        /// <summary>
        /// Null stands for a missing or broken catalogue; MusicLength turns it into the reason for
        /// a note.
        /// </summary>
        private ContentCatalogFile? ReadContentCatalog()
        {
            try { return JsonSerializer.Deserialize<ContentCatalogFile>(CustomSongFiles.WithoutBom(File.ReadAllBytes(Path.Combine(contentRoot, "catalog.json")))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException) { return null; }
        }

        /// <summary>
        /// Finds the song's music through the catalogue item, its bundle and the entry in it, then
        /// measures it. Each step that fails returns null with the reason in why, which CheckChart
        /// prints in its note.
        /// </summary>
        private double? MusicLength(ContentCatalogFile? catalog, string? key, out string why)
        {
            why = "";
            if (string.IsNullOrEmpty(key)) { why = "the song has no music"; return null; }
            if (catalog == null) { why = "there is no readable catalog.json in the content folder"; return null; }
            if (!catalog.Items.TryGetValue(key, out var item) || item == null) { why = $"the content catalogue has no item \"{key}\""; return null; }
            // The bundle path comes from a data file, so it is resolved against the content folder
            // and may be turned down with a reason.
            var bundle = ContainedPath.Resolve(contentRoot, item.Bundle ?? "", out string problem);
            if (bundle == null) { why = $"the bundle path is unusable ({problem})"; return null; }
            if (!File.Exists(bundle)) { why = $"the bundle {item.Bundle} is not in the content folder"; return null; }
            try
            {
                using var zip = ZipFile.OpenRead(bundle);
                var entry = zip.GetEntry(item.Entry ?? "");
                if (entry == null) { why = $"the bundle {item.Bundle} has no entry \"{item.Entry}\""; return null; }
                using var stream = entry.Open();
                // The probe takes a span over the whole audio, and a zip entry only gives a
                // stream, so the entry is unpacked into memory.
                using var bytes = new MemoryStream();
                stream.CopyTo(bytes);
                // GetBuffer avoids a copy but returns the whole backing array, which can be longer
                // than the data; the slice cuts off the unused end.
                var data = bytes.GetBuffer().AsSpan(0, (int)bytes.Length);
                return AudioProbe.Length(data, AudioProbe.DetectFormat(data));
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                why = $"the music in {item.Bundle} cannot be read ({e.Message})";
                return null;
            }
        }

        /// <summary>
        /// Writes one array of findings; field names the text property, so an entry ends in
        /// "problem" or in "note" depending on the list.
        /// </summary>
        private static void WriteList(Utf8JsonWriter w, string name, string field, List<(string Mod, string Song, string Chart, string Text)> items)
        {
            w.WriteStartArray(name);
            foreach (var (mod, song, chart, text) in items)
            {
                w.WriteStartObject();
                w.WriteString("mod", mod);
                w.WriteString("song", song);
                w.WriteString("chart", chart);
                w.WriteString(field, text);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
    }
}

/// <summary>Where a command writes: its JSON to <see cref="Out"/>, errors and log lines to <see cref="Error"/>.</summary>
public sealed record CliContext(TextWriter Out, TextWriter Error)
{
    public static CliContext FromConsole() => new(Console.Out, Console.Error);

    /// <summary>Whether the command sends the log to <see cref="Error"/> itself; false when the host already does.</summary>
    public bool RouteLog { get; init; } = true;
}

/// <summary>What the commands share: the folder options, the log routing and the JSON writer.</summary>
internal static class CliOutput
{
    /// <summary>
    /// Makes a new option at each call. The caller must keep the object it adds to its command, as
    /// the value is looked up by it.
    /// </summary>
    public static Option<string> DataDirOption() => new("--data-dir")
    {
        Description = "The player's data folder (default: " + GameFolders.EnvironmentVariable + " or the system's usual place)",
    };

    public static Option<string> ContentOption() => new("--content") { Description = "The content folder (default: \"content\" in the cache folder)" };

    /// <summary>
    /// A blank content folder falls back to the resolved default; a relative one is taken from the
    /// current directory.
    /// </summary>
    public static (string DataDir, string Content) Folders(string? dataDir, string? content)
    {
        var folders = GameFolders.Resolve(dataDir);
        return (folders.Data, string.IsNullOrWhiteSpace(content) ? folders.Content : Path.GetFullPath(content));
    }

    /// <summary>
    /// The caller owns the returned sink and disposes it when the command ends. Null means that the
    /// host already sends the log to Error, and a second sink would print each line twice.
    /// </summary>
    public static IDisposable? RouteLog(CliContext ctx)
    {
        if (!ctx.RouteLog) return null;
        var sink = new TextWriterSink(ctx.Error);
        Log.AddSink(sink);
        return sink;
    }

    // names and actions are printed as they are (the output is not HTML)
    public static Utf8JsonWriter Writer(Stream stream) =>
        new(stream, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
}
