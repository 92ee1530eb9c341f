using System.CommandLine;
using System.Diagnostics;
using System.Text;
using Arrowsong.Charting;
using Arrowsong.Content.Catalogue;

namespace Arrowsong.Cli;

/// <summary>
/// "chart make --audio FILE [--out FILE] [--beats FILE]": makes a chart from an audio file (what the game does for a
/// song folder that holds only music) and prints the tempo, its changes, the beat count and the note counts of each
/// difficulty as JSON. --beats also writes the beat times, in seconds, one a line.
/// Without --out or --difficulty it writes the three charts a song folder plays (chart-easy.json,
/// chart-normal.json, chart.json) beside the audio. An existing chart is never replaced unless --force says so.
/// </summary>
public static class ChartMakeCommand
{
    /// <summary>
    /// A name's position is cast straight to DifficultType in Create, so the order here must follow
    /// the enum's numeric values.
    /// </summary>
    private static readonly string[] DifficultyNames = ["easy", "normal", "hard"];

    public static Command Create(Func<CliContext> context)
    {
        var audio = new Option<string>("--audio") { Description = "The audio file (.ogg, .mp3 or .wav)", Required = true };
        var output = new Option<string?>("--out") { Description = "Where to write the chart (default: chart.json beside the audio)" };
        var difficulty = new Option<string>("--difficulty") { Description = "Write only this difficulty's chart: easy, normal or hard (with --out alone: hard, which the game thins for the others)" };
        difficulty.AcceptOnlyFromAmong(DifficultyNames);
        var force = new Option<bool>("--force") { Description = "Replace the output file if it exists" };
        var beats = new Option<string?>("--beats") { Description = "Also write the beat times to this file: seconds, one a line" };
        var make = new Command("make", "Make a chart from an audio file and print its tempo, beats and note counts");
        make.Options.Add(audio);
        make.Options.Add(output);
        make.Options.Add(difficulty);
        make.Options.Add(force);
        make.Options.Add(beats);
        make.SetAction(parse =>
        {
            var ctx = context();
            using var log = CliOutput.RouteLog(ctx);
            DifficultType? type = parse.GetValue(difficulty) is { } d ? (DifficultType)Array.IndexOf(DifficultyNames, d.ToLowerInvariant()) : null;
            return Run(ctx, parse.GetValue(audio)!, parse.GetValue(output), type, parse.GetValue(force), parse.GetValue(beats));
        });
        return make;
    }

    /// <param name="type">The one chart to write; null writes Hard to <paramref name="outPath"/> when it is given,
    /// else all three beside the audio.</param>
    /// <param name="beatsPath">Where to write the beat times (seconds, one a line); null writes none.</param>
    public static int Run(CliContext ctx, string audioPath, string? outPath, DifficultType? type, bool force, string? beatsPath = null)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(audioPath)) ?? ".";
        var targets = new List<(string Path, DifficultType Type)>();
        if (!string.IsNullOrWhiteSpace(outPath)) targets.Add((outPath, type ?? DifficultType.Hard));
        else if (type is { } one) targets.Add((Path.Combine(folder, CustomSongLoader.ChartFileName), one));
        else
        {
            targets.Add((Path.Combine(folder, CustomSongLoader.DifficultyChartFileName(DifficultType.Easy)), DifficultType.Easy));
            targets.Add((Path.Combine(folder, CustomSongLoader.DifficultyChartFileName(DifficultType.Normal)), DifficultType.Normal));
            targets.Add((Path.Combine(folder, CustomSongLoader.ChartFileName), DifficultType.Hard));
        }
        var refused = targets.Select(t => t.Path).ToList();
        if (!string.IsNullOrWhiteSpace(beatsPath)) refused.Add(beatsPath);
        foreach (var target in refused)
            if (File.Exists(target) && !force)
            {
                ctx.Error.WriteLine($"error: {target} exists; give --force to replace it");
                return 1;
            }
        var clock = Stopwatch.StartNew();
        ChartMaking made;
        double decodeSeconds = 0;
        string title = Path.GetFileNameWithoutExtension(audioPath);
        try
        {
            // the songs folder's limits: a pipe would wait for ever and a huge file would not fit in memory; a WAV
            // file is read in blocks as it is decoded
            var audio = AudioDecoder.DecodeFile(audioPath, CustomSongFiles.MaxAudioBytes);
            decodeSeconds = clock.Elapsed.TotalSeconds;
            made = ChartMaker.Make(audio, title);
        }
        catch (InvalidDataException e)
        {
            ctx.Error.WriteLine($"error: {audioPath}: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            ctx.Error.WriteLine($"error: {audioPath} cannot be read: {e.Message}");
            return 1;
        }
        double seconds = clock.Elapsed.TotalSeconds;
        if (made.Hard.PlayerNotes == 0)
        {
            ctx.Error.WriteLine($"error: {audioPath}: no beat or onset was found to chart");
            return 1;
        }
        foreach (var (target, chartType) in targets)
        {
            try
            {
                var into = Path.GetDirectoryName(Path.GetFullPath(target));
                if (into != null) Directory.CreateDirectory(into);
                File.WriteAllBytes(target, ChartMaker.Write(made.For(chartType), title));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ctx.Error.WriteLine($"error: {target} cannot be written: {e.Message}");
                return 1;
            }
        }
        if (!string.IsNullOrWhiteSpace(beatsPath))
        {
            try
            {
                var into = Path.GetDirectoryName(Path.GetFullPath(beatsPath));
                if (into != null) Directory.CreateDirectory(into);
                File.WriteAllText(beatsPath, BeatsText(made.Analysis.Beats));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ctx.Error.WriteLine($"error: {beatsPath} cannot be written: {e.Message}");
                return 1;
            }
        }
        ctx.Out.WriteLine(Summary(made, targets, seconds, decodeSeconds));
        return 0;
    }

    /// <summary>Beat times in seconds, one a line, to the millisecond and a tenth: the usual beat-annotation text.</summary>
    public static string BeatsText(IReadOnlyList<double> beats)
    {
        var text = new StringBuilder(beats.Count * 9);
        foreach (double b in beats) text.Append(b.ToString("0.0000", System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
        return text.ToString();
    }

    /// <param name="seconds">Reading, decoding, analysis and charts.</param>
    /// <param name="decodeSeconds">Reading and decoding alone.</param>
    private static string Summary(ChartMaking made, List<(string Path, DifficultType Type)> written, double seconds, double decodeSeconds)
    {
        var a = made.Analysis;
        using var buffer = new MemoryStream();
        using (var w = CliOutput.Writer(buffer))
        {
            w.WriteStartObject();
            // the last is the song's chart (Hard) when all three are written
            w.WriteString("chart", written[^1].Path);
            w.WriteString("written", written[^1].Type.ToString());
            w.WriteStartArray("charts");
            foreach (var (path, type) in written)
            {
                w.WriteStartObject();
                w.WriteString("difficulty", type.ToString());
                w.WriteString("path", path);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("seconds", Math.Round(a.Seconds, 2));
            w.WriteNumber("bpm", Math.Round(a.Bpm, 2));
            w.WriteNumber("beats", a.Beats.Length);
            w.WriteStartArray("tempi");
            foreach (var t in a.Tempi)
            {
                w.WriteStartObject();
                w.WriteNumber("at", Math.Round(t.At, 3));
                w.WriteNumber("bpm", Math.Round(t.Bpm, 2));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("swing", Math.Round(a.Swing, 3));
            w.WriteNumber("onsets", a.Onsets.Length);
            w.WriteNumber("loudSections", a.Sections.Count(s => s.Loud));
            w.WriteNumber("quietSections", a.Sections.Count(s => !s.Loud));
            w.WriteStartObject("notes");
            foreach (var type in Enum.GetValues<DifficultType>())
            {
                var c = made.For(type);
                w.WriteStartObject(type.ToString().ToLowerInvariant());
                w.WriteNumber("player", c.PlayerNotes);
                w.WriteNumber("opponent", c.OpponentNotes);
                w.WriteNumber("holds", c.Holds);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteNumber("analysisSeconds", Math.Round(seconds, 3));
            w.WriteNumber("decodeSeconds", Math.Round(decodeSeconds, 3));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
