/*
 * Checks the --cheats flag from both ends: that the number keys set the player's pose only when
 * the setting is on, and that the command line carries the flag into the settings. The first test
 * builds a figure, a match and settings by hand; the other two parse arguments without starting a
 * match.
 */
using Arrowsong.App;
using Arrowsong.Cli;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Match;
using Arrowsong.Match.Animation;
using Arrowsong.Match.Art;

namespace Arrowsong.Tests.Match;

/// <summary>The debug keys: the player's singer takes its poses from the number keys only in a run with --cheats.</summary>
public sealed class CheatKeysTests
{
    [Theory]
    [InlineData(false, new[] { 0, 0, 0, 0 })]
    [InlineData(true, new[] { 1, 2, 3, 4 })]
    public void The_number_keys_change_the_pose_only_with_cheats_on(bool cheats, int[] poses)
    {
        using var g = new GameTest();
        g.Settings.isCheats = cheats;
        var figure = new GameObject("Player");
        figure.AddComponent<Animator>().runtimeAnimatorController = FigureArt.Controller(FigureArt.Player);
        var player = figure.AddComponent<Character>();
        var match = new GameObject("Match").AddComponent<MatchSession>();
        match.Setting = g.Settings;
        // The match is given its settings before the player joins it, and two frames run before
        // the first key is tapped.
        player.Join(match);
        g.Frames(2);

        Key[] digits = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4];
        var seen = new int[4];
        for (int i = 0; i < 4; i++)
        {
            g.Backend.TapKey(digits[i]);
            // A frame must run for the tap to take effect, so the pose is read after it; with
            // cheats off it stays 0.
            g.Frames(1);
            seen[i] = player.Pose;
        }
        Assert.Equal(poses, seen);
    }

    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--cheats" }, true)]
    public void The_game_command_line_turns_them_on_for_the_run(string[] args, bool on)
    {
        var parsed = CommandLine.Build().Parse(args);
        Assert.Empty(parsed.Errors);
        var options = CommandLine.ReadOptions(parsed);
        Assert.Equal(on, options.Cheats);
        using var log = new LogCapture();
        // The path is meant not to exist, so the value can come only from the options.
        Assert.Equal(on, SettingsFile.Load(Path.Combine(Path.GetTempPath(), "no-such-settings.json"), options).isCheats);
    }

    [Fact]
    public void Play_takes_the_flag_too()
    {
        var parsed = CommandLine.Build().Parse(["play", "--song", "Tutorial", "--cheats"]);
        Assert.Empty(parsed.Errors);
        Assert.True(parsed.GetValue<bool>("--cheats"));
    }
}
