/*
 * Checks the figures and the camera rig of a match, partly in a full MatchRig song and partly on
 * hand-built objects without one. In the song tests the chart and the keys drive the singers and
 * the camera; in the others the test raises the referee's lane events or calls the components
 * itself. Time is counted in frames of a sixtieth of a second, and the frame counts are picked to
 * fall just before and just after a pose is dropped.
 */
using System.Numerics;
using Arrowsong.Engine.Objects;
using Arrowsong.Match;
using Arrowsong.Match.Animation;
using Arrowsong.Match.Stage;
using Arrowsong.Rhythm;
using static Arrowsong.Tests.Rhythm.ChartText;

namespace Arrowsong.Tests.Match;

/// <summary>The singers and the camera rig: poses held and dropped, the camera following the side that plays.</summary>
public sealed class StageTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void The_player_holds_a_pose_while_the_lane_is_held_and_goes_idle_half_a_second_after()
    {
        using var rig = new MatchRig(Chart(Section(true, "[3000, 2, 0]"))).Start();
        var player = EngineObject.FindFirstObjectByType<Character>()!;
        rig.RunTo(1.5f);
        rig.KeyDown(ArrowDirection.Right); // no note there: the miss pose of that lane
        // A press without a note gives a different pose from a hit: 8 here for Right, against 3
        // below for Up on its note.
        Assert.Equal(8, player.Pose);
        rig.KeyUp(ArrowDirection.Right);
        // One frame short of the note's 3000 ms, so the press counts as a hit.
        rig.RunTo(3f - Frame);
        rig.KeyDown(ArrowDirection.Up);
        Assert.Equal(3, player.Pose);

        rig.Frames(90); // held: the pose stays
        Assert.Equal(3, player.Pose);
        rig.KeyUp(ArrowDirection.Up);
        // 28 frames are 0.47 s, still inside the half second; the 4 after them make 0.53 s, just
        // past it.
        rig.Frames(28);
        Assert.Equal(3, player.Pose);
        rig.Frames(4);
        Assert.Equal(0, player.Pose);
    }

    [Theory]
    [InlineData(true, false, 3)]  // the opponent sings its lanes (Up: pose 3)
    [InlineData(false, false, 0)] // not registered: it never moves
    [InlineData(true, true, 0)]   // static: it never sings
    public void The_opponent_sings_its_lanes_unless_it_does_not_listen_or_stands_still(bool register, bool isStatic, int poseWhilePressed)
    {
        using var g = new GameTest();
        var match = new GameObject("Match").AddComponent<MatchSession>();
        var game = match.Referee = new GameObject("Game").AddComponent<GameManager>(); // no song: a referee for the lane events only
        var figure = new GameObject("Opponent");
        var animator = figure.AddComponent<Animator>();
        animator.runtimeAnimatorController = Arrowsong.Match.Art.FigureArt.Controller(Arrowsong.Match.Art.FigureArt.Opponent);
        var opponent = figure.AddComponent<Enemy>();
        // Both flags are set before Join and before the first frame, so whichever step reads them
        // sees the values of this row.
        opponent.register = register;
        opponent.isStatic = isStatic;
        opponent.Join(match);
        g.Frames(2);

        // The event is raised by hand in place of a chart note. The null check lets the
        // unregistered row pass through even when nobody has subscribed.
        game.onEnemyClick?.Invoke(ArrowDirection.Up);
        // 40 frames are 0.67 s, longer than the half second after which a released pose is
        // dropped, so a pose still shown is held by the press.
        g.Frames(40);
        Assert.Equal(poseWhilePressed, opponent.Pose);
        game.onEnemyRelease?.Invoke(ArrowDirection.Up);
        g.Frames(28);
        Assert.Equal(poseWhilePressed, opponent.Pose);
        g.Frames(4);
        Assert.Equal(0, opponent.Pose);
    }

    [Fact]
    public void The_camera_waits_for_the_first_note_then_glides_to_the_side_that_plays()
    {
        // The first section belongs to the opponent, on the left, with its note at 3 s; the second
        // belongs to the player, on the right, with its note at 5 s.
        using var rig = new MatchRig(Chart(Section(false, "[3000, 0, 0]"), Section(true, "[5000, 0, 0]")));
        rig.Start();
        var camera = rig.Match.Camera!;
        var start = camera.Transform.Position;
        rig.RunTo(1.9f);
        Assert.Equal(start, camera.Transform.Position);
        Assert.False(camera.isTransition);

        rig.RunTo(3.9f);
        Assert.True(camera.isLeft);
        // 0.9 s after the note the glide has all but arrived, so X is compared to two decimals
        // rather than exactly.
        Assert.Equal(camera.targetLeft!.Position.X, camera.Transform.Position.X, 2);
        rig.RunTo(5.9f);
        Assert.False(camera.isLeft);
        Assert.Equal(camera.targetRight!.Position.X, camera.Transform.Position.X, 2);
    }

    [Fact]
    public void A_second_shake_starts_again_from_the_rest_position()
    {
        using var rig = new MatchRig(Chart(Section(true, "[9000, 0, 0]"))).Start();
        var camera = rig.Match.Camera!;
        // The shake moves this child, which carries the camera component, in local space. The
        // rig's own position stays free for following the singers.
        var lens = camera.Transform.GetChild(0);
        Assert.NotNull(lens.GameObject.GetComponent<Engine.Rendering.Camera>());

        camera.Shake(0.5f, 0.5f);
        rig.Frames(10);
        Assert.NotEqual(Vector2.Zero, lens.LocalPosition);
        camera.Shake(0.5f, 0.5f);
        // No frame has passed since the call, so Shake itself must put the lens back. If it took
        // the displaced position as its rest, the lens would end up off centre.
        Assert.Equal(Vector2.Zero, lens.LocalPosition);
        // 40 frames are 0.67 s, longer than the 0.5 s shake, so the lens has to be back at rest.
        rig.Frames(40);
        Assert.Equal(Vector2.Zero, lens.LocalPosition);
    }

    [Fact]
    public void A_stage_keeps_its_own_singers_and_targets_and_one_that_brings_none_gets_the_defaults()
    {
        using var g = new GameTest();
        var match = new GameObject("Match").AddComponent<MatchSession>();
        match.Referee = new GameObject("Game").AddComponent<GameManager>();
        var rig = match.Camera = new GameObject("Camera Rig").AddComponent<CameraController>();
        var stage = new GameObject("Stage");
        // The stage brings a player figure and a left target but no opponent and no right target,
        // so one call to Prepare has to both keep and fill in.
        var singer = new GameObject("Singer", stage.Transform).AddComponent<Character>();
        var left = new GameObject("Camera L", stage.Transform) { Tag = "Left" };
        var mover = stage.AddComponent<StageCameraTargets>();
        mover.enemyPos = new Vector3(-2, 1, 0);
        mover.playerPos = new Vector3(3, 1, 0);

        MatchStage.Prepare(match, stage);
        g.Frames(2);

        Assert.Same(singer, stage.GetComponentInChildren<Character>());
        var opponent = stage.GetComponentInChildren<Enemy>()!;
        Assert.NotNull(opponent.animator!.runtimeAnimatorController);
        Assert.Equal((match, match), (singer.Session, opponent.Session)); // the stage's singers and the default one sing for the match
        Assert.Same(left.Transform, rig.targetLeft);
        // The test never placed this target, so the position comes from enemyPos with its Z
        // dropped; playerPos does the same for the right one.
        Assert.Equal(new Vector2(-2, 1), left.Transform.Position);
        Assert.Equal("Right", rig.targetRight!.GameObject.Tag);
        Assert.Equal(new Vector2(3, 1), rig.targetRight.Position);
    }

    [Fact]
    public void Triggers_show_their_pose_for_a_while_and_a_new_controller_takes_over_the_pose()
    {
        using var g = new GameTest();
        var go = new GameObject("Singer");
        var sprite = go.AddComponent<Engine.Rendering.SpriteRenderer>();
        var animator = go.AddComponent<Animator>();
        var singer = go.AddComponent<Enemy>();
        singer.register = false;
        var first = Arrowsong.Match.Art.FigureArt.Controller(Arrowsong.Match.Art.FigureArt.Opponent);
        // The two controllers use different figures, so their idle sprites can tell which of them
        // is in charge.
        var second = Arrowsong.Match.Art.FigureArt.Controller(Arrowsong.Match.Art.FigureArt.Player);
        animator.runtimeAnimatorController = first;
        g.Frames(1);

        singer.SetTrigger(0);
        // The number passed to SetTrigger becomes the trigger name "Custom 0", and the controller
        // looks its pose up by that name.
        Assert.Equal("Custom 0", animator.PlayingTrigger);
        Assert.Same(first.Trigger("Custom 0")!.sprite, sprite.Sprite);
        g.Seconds(0.7);
        Assert.Null(animator.PlayingTrigger);
        Assert.Same(first.poses[0], sprite.Sprite);

        singer.Register(second);
        // Checked without stepping a frame: Register has to change the sprite at once.
        Assert.Same(second.poses[0], sprite.Sprite);
        singer.SetTrigger(7); // a trigger the controller has no pose for changes nothing
        // The name is remembered even though no pose was found for it, while the sprite stays on
        // idle.
        Assert.Equal("Custom 7", animator.LastTrigger);
        Assert.Same(second.poses[0], sprite.Sprite);
    }
}
