using System.Diagnostics;
using System.Globalization;
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Logging;

namespace Arrowsong.Charting;

/// <summary>
/// Makes the charts of a player's song folder that holds music but no chart, on a worker thread, so a long file
/// never holds a frame: chart-easy.json, chart-normal.json and chart.json (Hard, and the chart of any tool that
/// reads one chart per song). Each is written to a temporary file of the folder and moved into place only if no
/// chart is there yet: a chart the player writes meanwhile is kept. Every outcome is one log line.
/// </summary>
public static class FolderChartJob
{
    public const string TemporaryExtension = ".part";

    /// <param name="folder">"mod/song", as the log names the folder.</param>
    public static Task Start(string audioPath, string chartPath, string folder)
    {
        Log.Info($"Custom songs: '{folder}' has no chart; making one from {Path.GetFileName(audioPath)}.");
        return Task.Run(() => Run(audioPath, chartPath, folder));
    }

    /// <returns>True when the charts were written.</returns>
    public static bool Run(string audioPath, string chartPath, string folder)
    {
        var clock = Stopwatch.StartNew();
        string dir = Path.GetDirectoryName(Path.GetFullPath(chartPath)) ?? ".";
        // Easy and Normal first: chart.json last, as the sign that the folder's charts are complete
        var targets = new (string Path, DifficultType Type, string Temporary)[]
        {
            (Path.Combine(dir, CustomSongLoader.DifficultyChartFileName(DifficultType.Easy)), DifficultType.Easy, ""),
            (Path.Combine(dir, CustomSongLoader.DifficultyChartFileName(DifficultType.Normal)), DifficultType.Normal, ""),
            (chartPath, DifficultType.Hard, ""),
        };
        for (int i = 0; i < targets.Length; i++)
            targets[i].Temporary = targets[i].Path + "." + Guid.NewGuid().ToString("N")[..8] + TemporaryExtension;
        try
        {
            string title = Path.GetFileName(dir) is { Length: > 0 } name ? name : folder;
            DecodedAudio audio;
            try { audio = AudioDecoder.DecodeFile(audioPath, CustomSongFiles.MaxAudioBytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Custom songs: the music of '{folder}' cannot be read ({e.Message}).");
                return false;
            }
            var made = ChartMaker.Make(audio, title);
            if (made.Hard.PlayerNotes == 0)
            {
                Log.Warning($"Custom songs: no beat was found in {Path.GetFileName(audioPath)} of '{folder}'; it has no chart.");
                return false;
            }
            foreach (var t in targets) File.WriteAllBytes(t.Temporary, ChartMaker.Write(made.For(t.Type), title));
            if (!MoveIntoPlace(targets))
            {
                Log.Info($"Custom songs: '{folder}' got a chart while one was being made; the folder's own chart is kept.");
                return false;
            }
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Custom songs: made the charts of '{folder}': {made.Analysis.Bpm:0.#} BPM, {made.Analysis.Beats.Length} beats, " +
                $"notes Easy {made.Easy.PlayerNotes + made.Easy.OpponentNotes}, Normal {made.Normal.PlayerNotes + made.Normal.OpponentNotes}, " +
                $"Hard {made.Hard.PlayerNotes + made.Hard.OpponentNotes} ({clock.Elapsed.TotalSeconds:0.0} s)."));
            return true;
        }
        catch (InvalidDataException e)
        {
            Log.Warning($"Custom songs: the music of '{folder}' cannot be charted ({e.Message}).");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Custom songs: the chart of '{folder}' cannot be written ({e.Message}).");
            return false;
        }
        finally
        {
            foreach (var t in targets) DeleteQuietly(t.Temporary);
        }
    }

    /// <summary>
    /// Moves the written charts into place, none over a file that is there: when the player has put any chart in
    /// the folder meanwhile, the ones already moved are taken back and the folder keeps only the player's.
    /// </summary>
    private static bool MoveIntoPlace((string Path, DifficultType Type, string Temporary)[] targets)
    {
        foreach (var t in targets)
            if (File.Exists(t.Path)) return false;
        for (int i = 0; i < targets.Length; i++)
        {
            try { File.Move(targets[i].Temporary, targets[i].Path, overwrite: false); }
            catch (IOException) when (File.Exists(targets[i].Path))
            {
                for (int j = 0; j < i; j++) DeleteQuietly(targets[j].Path);
                return false;
            }
        }
        return true;
    }

    private static void DeleteQuietly(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
