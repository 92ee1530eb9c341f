/*
 * Checks the per-frame movement of stage pictures by running a headless scene for a set time and
 * comparing positions, offsets and scales with values worked out by hand. Layers supplies a common
 * stage with one parallax, one fixed and one scrolling picture, while the prop tests place a
 * single object of their own. Movement tests follow one path: build, let time or the camera move,
 * then read the transform. Two of them go on to pause the game and check that nothing changes
 * while frames still run.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Arrowsong.Match.Stage.Building;
using Arrowsong.Match.Stage.Scripts;

namespace Arrowsong.Tests.Stage;

/// <summary>What moves every frame: scrolling and parallax layers, and spinning props. Frame time is game time, so a pause stops them.</summary>
public sealed class StageMotionTests
{
    /// <summary>
    /// Follows from the 40-pixel cloud picture and the 10 pixels per unit set in Layers; change the
    /// three together.
    /// </summary>
    private const float CloudWidth = 4f; // a 40-pixel picture at 10 pixels per unit

    private static TestStage Layers()
    {
        var stage = new TestStage().WithSingers();
        stage.File.PixelsPerUnit = 10;
        var sky = stage.Object("Sky", 0, 0, "layers/sky.png", -40);
        sky.Sprite!.Parallax = 0.85f;
        stage.Object("Ground", 0, -1, "layers/ground.png", -20);
        var clouds = stage.Object("Clouds", 1, 2, "layers/clouds.png", -35);
        // Assigned after the object is added, so this picture of known width is the one that
        // counts for the path.
        stage.Images["layers/clouds.png"] = TestStage.Png(40, 20);
        clouds.Sprite!.Tiled = true;
        stage.Script(clouds, "ScrollBg", new JsonObject { ["speed"] = 0.1f });
        return stage;
    }

    [Fact]
    public void A_tiled_layer_scrolls_by_its_speed_and_its_repeats_cover_the_view()
    {
        using var rig = new StageRig();
        rig.Build(Layers());
        var layer = rig.Obj("Clouds").GetComponent<StageLayer>()!;

        // At a speed of 0.1 widths per second, 2.5 seconds give an offset of 0.25.
        rig.Seconds(2.5); // 0.25 of a picture width
        Assert.Equal(0.25f, layer.mainTextureOffset.X, 2);
        // The clouds start at x = 1 and move left by 0.25 × 4 = 1 unit, which brings them to about
        // 0.
        Assert.Equal(1f - 0.25f * CloudWidth, rig.Obj("Clouds").Transform.Position.X, 1);

        // the layer and its repeats sit side by side, one picture width apart, over the whole view and then some
        var xs = layer.Tiles.Select(t => t.Transform.Position.X).Append(rig.Obj("Clouds").Transform.Position.X).Order().ToList();
        // The positions are sorted first, so each pair is a neighbour and its gap must be one
        // width: neither a hole nor an overlap.
        Assert.All(xs.Zip(xs.Skip(1)), p => Assert.Equal(CloudWidth, p.Second - p.First, 3));
        // Half the view's width in units: the rig's camera has a half height of 5.4, and at 16:9
        // that makes 9.6.
        float halfView = 5.4f * 16 / 9;
        // Positions are centres, so half a width is added at each end before comparing with the
        // edges of the view.
        Assert.True(xs[0] - CloudWidth / 2 < -halfView && xs[^1] + CloudWidth / 2 > halfView);
        Assert.All(layer.Tiles, t => Assert.Equal((-35, true, "layers/clouds.png"), (t.SortingOrder, t.Enabled, t.Sprite!.Name)));

        rig.Pause(true);
        rig.Seconds(1);
        Assert.Equal(0.25f, layer.mainTextureOffset.X, 2);
    }

    [Fact]
    public void Parallax_layers_follow_a_share_of_the_cameras_movement()
    {
        using var rig = new StageRig();
        rig.Build(Layers());

        // Moves the rig itself, not its camera child. With a share of 0.85 the sky goes to 2 ×
        // 0.85 = 1.7 and 0.5 × 0.85 = 0.425, while the ground has no share and stays put.
        rig.Rig.Transform.Position = new Vector2(2f, 0.5f);
        rig.G.Frames(1);

        Assert.Equal(new Vector2(1.7f, 0.425f), rig.Obj("Sky").Transform.Position);
        Assert.Equal(new Vector2(0f, -1f), rig.Obj("Ground").Transform.Position);
    }

    [Fact]
    public void A_spinning_prop_turns_about_the_vertical_axis_from_the_angles_it_was_placed_at()
    {
        using var rig = new StageRig();
        var stage = new TestStage().WithSingers();
        var star = stage.Object("Star", 0, 3.9f, "props/star.png", -12);
        star.Rotation = [0, 0, 30];
        star.Scale = [2, 2, 1];
        stage.Script(star, "Rotate", new JsonObject { ["angle"] = new JsonArray(0, 0, 0) });
        rig.Build(stage);
        var t = rig.Obj("Star").Transform;
        var spin = rig.Obj("Star").GetComponent<Rotate>()!;
        // Read after Build, whose frame may already have turned the star, so the test measures the
        // difference and not the absolute angle.
        float from = spin.angle.Y;

        rig.Seconds(0.6);
        // 60 degrees in 0.6 seconds is a rate of 100 degrees per second.
        Assert.Equal(60f, spin.angle.Y - from, 1);
        Assert.Equal(2f * MathF.Cos(spin.angle.Y * MathF.PI / 180), t.LocalScale.X, 4); // seen narrower as it turns
        // The spin acts on the width alone: the height and the flat 30-degree turn stay as placed.
        Assert.Equal((2f, 30f), (t.LocalScale.Y, t.LocalRotation));
        rig.Seconds(1.2); // past a half turn: its mirror image
        // After 1.8 seconds the star has turned about 180 degrees, where the cosine is close to -1
        // and the width close to -2. The range allows roughly 18 degrees either way.
        Assert.InRange(t.LocalScale.X, -2f, -1.9f);

        rig.Pause(true);
        var held = t.LocalScale;
        rig.Seconds(0.5);
        Assert.Equal(held, t.LocalScale);
    }

    [Fact]
    public void An_object_placed_turned_about_x_or_y_is_shown_foreshortened()
    {
        using var rig = new StageRig();
        var stage = new TestStage().WithSingers();
        // A turn of 60 degrees about x shrinks the height to cos 60° = 0.5 and leaves the width at
        // 1; the 10 degrees about z remain as the flat rotation.
        stage.Object("Door", 0, 0, "props/door.png").Rotation = [60, 0, 10];
        rig.Build(stage);

        var t = rig.Obj("Door").Transform;

        Assert.Equal(10f, t.LocalRotation);
        Assert.Equal(new Vector2(1f, 0.5f), t.LocalScale, new Vector2Comparer(1e-4f));
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must then share a hash code, which a hash
        /// of the coordinates could not promise; a constant can.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
