using System.Diagnostics;
using System.Globalization;
using Arrowsong.Engine.Logging;

namespace Arrowsong.Charting;

/// <summary>
/// Makes chart.json for a player's song folder that holds music but no chart, on a worker thread, so a long
/// file never holds a frame. The chart is written to a temporary file of the folder and moved into place only
/// if no chart is there yet: a chart the player writes meanwhile is kept. Every outcome is one log line.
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

    /// <returns>True when the chart was written.</returns>
    public static bool Run(string audioPath, string chartPath, string folder)
    {
        var clock = Stopwatch.StartNew();
        string temporary = chartPath + "." + Guid.NewGuid().ToString("N")[..8] + TemporaryExtension;
        try
        {
            var made = ChartMaker.Make(File.ReadAllBytes(audioPath), Path.GetFileName(Path.GetDirectoryName(chartPath)) ?? folder);
            if (made.Hard.PlayerNotes == 0)
            {
                Log.Warning($"Custom songs: no beat was found in {Path.GetFileName(audioPath)} of '{folder}'; it has no chart.");
                return false;
            }
            File.WriteAllBytes(temporary, made.ChartFile);
            if (File.Exists(chartPath))
            {
                Log.Info($"Custom songs: '{folder}' got a chart while one was being made; the folder's own chart is kept.");
                return false;
            }
            // no overwrite: a chart that appears between the check and the move still wins
            File.Move(temporary, chartPath, overwrite: false);
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Custom songs: made the chart of '{folder}': {made.Analysis.Bpm:0.#} BPM, {made.Analysis.Beats.Length} beats, " +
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
            try { if (File.Exists(temporary)) File.Delete(temporary); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
