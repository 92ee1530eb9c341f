using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Rhythm.Chart;

namespace Arrowsong.Rhythm;

/// <summary>
/// The gameplay scene's note manager. This side turns a chart into the note list, the action timeline and the
/// action table; the spawner walks them while the music plays.
/// </summary>
public sealed partial class ArrowManager : Component
{
    /// <summary>Travel time of a note in seconds, from the chosen difficulty.</summary>
    public float duration;

    /// <summary>The chart as read.</summary>
    public RootJsonItem? dataSong;

    /// <summary>The note list, sorted by time after <see cref="Init"/>.</summary>
    public List<NoteData> noteData = new();

    /// <summary>Action name → its handlers, run in the order they were added (the logging handler first).</summary>
    public Dictionary<string, Action> actions = new(StringComparer.Ordinal);

    /// <summary>The action timeline, in file order.</summary>
    public List<ActionTime> actionTime = new();

    /// <summary>
    /// Builds the lists from the chart text. <paramref name="space"/> is the thinning distance in seconds (0 or
    /// less: none). On a broken chart it throws <see cref="ChartFormatException"/>; the entries read so far stay.
    /// </summary>
    public void Init(Song.Difficult difficult, string data, float space)
    {
        Log.Debug("Đây là: Get data từ json chuyển thành list arrow ");
        if (difficult == null) throw new ArgumentNullException(nameof(difficult), "The song has no record for the chosen difficulty.");
        if (data == null) throw new ArgumentNullException(nameof(data), "There is no chart text (is the chart resource missing?).");
        // the player's note speed: faster notes take less of the song's travel time to reach their buttons
        duration = difficult.duration / App.PlayerSettings.Current.NoteSpeed;

        Log.Debug("-------------begin action----------------");
        var read = new ChartReadResult(noteData, actionTime, keepDocument: true);
        try
        {
            ChartReader.ReadInto(data, read);
        }
        finally
        {
            dataSong = read.Document;
            foreach (var name in read.ActionNames) EnsureAction(name);
        }
        Log.Debug("-------------end action----------------");

        ChartReader.SortByTime(noteData);
        if (space > 0) Optimize(space);
        PrepareNotePool();
    }

    /// <summary>Adds a handler for an action name; handlers run in the order they were added.</summary>
    public void AddAction(string actionName, Action action)
    {
        EnsureAction(actionName);
        actions[actionName] += action;
        Log.Debug("add success");
        Log.Debug("Đây là: thêm event: " + actionName);
    }

    /// <summary>Runs the handlers of one action now. A failing handler is logged and its error passed on; the rest do not run.</summary>
    public void InvokeAction(string actionName)
    {
        if (string.IsNullOrEmpty(actionName)) return;
        Log.Debug(actionName);
        if (!actions.TryGetValue(actionName, out var handlers)) return;
        try
        {
            handlers();
        }
        catch (Exception e)
        {
            Log.Error($"Action '{actionName}' failed: {e}");
            throw;
        }
    }

    /// <summary>Turns the first part of the note list into player notes: entry i when <paramref name="percent"/> &gt; (i + 1) / n.</summary>
    public void ReverseEnemyHit(float percent)
    {
        int n = noteData.Count;
        for (int i = 0; i < n; i++)
            if (percent > (float)(i + 1) / n) noteData[i].IsPlayers = true;
    }

    /// <summary>Keeps at most one player note per lane within <paramref name="range"/> seconds, hold notes winning over taps.</summary>
    public void Optimize(float range)
    {
        Log.Debug("Đây là: Optimize list arrow");
        ChartReader.Thin(noteData, range);
    }

    /// <summary>Fills the note pool once the chart is read.</summary>
    partial void PrepareNotePool();

    private void EnsureAction(string actionName)
    {
        if (actions.ContainsKey(actionName)) return;
        string line = "Invoke: " + actionName;
        actions.Add(actionName, () => Log.Debug(line));
    }
}
