/*
 * Checks how the load panel rules the time scale and times its own display, then how the simpler
 * loading popup counts game time. Tests step a game by hand with a fixed frame length, so
 * durations turn into frame counts. The freeze flag and the time scale are static, so within a
 * test each step starts from what the one before left in them.
 */
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Timing;
using Arrowsong.UI;

namespace Arrowsong.Tests.UI;

/// <summary>
/// The waits stop clearly before or after a deadline, because time moves in whole frames and an
/// exact hit would be fragile.
/// </summary>
public sealed class LoadPanelTests
{
    /// <summary>
    /// Plays the part of game code that stops the clock during an update. The flag clears itself,
    /// so one request stops time in one frame only.
    /// </summary>
    private sealed class Stopper : Component
    {
        public bool Stop;
        protected override void Update()
        {
            if (Stop) Time.TimeScale = 0f;
            Stop = false;
        }
    }

    /// <summary>
    /// The game has to exist before the panel is created in it. At 0.1 seconds a frame, a
    /// one-second display lasts about ten frames.
    /// </summary>
    private static (GameTest Game, LoadPanel Panel) Start(double step = 0.1)
    {
        var g = new GameTest(frameStep: step);
        return (g, LoadPanel.Create());
    }

    [Fact]
    public void The_freeze_flag_holds_the_time_scale_at_zero_and_otherwise_undoes_a_stop_in_the_same_frame()
    {
        var (g, _) = Start();
        // This underscore is a real variable, kept only so that the game is disposed when the test
        // ends.
        using var _ = g;
        var stopper = new GameObject("stopper").AddComponent<Stopper>();
        g.Frames(1);

        stopper.Stop = true;
        g.Frames(1);
        Assert.Equal(1f, Time.TimeScale);               // set to 0 in the update, back to 1 by the end of the frame

        LoadPanel.GameFrozen = true;
        g.Frames(1);
        Assert.Equal(0f, Time.TimeScale);
        Time.TimeScale = 1f;                            // anyone else's change is undone
        g.Frames(1);
        Assert.Equal(0f, Time.TimeScale);

        LoadPanel.GameFrozen = false;
        g.Frames(1);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_scene_load_clears_the_freeze_flag()
    {
        var (g, panel) = Start();
        using var _ = g;
        g.Scene("Menu", 1, null);
        // Frozen for a frame first, so the scale of 1 checked after the load is a real change from
        // 0.
        LoadPanel.GameFrozen = true;
        g.Frames(1);
        g.LoadScene("Menu");
        g.Frames(1);
        Assert.False(LoadPanel.GameFrozen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Same(panel, LoadPanel.Instance);          // the panel lives across scenes
    }

    [Fact]
    public void The_panel_shows_for_one_second_of_real_time_even_while_the_game_is_frozen()
    {
        var (g, panel) = Start();
        using var _ = g;
        LoadPanel.GameFrozen = true;
        g.Frames(1);
        var seen = new List<string>();

        panel.ShowBriefly(() => seen.Add("start"), () => seen.Add("complete"));
        Assert.True(g.Log.Contains("Show Load"));
        Assert.True(panel.panel!.ActiveSelf);
        // No frame has run since the call, so the start action must run inside ShowBriefly itself.
        Assert.Equal(new[] { "start" }, seen);
        g.Seconds(0.8);
        Assert.True(panel.panel.ActiveSelf);
        g.Seconds(0.3);
        Assert.Equal(new[] { "start", "complete" }, seen);
        Assert.False(panel.panel.ActiveSelf);
        Assert.Null(panel.actionComplete);
        // Still 0: showing and hiding the panel must not lift the freeze.
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Overlapping_calls_each_complete_after_their_own_second_and_the_panel_waits_for_the_last()
    {
        var (g, panel) = Start();
        using var _ = g;
        var seen = new List<string>();
        // The first display runs from 0 to 1.0 seconds and the second from 0.5 to 1.5. The checks
        // fall at about 1.05, between the two ends, and 1.55, after both.
        panel.ShowBriefly(null, () => seen.Add("first"));
        g.Seconds(0.5);
        panel.ShowBriefly(null, () => seen.Add("second"));
        g.Seconds(0.55);
        Assert.Equal(new[] { "first" }, seen);
        Assert.True(panel.panel!.ActiveSelf);
        g.Seconds(0.5);
        Assert.Equal(new[] { "first", "second" }, seen);
        Assert.False(panel.panel.ActiveSelf);
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_panel_still_goes_away()
    {
        var (g, panel) = Start();
        using var _ = g;
        // Neither exception may escape: one from the start action must not cancel the timer, nor
        // one from the end action keep the panel open.
        panel.ShowBriefly(() => throw new InvalidOperationException("start broke"), () => throw new InvalidOperationException("end broke"));
        g.Seconds(1.1);
        Assert.True(g.Log.Contains("start broke"));
        Assert.True(g.Log.Contains("end broke"));
        Assert.False(panel.panel!.ActiveSelf);
    }

    [Fact]
    public void A_newer_panel_replaces_the_older_one()
    {
        var (g, first) = Start();
        using var _ = g;
        var second = LoadPanel.Create();
        // Gives the older panel a frame to be destroyed.
        g.Frames(1);
        Assert.True(first.IsDestroyed);
        Assert.Same(second, LoadPanel.Instance);
        Assert.Equal("DontDestroyOnLoad", second.GameObject.Scene.Name);
    }

    [Fact]
    public void The_simple_loading_panel_hides_after_a_hundred_seconds_of_game_time()
    {
        using var g = new GameTest(frameStep: 0.25); // under the game clock's longest step
        var popup = LoadingPanelPopup.Create();
        Assert.Same(popup, LoadingPanelPopup.Instance);
        popup.ShowLLoadingPanelPopup();
        Time.TimeScale = 0f;                           // no panel of the freeze flag here: the clock stays stopped
        // Longer than the hundred seconds, so a popup counting real time would already be hidden.
        g.Seconds(120);
        Assert.True(popup.panelobj!.ActiveSelf);
        Time.TimeScale = 1f;
        // Only time since the clock restarted counts: 99 seconds is still short, and 1.5 more
        // makes 100.5.
        g.Seconds(99);
        Assert.True(popup.panelobj.ActiveSelf);
        g.Seconds(1.5);
        Assert.False(popup.panelobj.ActiveSelf);
    }
}
