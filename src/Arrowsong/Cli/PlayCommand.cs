/*
 * Turns the options of one play command into a request, runs a single match from it and reports
 * the outcome. The request passes through checks that need no game (which inputs were given,
 * chart, music, scripts) before a backend and a host are created, so a bad file opens no window.
 * Once the first scene has loaded, a callback attaches a recorder and starts the song; the host's
 * loop then runs until the game ends. What the recorder gathered becomes the report, printed as
 * text or JSON, and its result decides the exit status.
 */
using System.CommandLine;
using System.Globalization;
using System.Text;
using Arrowsong.App;
using Arrowsong.App.Folders;
using Arrowsong.App.Logging;
using Arrowsong.Content;
using Arrowsong.Content.Catalogue;
using Arrowsong.Content.Level;
using Arrowsong.Core;
using Arrowsong.Engine.Backends;
using Arrowsong.Engine.Logging;
using Arrowsong.Match;
using Arrowsong.Match.Results;
using Arrowsong.Rhythm.Chart;
using Arrowsong.Rhythm.InputScripts;

namespace Arrowsong.Cli;

/// <summary>
/// <c>play --song NAME [--difficulty easy|normal|hard] [--autoplay] [--headless] [--json]</c>, or
/// <c>play --chart FILE --music FILE</c>: starts a song the way the song list does (loading popup, download,
/// gameplay scene). Headless, or with a screenshot asked for, the run ends at the win or lose popup; --json then
/// prints one JSON object with the outcome and the match's figures on standard output. <c>--input FILE</c> plays
/// the player's lanes from a script instead of the keyboard, <c>--record FILE</c> saves them as one.
/// </summary>
public static class PlayCommand
{
    /// <summary>
    /// The position of a name is cast straight to DifficultType, so this order has to follow the
    /// enum's values; reordering it would start songs at the wrong difficulty.
    /// </summary>
    private static readonly string[] DifficultyNames = ["easy", "normal", "hard"];

    /// <summary>What to play and how.</summary>
    public sealed record Request
    {
        /// <summary>
        /// Either the song is set and both files are null, or both files are set and the song is
        /// null; Run refuses every other combination.
        /// </summary>
        public string? Song { get; init; }
        public string? ChartFile { get; init; }
        public string? MusicFile { get; init; }
        /// <summary>
        /// Null keeps the difficulty the song already has.
        /// </summary>
        public DifficultType? Difficulty { get; init; }
        public bool Json { get; init; }

        /// <summary>The script file of <c>--input</c>, read by <see cref="Run"/> before anything starts; it wins over <see cref="Input"/>.</summary>
        public string? InputFile { get; init; }

        /// <summary>A script already in hand to play the player's lanes from.</summary>
        public InputScript? Input { get; init; }

        /// <summary>Where the match's presses and releases are saved as a script.</summary>
        public string? RecordPath { get; init; }

        public GameOptions Options { get; init; } = new();
    }

    /// <summary>
    /// The data folder option belongs to the root command and is recursive, so it is read from the
    /// parse result here without being added to this command.
    /// </summary>
    public static Command Create(Option<string> dataDir)
    {
        var song = new Option<string?>("--song") { Description = "The song to play, by its name in the song list" };
        var difficulty = new Option<string?>("--difficulty") { Description = "easy, normal or hard (default: the song's last choice)" };
        // Other words are refused while parsing, which is why the index lookup in the action needs
        // no branch for a name it cannot find.
        difficulty.AcceptOnlyFromAmong(DifficultyNames);
        var chart = new Option<string?>("--chart") { Description = "Play this chart file (with --music)" };
        var music = new Option<string?>("--music") { Description = "The music of --chart (WAV, OGG, MP3 or QOA)" };
        var autoPlay = new Option<bool>("--autoplay") { Description = "The player's notes hit themselves" };
        var headless = new Option<bool>("--headless") { Description = "No window; the run ends at the win or lose popup" };
        var json = new Option<bool>("--json") { Description = "Print the outcome and the match's figures as JSON" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the window to this file" };
        var at = new Option<double?>("--at") { Description = "Game time in seconds of the screenshot (default: at the end)" };
        var fps = new Option<int?>("--fps") { Description = "Cap the frame rate at N (0 uncaps; default: vsync); headless, step the clock at N frames a second (default 60)" };
        var content = new Option<string?>("--content") { Description = "The content folder (default: \"content\" in the cache folder)" };
        var hideUi = new Option<bool>("--hide-ui") { Description = "Hide the opponent's notes and the hideable display" };
        var cheats = new Option<bool>("--cheats") { Description = "Turn the debug keys on (1 to 4 try the player's sing poses)" };
        var input = new Option<string?>("--input") { Description = "Play the player's lanes from this script (lines of \"<ms> <lane 0-3> <down|up>\") instead of the keyboard" };
        var record = new Option<string?>("--record") { Description = "Save the player's presses and releases to this file, as a script --input can play" };
        var remoteRoot = new Option<string?>("--remote-root")
        {
            Description = "Download the song's bundles from this static host (an http(s) address) instead of reading the content folder in place",
        };
        // The address is parsed here just to turn a bad one into a usage error before anything
        // runs; the parsed value is dropped and the options carry the text as typed.
        remoteRoot.Validators.Add(v =>
        {
            string? text = v.GetValueOrDefault<string?>();
            if (text == null) return;
            try { Arrowsong.Content.Bundles.RemoteAddress.ParseRoot(text); }
            catch (ArgumentException e) { v.AddError("--remote-root: " + e.Message); }
        });
        var play = new Command("play", "Play one song from start to finish")
        {
            song, difficulty, chart, music, autoPlay, headless, json, screenshot, at, fps, content, hideUi, cheats, input, record, remoteRoot,
        };
        play.SetAction(r =>
        {
            // Null when the option is absent, otherwise an index into the names: "normal" is at 1
            // and becomes (DifficultType)1.
            string? level = r.GetValue(difficulty);
            // Autoplay and hidden UI become true or null, not false, so an absent flag stays
            // distinguishable from a decision to turn it off. An empty --content counts as absent,
            // and a relative one is resolved against the current directory here.
            var request = new Request
            {
                Song = r.GetValue(song),
                ChartFile = r.GetValue(chart),
                MusicFile = r.GetValue(music),
                Difficulty = level == null ? null : (DifficultType)Array.IndexOf(DifficultyNames, level.ToLowerInvariant()),
                Json = r.GetValue(json),
                InputFile = r.GetValue(input),
                RecordPath = r.GetValue(record),
                Options = new GameOptions
                {
                    Folders = GameFolders.Resolve(r.GetValue(dataDir)),
                    Headless = r.GetValue(headless),
                    ScreenshotPath = r.GetValue(screenshot),
                    ScreenshotAt = r.GetValue(at),
                    Fps = r.GetValue(fps),
                    AutoPlay = r.GetValue(autoPlay) ? true : null,
                    HideUI = r.GetValue(hideUi) ? true : null,
                    Cheats = r.GetValue(cheats),
                    Ads = Monetisation.Network.AdsModes.TryParse(r.GetValue(CommandLine.Ads), out var ads) ? ads : null,
                    ContentDir = r.GetValue(content) is { Length: > 0 } c ? Path.GetFullPath(c) : null,
                    RemoteRoot = r.GetValue(remoteRoot),
                },
            };
            // Disposed after Run has returned, so console logging covers the whole match and the
            // report.
            using var console = RunLogs.StartConsole(r.GetValue(CommandLine.Verbose));
            return Run(request, Console.Out, Console.Error);
        });
        return play;
    }

    /// <summary>Plays the request on its backend (a window, or headless); returns the exit code.</summary>
    public static int Run(Request request, TextWriter output, TextWriter errors, IBackend? backend = null)
    {
        // The first comparison is true when a song and a chart are both given or both missing; the
        // second when chart and music are not given together. A song with --music alone passes the
        // first (true against false) but is caught by the second.
        if ((request.ChartFile == null) == (request.Song == null) || (request.ChartFile == null) != (request.MusicFile == null))
        {
            errors.WriteLine("error: give --song NAME, or --chart FILE with --music FILE");
            return 2;
        }
        // Stays empty for a run by song name, where nothing reads it.
        string chartText = "";
        if (request.ChartFile != null)
        {
            // The text is read once, under a size limit, and handed to FromFiles later, so the
            // chart that was checked is the one that gets registered even if the file changes
            // meanwhile.
            try { chartText = CustomSongFiles.ReadText(request.ChartFile, ChartReader.MaxFileBytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                errors.WriteLine($"error: the chart {request.ChartFile} cannot be read: {e.Message}");
                return 1;
            }
            // Unlike the chart, the music is just checked here and goes on as a path; an empty
            // answer means no problem was found. The check above guarantees that a chart comes
            // with a music file.
            string musicProblem = CustomSongFiles.Problem(request.MusicFile!, CustomSongFiles.MaxAudioBytes);
            if (musicProblem.Length > 0)
            {
                errors.WriteLine($"error: the music {request.MusicFile} cannot be read: {musicProblem}");
                return 1;
            }
        }

        // From here on the local options replace request.Options: they hold the loaded script and
        // the full recording path, which the request's own do not.
        if (!WithScripts(request, errors, out var options)) return 2;
        string error = "";
        // A backend passed in by the caller wins over the headless option. The error text is
        // filled only by the window attempt, the one branch that can yield null.
        backend ??= options.Headless ? new HeadlessBackend(HeadlessFrameStep(options.Fps)) : WindowBackend.TryCreate(options, out error);
        if (backend == null)
        {
            errors.WriteLine(error);
            return 2;
        }
        GameHost host;
        // Declared outside the try because the rest of the method needs it; an unusable data
        // folder ends the run with a message instead of an exception.
        try { host = GameHost.Create(backend, options); }
        catch (DataFolderUnavailableException e)
        {
            errors.WriteLine(e.Message);
            return 1;
        }
        // Holds the host until the method returns, since the report still reads the engine's frame
        // count after the loop has ended.
        using var _ = host;
        // Needs the host: names are looked up in its song table, and a chart from a file is
        // registered in its resources. A null song can come only from the lookup by name.
        var (song, mod) = request.Song != null ? Find(host.Songs, request.Song) : FromFiles(host, request.ChartFile!, request.MusicFile!, chartText);
        if (song == null)
        {
            // The New Hot mod lists songs that other mods hold as well, so duplicates are dropped
            // from the list of names.
            errors.WriteLine($"error: there is no song named \"{request.Song}\"; the songs are: " +
                             string.Join(", ", host.Songs.mod.SelectMany(m => m.songs).Select(s => "\"" + s.nameSong + "\"").Distinct()));
            return 2;
        }
        // Written to the song before it starts, because PlayNewSong is given no difficulty of its
        // own. The value is then copied, so the report names the difficulty the match began with.
        if (request.Difficulty is { } d) song.CurrentDifficult = d;
        var difficulty = song.CurrentDifficult;

        // Filled in by the callback below and read after the loop. It stays null if the first
        // scene never loads, which the report shows as "unfinished".
        MatchRecorder? recorder = null;
        bool endAtPopup = options.Headless || options.ScreenshotPath != null;
        // Has to be subscribed before host.Run, which loads that scene; the level manager's
        // instance is looked up inside the callback because it is needed only once the scene is
        // there.
        host.Engine.AfterFirstSceneLoad += () =>
        {
            var levels = LevelManager.Instance!;
            // The recorder is attached and fully set up before PlayNewSong, so that the script,
            // the recording and the end conditions are in place when the match starts.
            recorder = MatchRecorder.Attach(levels);
            recorder.quitWhenDone = endAtPopup;
            recorder.inputScript = options.InputScript;
            recorder.recordPath = options.RecordPath;
            recorder.quitDelay = options.Headless ? 0f : 1.5f;
            // a headless run steps virtual time fast; a match that never ends is a fault to report, not to wait on
            if (options.Headless) recorder.giveUpAfter = 3600;
            levels.PlayNewSong(song, mod);
        };
        // Does not return until the game has quit, so the lines after it see the final state of
        // the recorder and the engine.
        host.Run(nameof(SceneName.Menu));

        var report = Report.From(song, difficulty, recorder, host.Engine.Time.FrameCount);
        if (request.Json) output.WriteLine(report.ToJson());
        else output.WriteLine(report.ToText());
        // Losing is a completed run and also gives 0, so a script tells win from lose by the
        // printed result; any other result, "unfinished" included, gives 1.
        return report.Result is "win" or "lose" ? 0 : 1;
    }

    /// <summary>
    /// The run's options with the script of <c>--input</c> read and the file of <c>--record</c> checked, before
    /// anything starts: a script that cannot be played or a recording that could not be saved is one line on
    /// <paramref name="errors"/> and no match.
    /// </summary>
    internal static bool WithScripts(Request request, TextWriter errors, out GameOptions options)
    {
        // Assigned first because an out parameter must be set on every return; after a failure it
        // still holds the request's options unchanged.
        options = request.Options;
        // The order of preference is the script file, then the request's script, then the one in
        // the options. A file that fails to load ends the run rather than falling back to another
        // script.
        var script = request.Input ?? options.InputScript;
        if (request.InputFile != null)
        {
            try { script = InputScript.Load(request.InputFile); }
            catch (Exception e) when (e is IOException or FormatException)
            {
                errors.WriteLine("error: " + e.Message);
                return false;
            }
        }
        // The request's path wins over the one in the options; the full path stays null when
        // neither asks for a recording.
        string? asked = request.RecordPath ?? options.RecordPath, recordPath = null;
        if (asked != null)
        {
            // found out now rather than after the whole match, when the recording is saved
            string problem = "";
            try
            {
                // Resolved against the current directory now, so a later change of directory
                // cannot move the recording. Nothing is created or written at this point.
                recordPath = Path.GetFullPath(asked);
                if (Directory.Exists(recordPath)) problem = "is a folder, not a file";
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { problem = "is not a usable path: " + e.Message; }
            if (problem.Length > 0)
            {
                errors.WriteLine($"error: the recording {asked} {problem}");
                return false;
            }
        }
        // The "with" expression makes a copy, so the caller's request keeps its own options and
        // can be used again.
        options = options with { InputScript = script, RecordPath = recordPath };
        return true;
    }

    /// <summary>A headless run steps its virtual clock by one frame of --fps (60 when absent or 0: there is no "uncapped" without a clock).</summary>
    public static double HeadlessFrameStep(int? fps) => 1.0 / (fps is > 0 ? fps.Value : 60);

    // a song's own mod first: the New Hot mod only lends songs of the others
    private static (Song?, string) Find(SongTable table, string name)
    {
        // Four passes, the first match winning: exact case in the ordinary mods, exact case in New
        // Hot, then both again ignoring case. A name differing only in case is therefore taken
        // only when no mod at all has the exact spelling.
        foreach (var comparison in new[] { StringComparison.Ordinal, StringComparison.OrdinalIgnoreCase })
            foreach (bool newHot in new[] { false, true })
                foreach (var mod in table.mod)
                {
                    // Skips the mods that belong to the other pass: New Hot while newHot is false,
                    // the ordinary ones while it is true.
                    if ((mod.nameMod == SongTable.NewHotModName) != newHot) continue;
                    foreach (var s in mod.songs)
                        if (string.Equals(s.nameSong, name, comparison)) return (s, mod.nameMod);
                }
        // The caller tests the song alone, so the empty mod name is never used.
        return (null, "");
    }

    // a chart and music from anywhere: a song of its own, named after the chart file, with the default difficulties
    private static (Song, string) FromFiles(GameHost host, string chartFile, string musicFile, string chartText)
    {
        // For charts/duel.json the name is "duel", nameJson is "play/duel" and the chart text is
        // registered as "Json/play/duel".
        string name = Path.GetFileNameWithoutExtension(chartFile);
        var song = new Song
        {
            nameSong = name,
            nameJson = "play/" + name,
            music = new ContentReference(ContentReference.LocalPrefix + Path.GetFullPath(musicFile)),
        };
        song.InitOptimize();
        // Puts the text already read into the engine's resources under a key built from nameJson;
        // the prefix and nameJson have to stay in step or the song loses its chart.
        host.Engine.Resources.RegisterValue("Json/" + song.nameJson, chartText);
        return (song, "Files");
    }

    /// <summary>The outcome of one play run.</summary>
    public sealed record Report(
        string Song, string Difficulty, string Result, string? Error, string? LosePopup, int Score, int Misses, int PlayerNotes, int OpponentNotes,
        int Reward, double RatioPlayed, int ActionsFired, int Frames, double? AllocatedBytesPerFrame, double ArrivalMeanMs, double ArrivalMaxMs)
    {
        /// <summary>Percent, 0–100, from the judgements.</summary>
        public double Accuracy { get; init; }
        /// <summary>
        /// Zero when there was no game to take results from, as are the other figures here that
        /// cannot be null.
        /// </summary>
        public int MaxCombo { get; init; }

        /// <summary>Presses that judged no note.</summary>
        public int GhostPresses { get; init; }

        /// <summary>Count of each judgement, indexed by <see cref="Judgement"/>.</summary>
        public int[] Judgements { get; init; } = new int[JudgementEx.Count];
        /// <summary>
        /// A zero can mean either no error or nothing measured, so read it together with the
        /// judgement counts.
        /// </summary>
        public double HitErrorMeanMs { get; init; }
        public double HitErrorSdMs { get; init; }

        /// <summary>Means over the played frames; null when the match did not get to its end.</summary>
        public double? DrawCallsPerFrame { get; init; }
        /// <summary>
        /// Nullable, unlike the hit errors, so that a missing measurement is not taken for a frame
        /// that drew nothing.
        /// </summary>
        public double? TextureSwitchesPerFrame { get; init; }
        public double? DrawCommandsPerFrame { get; init; }

        /// <summary>
        /// Works from whatever exists: the recorder may be null, and so may its game or arrows, and
        /// each figure then falls back to zero or null on its own instead of failing the report.
        /// </summary>
        public static Report From(Song song, DifficultType difficulty, MatchRecorder? recorder, int frames)
        {
            var game = recorder?.Game;
            var arrows = recorder?.Arrows;
            string result = recorder?.Result ?? "unfinished";
            // The reward is worked out from the difficulty for a win and is 0 otherwise. The
            // arrival mean is the summed error over the count, 120 ms over 40 arrivals giving 3;
            // the pattern asks for more than zero arrivals, so nothing is divided by zero.
            return new Report(song.nameSong, difficulty.ToString(), result, recorder?.Error, recorder?.LosePopupText,
                game?.currentScore ?? 0, game?.miss ?? 0, arrows?.PlayerNotesPlaced ?? 0, arrows?.OpponentNotesPlaced ?? 0,
                result == "win" ? GameManager.RewardFor(difficulty) : 0, game?.RatioSongPlayed ?? 0, arrows?.ActionsFired ?? 0, frames,
                recorder?.AllocatedBytesPerFrame,
                recorder is { Arrivals: > 0 } r ? r.ArrivalErrorSumMs / r.Arrivals : 0, recorder?.ArrivalErrorMaxMs ?? 0)
            {
                Accuracy = game?.Results.Accuracy ?? 0,
                MaxCombo = game?.Results.MaxCombo ?? 0,
                GhostPresses = recorder?.GhostPresses ?? 0,
                Judgements = Counts(game?.Results),
                HitErrorMeanMs = game?.Results.MeanErrorMs ?? 0,
                HitErrorSdMs = game?.Results.ErrorSdMs ?? 0,
                DrawCallsPerFrame = recorder?.DrawCallsPerFrame,
                TextureSwitchesPerFrame = recorder?.TextureSwitchesPerFrame,
                DrawCommandsPerFrame = recorder?.DrawCommandsPerFrame,
            };
        }

        /// <summary>
        /// Returns a slot for each judgement even without results, so the JSON has the same keys
        /// after a failed run. The loop index is cast to the enum, whose values must therefore run
        /// from 0 without gaps.
        /// </summary>
        private static int[] Counts(MatchResults? results)
        {
            var counts = new int[JudgementEx.Count];
            if (results != null)
                for (int i = 0; i < counts.Length; i++) counts[i] = results.Count((Judgement)i);
            return counts;
        }

        public string ToJson()
        {
            using var buffer = new MemoryStream();
            // The inner block disposes the writer before the buffer is read; the writer holds back
            // output until it is flushed, and reading sooner could cut the JSON short.
            using (var w = CliOutput.Writer(buffer))
            {
                w.WriteStartObject();
                w.WriteString("song", Song);
                w.WriteString("difficulty", Difficulty);
                w.WriteString("result", Result);
                // The two texts are left out when null, whereas the per-frame means below keep
                // their key with a null value; a reader must allow for both forms.
                if (Error != null) w.WriteString("error", Error);
                if (LosePopup != null) w.WriteString("losePopup", LosePopup);
                w.WriteNumber("score", Score);
                w.WriteNumber("misses", Misses);
                w.WriteNumber("playerNotes", PlayerNotes);
                w.WriteNumber("opponentNotes", OpponentNotes);
                w.WriteNumber("reward", Reward);
                // Rounding happens only on output, 0.98765 being written as 0.9877; the record
                // keeps the full value.
                w.WriteNumber("ratioPlayed", Math.Round(RatioPlayed, 4));
                w.WriteNumber("actionsFired", ActionsFired);
                w.WriteNumber("frames", Frames);
                if (AllocatedBytesPerFrame is { } bytes) w.WriteNumber("allocatedBytesPerFrame", Math.Round(bytes, 1));
                else w.WriteNull("allocatedBytesPerFrame");
                WriteMean(w, "drawCallsPerFrame", DrawCallsPerFrame);
                WriteMean(w, "textureSwitchesPerFrame", TextureSwitchesPerFrame);
                WriteMean(w, "drawCommandsPerFrame", DrawCommandsPerFrame);
                w.WriteNumber("accuracy", Math.Round(Accuracy, 2));
                w.WriteNumber("maxCombo", MaxCombo);
                w.WriteNumber("ghostPresses", GhostPresses);
                w.WriteStartObject("judgements");
                // Keys come from the judgement's own name, so renaming a judgement changes the
                // JSON that scripts read.
                for (int i = 0; i < Judgements.Length; i++) w.WriteNumber(((Judgement)i).Name(), Judgements[i]);
                w.WriteEndObject();
                w.WriteStartObject("hitErrorMs");
                w.WriteNumber("mean", Math.Round(HitErrorMeanMs, 3));
                w.WriteNumber("sd", Math.Round(HitErrorSdMs, 3));
                w.WriteEndObject();
                w.WriteStartObject("arrivalErrorMs");
                w.WriteNumber("mean", Math.Round(ArrivalMeanMs, 3));
                w.WriteNumber("max", Math.Round(ArrivalMaxMs, 3));
                w.WriteEndObject();
                w.WriteEndObject();
            }
            return Encoding.UTF8.GetString(buffer.ToArray());
        }

        /// <summary>
        /// Writes one decimal, 12.34 becoming 12.3, or an explicit null so that the key is present
        /// in every report.
        /// </summary>
        private static void WriteMean(System.Text.Json.Utf8JsonWriter w, string name, double? value)
        {
            if (value is { } v) w.WriteNumber(name, Math.Round(v, 1));
            else w.WriteNull(name);
        }

        /// <summary>
        /// The invariant culture keeps the decimal point the same on every machine. The ratio is a
        /// fraction that P0 multiplies by 100 (0.5 reads as 50 percent), while the accuracy is a
        /// percentage already and just gets a sign. Other results leave the figures out and give
        /// the error, if there is one.
        /// </summary>
        public string ToText() => Result switch
        {
            "win" or "lose" => string.Create(CultureInfo.InvariantCulture,
                $"{Song} ({Difficulty}): {Result}, score {Score}, misses {Misses}, accuracy {Accuracy:0.00}%, max combo {MaxCombo}, {RatioPlayed:P0} played, reward {Reward}{(LosePopup != null ? " (" + LosePopup + ")" : "")}"),
            _ => $"{Song} ({Difficulty}): {Result}{(Error != null ? ": " + Error : "")}",
        };
    }
}
