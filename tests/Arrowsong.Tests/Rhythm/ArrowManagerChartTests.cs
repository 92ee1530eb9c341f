/*
 * Checks how ArrowManager turns chart text into its note list, action times and action table, and
 * how named actions are then run. SceneManager puts a manager into a running test game, and most
 * tests then call Init and read the manager's public lists. Init reads all sections first, then
 * sorts by time, then thins the player's notes, and the log lines are used as evidence of how far
 * it came. Handlers may be added before or after Init.
 */
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Rhythm;
using Arrowsong.Rhythm.Chart;
using static Arrowsong.Tests.Rhythm.ChartText;

namespace Arrowsong.Tests.Rhythm;

public sealed class ArrowManagerChartTests
{
    /// <summary>
    /// These log texts are compared whole, so they must match the logged lines to the character,
    /// including the space at the end of this one.
    /// </summary>
    private const string GetData = "Đây là: Get data từ json chuyển thành list arrow ";
    private const string Begin = "-------------begin action----------------";
    private const string End = "-------------end action----------------";
    private const string OptimizeLine = "Đây là: Optimize list arrow";

    /// <summary>
    /// The 1.5 is what Init copies into the manager's duration. The spacing used for thinning is
    /// passed to Init separately.
    /// </summary>
    private static readonly Song.Difficult Normal = new(DifficultType.Normal, 1.5f, 0.2f);

    private static ArrowManager SceneManager(GameTest g)
    {
        var m = new GameObject("Arrow Manager").AddComponent<ArrowManager>();
        g.Frames(1);
        return m;
    }

    [Fact]
    public void Init_reads_sorts_thins_and_logs_in_order()
    {
        using var g = new GameTest();
        var m = SceneManager(g);
        // The entries are out of time order on purpose, and both sides hold the same pair 50 ms
        // apart, closer than the 0.2 s spacing, to show that only the player's side is thinned.
        string chart = Chart(
            Section(true, "[4000, 0, 0, \"Fade\"]", "[1000, 1, 0]", "[1050, 1, 0]"),
            Section(false, "[3000, -1, \"Change Character\", 0, 0]", "[1000, 1, 0]", "[1050, 1, 0]"));

        m.Init(Normal, chart, 0.2f);

        Assert.Equal(1.5f, m.duration);
        // the player's 1.05 tap is thinned away; the opponent's stays
        Assert.Equal([(1.0f, true), (1.0f, false), (1.05f, false), (3.0f, false), (4.0f, true)], m.noteData.Select(n => (n.time, n.IsPlayers)));
        // Actions keep the order in which they were read, not their time: Fade at 4.0 s stands
        // before Change Character at 3.0 s.
        Assert.Equal(["Fade", "Change Character"], m.actionTime.Select(a => a.action));
        Assert.Equal(["Fade", "Change Character"], m.actions.Keys);
        // The parsed song keeps each raw entry as strings, in the order of the file, untouched by
        // sorting.
        Assert.Equal(new string?[] { "3000", "-1", "Change Character", "0", "0" }, m.dataSong!.song!.notes[1].sectionNotes[0]);
        Assert.Equal([GetData, Begin, End, OptimizeLine], g.Log.Messages.Where(l => l is GetData or Begin or End or OptimizeLine));
    }

    /// <summary>
    /// The two notes are only 10 ms apart, yet both stay. The missing log line shows that the
    /// thinning step is not entered at all.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void No_thinning_at_a_space_of_zero_or_less(float space)
    {
        using var g = new GameTest();
        var m = SceneManager(g);

        m.Init(Normal, Chart(Section(true, "[1000, 1, 0]", "[1010, 1, 0]")), space);

        Assert.Equal(2, m.noteData.Count);
        Assert.False(g.Log.Contains(OptimizeLine));
    }

    [Fact]
    public void A_failing_Init_keeps_what_it_read_and_skips_sort_and_thinning()
    {
        using var g = new GameTest();
        var m = SceneManager(g);

        // The third entry is broken, so two notes and the Fade action have been stored when the
        // exception leaves Init. Nothing is rolled back.
        var e = Assert.Throws<ChartFormatException>(() => m.Init(Normal,
            Chart(Section(true, "[4000, 0, 0, \"Fade\"]", "[1000, 1, 0]", "[abc]")), 0.2f));

        Assert.StartsWith("section 0, entry 2: the JSON is broken: ", e.Message);
        Assert.Equal([4.0f, 1.0f], m.noteData.Select(n => n.time)); // unsorted
        Assert.True(m.actions.ContainsKey("Fade"));
        Assert.False(g.Log.Contains(End));
        Assert.False(g.Log.Contains(OptimizeLine));
    }

    [Fact]
    public void Handlers_run_in_order_after_the_logging_one_and_a_failure_stops_them()
    {
        using var g = new GameTest();
        var m = SceneManager(g);
        var ran = new List<string>();
        // Added before Init, to show that reading a chart with the same action keeps the handlers
        // already there.
        m.AddAction("Fade", () => ran.Add("first"));
        m.Init(Normal, Chart(Section(true, "[4000, 0, 0, \"Fade\"]")), 0f);
        m.AddAction("Fade", () => throw new InvalidOperationException("stage is gone"));
        m.AddAction("Fade", () => ran.Add("never"));
        // Cleared so that the lines checked below come from InvokeAction alone.
        g.Log.Clear();

        var e = Assert.Throws<InvalidOperationException>(() => m.InvokeAction("Fade"));

        // The failure is logged as an error and also reaches the caller, and the handler after it
        // does not run.
        Assert.Equal("stage is gone", e.Message);
        Assert.Equal(["first"], ran);
        Assert.Equal(["Fade", "Invoke: Fade"], g.Log.Messages.Take(2));
        Assert.True(g.Log.Contains("stage is gone", LogLevel.Error));
    }

    [Fact]
    public void AddAction_logs_and_unknown_or_empty_names_do_nothing()
    {
        using var g = new GameTest();
        var m = SceneManager(g);

        m.AddAction("KNIFE_NOTES", () => { });
        Assert.Equal(["add success", "Đây là: thêm event: KNIFE_NOTES"], g.Log.Messages.TakeLast(2));

        g.Log.Clear();
        m.InvokeAction("");
        m.InvokeAction(null!);
        m.InvokeAction("Nobody");
        // Empty and null names leave no trace, while an unknown name is logged once and then
        // ignored.
        Assert.Equal(["Nobody"], g.Log.Messages);
    }

    /// <summary>
    /// The first row gives 0.35 * 10 = 3.5 and changes three notes. At 1.0 the last of the four
    /// notes still stays with the opponent.
    /// </summary>
    [Theory]
    [InlineData(0.35f, 10, new[] { 0, 1, 2 })]
    [InlineData(1f, 4, new[] { 0, 1, 2 })]
    [InlineData(0f, 4, new int[0])]
    public void ReverseEnemyHit_turns_the_first_part_into_player_notes(float percent, int count, int[] changed)
    {
        using var g = new GameTest();
        var m = SceneManager(g);
        // Builds notes 100 ms apart whose lanes cycle through 0 to 3, all in an opponent section.
        var entries = Enumerable.Range(0, count).Select(i => $"[{i * 100}, {i % 4}, 0]").ToArray();
        m.Init(Normal, Chart(Section(false, entries)), 0f);

        m.ReverseEnemyHit(percent);

        Assert.Equal(changed, m.noteData.Select((n, i) => (n, i)).Where(p => p.n.IsPlayers).Select(p => p.i));
        // Only the owner changes; a converted note keeps its lane.
        Assert.Equal(Enumerable.Range(0, count).Select(i => i % 4), m.noteData.Select(n => n.Lane));
    }
}
