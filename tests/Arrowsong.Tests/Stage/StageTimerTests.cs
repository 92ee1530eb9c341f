/*
 * Checks when timed stage scripts show their characters, using a headless scene whose clock the
 * tests advance themselves. Roster builds a stage with a chosen number of opponents and one switch
 * script, and Shown turns their active flags into short text to compare with a timeline. Most
 * checks look shortly before and shortly after a moment, which pins it down without relying on an
 * exact frame. Pausing sets the time scale to zero while frames go on, and that separates timers
 * on real time from those on game time.
 */
using System.Text.Json.Nodes;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Tests.Stage;

/// <summary>
/// The scripts that run on timers from the stage's start: the character switches on real time (a pause does not
/// hold them), the walk-on and the boss on game time (a pause does).
/// </summary>
public sealed class StageTimerTests
{
    /// <summary>
    /// Builds a player and the given number of opponents, only the first of them active. With two,
    /// the script receives the names "Opponent" and "Opponent2".
    /// </summary>
    private static TestStage Roster(string type, int opponents)
    {
        var stage = new TestStage();
        stage.Singer("Player", "Character", stage.Controller("player"), 4);
        var names = new List<string>();
        for (int i = 0; i < opponents; i++)
        {
            // Shown rebuilds these names from the same rule, so the two must change together.
            string name = i == 0 ? "Opponent" : $"Opponent{i + 1}";
            stage.Singer(name, "Enemy", stage.Controller(name.ToLowerInvariant()), -4, active: i == 0);
            names.Add(name);
        }
        stage.Script(type, new JsonObject { ["characters"] = TestStage.Names(names.ToArray()), ["index"] = 0 });
        return stage;
    }

    /// <summary>
    /// Lists the indices of the active opponents: "1" when only the second is up, "0+1" when both
    /// are, "none" when nobody is.
    /// </summary>
    private static string Shown(StageRig rig, int opponents) =>
        string.Join("+", Enumerable.Range(0, opponents).Where(i => rig.Obj(i == 0 ? "Opponent" : $"Opponent{i + 1}").ActiveSelf)) is { Length: > 0 } s ? s : "none";

    /// <summary>
    /// Each step reads seconds=shown. "19.8=0 20.2=1" places the switch at about 20 seconds. The
    /// schedule starts with "none", so it hides even the opponent that was built active.
    /// </summary>
    [Theory]
    // seconds of real time → which opponents are up; the game is paused all along
    [InlineData("QuickCharacterSwitch", 2, "0=0 19.8=0 20.2=1 60=1")]
    [InlineData("SlowCharacterSwitch", 2, "0=0 24.8=0 25.2=1 60=1")]
    [InlineData("CharacterScheduleController", 5, "0=none 9.8=none 10.2=0 11.8=0 12.2=1 59.8=1 60.2=2 90.2=3 120.2=4")]
    public void The_character_switches_keep_to_real_time_through_a_pause(string type, int opponents, string timeline)
    {
        // A coarser frame keeps long timelines affordable: 60 seconds take 1200 frames, against
        // 3600 at the rig's default step.
        using var rig = new StageRig(frameStep: 0.05);
        rig.Build(Roster(type, opponents));
        rig.Pause(true);

        double now = 0;
        foreach (var step in timeline.Split(' '))
        {
            double at = double.Parse(step.Split('=')[0]);
            // Times in the timeline count from the start, so only the difference is run: after
            // 19.8, the step to 20.2 adds 0.4 seconds.
            rig.Seconds(at - now);
            now = at;
            Assert.True(Shown(rig, opponents) == step.Split('=')[1], $"{type} at {at} s shows {Shown(rig, opponents)}, not {step.Split('=')[1]}");
        }
        // The message is logged once per run, even for the schedule that brings up five opponents
        // in turn.
        Assert.Equal(1, rig.G.Log.Count("show character"));
    }

    [Fact]
    public void The_character_shown_next_cheers_on_its_way_in()
    {
        using var rig = new StageRig(frameStep: 0.05);
        rig.Build(Roster("QuickCharacterSwitch", 2));
        Assert.Equal("Custom 0", rig.AnimatorOf("Opponent").LastTrigger);

        // Stops just after the switch at 20 seconds, while the cheer pose is still on show.
        rig.Seconds(20.1);

        Assert.Equal("Custom 0", rig.AnimatorOf("Opponent2").LastTrigger);
        Assert.Equal("characters/opponent2/cheer.png", rig.Sprite("Opponent2").Sprite!.Name);
    }

    [Fact]
    public void A_switch_still_pending_when_the_stage_goes_leaves_it_alone()
    {
        using var rig = new StageRig(frameStep: 0.05);
        var root = rig.Build(Roster("SlowCharacterSwitch", 2));
        rig.Seconds(5);
        // Cleared before the destruction, so that only what is logged from then on can fail the
        // test.
        rig.G.Log.Clear();
        EngineObject.Destroy(root);

        // The switch was due at about 25 seconds and the stage went at 5, so another 25 seconds
        // run well past that moment.
        rig.Seconds(25);

        Assert.DoesNotContain(rig.G.Log.Entries, e => e.Level != LogLevel.Info);
        Assert.True(root.IsDestroyed);
    }

    [Theory]
    [InlineData("EnemyController", "enemy", "Opponent", 1.0)]
    [InlineData("ShowBoss", "boss", "Boss", 20.0)]
    public void Walk_on_and_boss_appear_after_their_game_time_which_a_pause_holds_back(string type, string setting, string target, double seconds)
    {
        using var rig = new StageRig(frameStep: 0.05);
        var stage = new TestStage().WithSingers();
        stage.Object("Boss", -5.5f, 1.2f, "props/boss.png", -25);
        stage.Script(type, new JsonObject { [setting] = target });
        rig.Build(stage);
        // The script keeps its target hidden from the first frame, which Build has already run.
        Assert.False(rig.Obj(target).ActiveSelf);

        rig.Pause(true);
        // Longer than the whole delay, so a timer on real time would have fired during the pause.
        rig.Seconds(seconds + 5);
        Assert.False(rig.Obj(target).ActiveSelf);
        rig.Pause(false);
        // Brackets the moment: for a delay of 1 second the target is still hidden after 0.8
        // seconds of play and visible after 1.1.
        rig.Seconds(seconds - 0.2);
        Assert.False(rig.Obj(target).ActiveSelf);
        rig.Seconds(0.3);

        Assert.True(rig.Obj(target).ActiveSelf);
        if (type == "EnemyController") Assert.True(rig.G.Log.Contains("Opponent (GameObject)", LogLevel.Debug));
    }
}
