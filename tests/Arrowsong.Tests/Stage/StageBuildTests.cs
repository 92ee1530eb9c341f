/*
 * Checks how stage files become live scenes, comparing what the builder made with the stage data
 * it was given. One test reads a stage from a built archive, deserializes the same JSON on its own
 * and walks the file's objects and the scene's children side by side. Another raises lane events
 * on a small two-singer stage and looks at the poses shown. The last builds the stages of a
 * planned catalogue one after another in a single rig and gathers the script types that appear.
 * StageRig supplies the headless scene, and its Build also runs one frame, so assertions made
 * after it see scripts that have started.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Arrowsong.Content.Bundles;
using Arrowsong.Content.Data;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Match;
using Arrowsong.Match.Animation;
using Arrowsong.Match.Stage.Building;
using Arrowsong.Match.Stage.Scripts;
using Arrowsong.Rhythm;
using Arrowsong.Tests.Generator;

namespace Arrowsong.Tests.Stage;

public sealed class StageBuildTests(BuiltSubset built) : IClassFixture<BuiltSubset>
{
    /// <summary>
    /// The second argument becomes the name of the root object, which is why the first test expects
    /// "stage/gale-runner" from the song "gale-runner".
    /// </summary>
    private StageBundle GeneratedBundle(string song) =>
        BundleArchive.ReadStage(built.PathOf($"Backgrounds/{song}.zip"), "stage/" + song, "stage.json");

    [Fact]
    public void A_generated_stage_is_built_in_file_order_with_its_transforms_tags_sprites_and_characters()
    {
        using var rig = new StageRig();
        var bundle = GeneratedBundle("gale-runner");
        // Parsed apart from the builder, so the expected values come from the stored JSON and not
        // from the scene under test.
        var file = JsonSerializer.Deserialize<StageFile>(bundle.StageJson)!;

        var root = rig.Build(bundle);

        Assert.Empty(rig.Complaints());
        Assert.Equal("stage/gale-runner", root.Name);
        var children = root.Transform.Children.Select(t => t.GameObject).ToList();
        // Comparing the names in sequence proves both order and count. The Zip below relies on
        // that, since it stops at the shorter list and would silently skip surplus objects.
        Assert.Equal(file.Objects.Select(o => o.Name), children.Select(c => c.Name));
        foreach (var (o, go) in file.Objects.Zip(children))
        {
            Assert.Equal(o.Active, go.ActiveSelf);
            // An empty tag in the file is not kept as empty text: the object must report
            // "Untagged".
            Assert.Equal(o.Tag is "" ? "Untagged" : o.Tag, go.Tag);
            Assert.Equal(new Vector2(o.Scale[0], o.Scale[1]), go.Transform.LocalScale);
            // An object without a sprite entry must have no renderer at all, and the remaining
            // checks, position included, do not apply to it.
            if (o.Sprite is not { } s) { Assert.Null(go.GetComponent<SpriteRenderer>()); continue; }
            var r = go.GetComponent<SpriteRenderer>()!;
            Assert.Equal((StageSorting.StageLayer, s.SortingOrder, s.Enabled), (r.SortingLayer, r.SortingOrder, r.Enabled));
            Assert.Equal(new Color(s.Color[0], s.Color[1], s.Color[2], s.Color[3]), r.Color);
            Assert.NotNull(r.Sprite);
            Assert.Equal((new Vector2(s.Pivot[0], s.Pivot[1]), file.PixelsPerUnit), (r.Sprite!.Pivot, r.Sprite.PixelsPerUnit));
            // A picture that tiles or has a parallax share needs a StageLayer holding the same two
            // values; for a plain picture the left side is false, so such a match must not be
            // found.
            Assert.Equal(s.Tiled || s.Parallax != 0, go.GetComponent<StageLayer>() is { } layer && layer.tiled == s.Tiled && layer.parallax == s.Parallax);
            // Only plain pictures are compared by position. Build has already run a frame, in
            // which a scrolling or parallax layer may have moved from where the file puts it.
            if (o.Sprite.Parallax == 0 && !o.Sprite.Tiled)
                Assert.Equal(new Vector2(o.Position[0], o.Position[1]), go.Transform.Position);
        }

        // the singers: the match's figures, driven by the controllers the stage describes
        var player = rig.Obj("Player").GetComponent<Character>()!;
        var opponent = rig.Obj("Opponent").GetComponent<Enemy>()!;
        Assert.True(opponent.register);
        Assert.False(rig.Obj("Opponent2").ActiveSelf); // the second opponent waits for its switch
        Assert.Same(rig.AnimatorOf("Player"), player.animator);
        var controller = player.animator!.runtimeAnimatorController!;
        Assert.Equal("player", controller.name);
        Assert.All(controller.poses, p => Assert.NotNull(p));
        Assert.Equal(new Vector2(0.5f, 8f / 256), controller.poses[3]!.Pivot); // the poses stand on the character's feet
        // After the one frame that Build runs, with no lane event raised, the renderer shows the
        // very instance held as pose 0.
        Assert.Same(rig.Sprite("Player").Sprite, controller.poses[0]);
        Assert.Equal(["Custom 0"], controller.triggers.Select(t => t.name));

        // the scripts of the two recipes and the scrolling clouds, with their settings
        var quick = rig.Obj("Director").GetComponent<QuickCharacterSwitch>()!;
        Assert.Equal(["Opponent", "Opponent2"], quick.characters.Select(c => c!.GameObject.Name));
        var knife = rig.Obj("Knife").GetComponent<KnifeSlashOnAction>()!;
        Assert.Same(rig.Sprite("Knife"), knife.spriteRenderer);
        Assert.Equal(3, knife.ease!.KeyCount);
        // The curve passes 1 before its end: at 0.6 it reaches 1.08, checked to four decimals.
        Assert.Equal(1.08f, knife.ease.Evaluate(0.6f), 4);
        Assert.True(rig.Obj("Clouds").GetComponent<ScrollBg>()!.speed > 0);
        // The action is looked up in the note manager's table, so the script must have registered
        // itself there by the end of Build's single frame.
        Assert.True(rig.Arrows.actions.ContainsKey(KnifeSlashOnAction.ActionName));
    }

    [Fact]
    public void The_singers_answer_the_lane_events_with_their_own_poses()
    {
        using var rig = new StageRig();
        rig.Build(new TestStage().WithSingers());
        var player = rig.AnimatorOf("Player");
        var opponent = rig.AnimatorOf("Opponent");

        // The delegates are raised directly, without notes. The call would throw if no singer had
        // subscribed, so it also proves that building the stage connected them.
        rig.Game.onPlayerClick!(ArrowDirection.Up, true);
        rig.Game.onEnemyClick!(ArrowDirection.Left);
        // The sprites are read only after a frame has run. A hit on Up gives the player pose 3,
        // and Left gives the opponent pose 1.
        rig.G.Frames(1);
        Assert.Equal("characters/player/3.png", rig.Sprite("Player").Sprite!.Name);
        Assert.Equal("characters/opponent/1.png", rig.Sprite("Opponent").Sprite!.Name);

        rig.Game.onPlayerClick!(ArrowDirection.Down, false);
        rig.G.Frames(1);
        Assert.Equal(6, player.CurrentPose); // the miss pose of the lane
        // The player's miss must not reach the opponent, who still holds the pose from the frame
        // before.
        Assert.Equal(1, opponent.CurrentPose);
    }

    [Fact]
    public void Every_generated_stage_builds_without_a_complaint_and_every_script_type_is_made()
    {
        var catalogue = new PlannedCatalogue();
        using var rig = new StageRig();
        var made = new HashSet<string>();
        foreach (var song in catalogue.Songs)
        {
            // Every path gets a generated picture, because this test checks scripts and complaints
            // and never looks at the pixels.
            var images = song.Stage.Images.ToDictionary(i => i.Path, _ => TestStage.Png());
            var json = JsonSerializer.Serialize(song.Stage.File);
            // Calls the factory directly instead of rig.Build, so no frame runs before the checks
            // and rig.Root stays unset; rig.Obj cannot be used here.
            var root = StageFactory.Build(new StageBundle(song.Plan.NameJson, json, images));

            Assert.Empty(rig.Complaints());
            var scripts = new List<Component>();
            root.GetComponentsInChildren(scripts, includeInactive: true);
            // The namespace of Flash serves as the filter that separates stage scripts from
            // renderers and other components.
            var types = scripts.Where(c => c.GetType().Namespace == typeof(Flash).Namespace).Select(c => c.GetType().Name).ToList();
            // Sorted lists are compared, not sets, so a type that the file uses twice must also be
            // found twice.
            Assert.Equal(song.Stage.File.Objects.SelectMany(o => o.Scripts).Select(s => s.Type).Order(), types.Order());
            made.UnionWith(types);
            // The stage is destroyed and a frame run before the next song, as all the songs share
            // this rig and its log.
            EngineObject.Destroy(root);
            rig.G.Frames(1);
        }
        // Together these two lines hold three lists equal: the types the catalogue really used,
        // the known types and those the factory offers. A new script type must therefore also
        // appear in some planned stage.
        Assert.Equal(StageChecks.AllScriptTypes.Order(), made.Order());
        Assert.Equal(StageChecks.AllScriptTypes.Order(), StageFactory.ScriptTypes.Order());
    }
}
