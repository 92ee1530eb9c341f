using static Arrowsong.Rhythm.ArrowManager;

namespace Arrowsong.Rhythm.Chart;

/// <summary>What a chart read gives: the note list, the action timeline and the action names met, in order.</summary>
public sealed class ChartReadResult
{
    public ChartReadResult(bool keepDocument = false)
        : this(new List<NoteData>(), new List<ActionTime>(), keepDocument) { }

    /// <summary>Reads into the caller's lists (appending to what they hold).</summary>
    public ChartReadResult(List<NoteData> notes, List<ActionTime> actions, bool keepDocument)
    {
        Notes = notes;
        Actions = actions;
        if (keepDocument) Document = new RootJsonItem();
    }

    /// <summary>The chart as text values, when asked for; null otherwise.</summary>
    public RootJsonItem? Document { get; }

    /// <summary>One record per entry, in file order until sorted.</summary>
    public List<NoteData> Notes { get; }

    /// <summary>One record per entry that names an action, in file order.</summary>
    public List<ActionTime> Actions { get; }

    /// <summary>Each action name once, in the order first met.</summary>
    public List<string> ActionNames { get; } = new();
}
