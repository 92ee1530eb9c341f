/*
 * Damages a sound stage in one way at a time and checks that the build reports the damage and
 * carries on. Cases maps a name to a function that spoils a fresh stage and to the text its log
 * line must contain; the theory looks the case up by name, builds the result in a StageRig,
 * searches the log and then plays what was built. Two further tests cover what the table cannot: a
 * description that is unreadable as a whole, which throws instead of logging, and a script that
 * runs out of entries only while playing.
 */
using System.Text;
using System.Text.Json.Nodes;
using Arrowsong.Content.Bundles;
using Arrowsong.Engine;
using Arrowsong.Engine.Logging;
using Arrowsong.Match;
using Arrowsong.Match.Stage.Building;
using Arrowsong.Match.Stage.Scripts;

namespace Arrowsong.Tests.Stage;

/// <summary>Broken stage content: each problem is one log line naming the stage, and the rest of the stage is built and plays.</summary>
public sealed class BadStageInputTests
{
    /// <summary>
    /// Makes a new stage on each call, because the cases change the one they are given. The cases
    /// and the theory's checks refer to its objects by name: SignA starts active, SignB inactive,
    /// and the singers supply Player and Opponent.
    /// </summary>
    private static TestStage Base()
    {
        var stage = new TestStage().WithSingers();
        stage.Object("SignA", 0, 2, "props/sign-a.png", -15);
        stage.Object("SignB", 0, 2, "props/sign-b.png", -15, active: false);
        return stage;
    }

    /// <summary>
    /// Make spoils the stage it receives and returns the bundle to build. Line is only a part of
    /// the expected message, without the stage's name in front, and stops early where the rest is
    /// not worth pinning down.
    /// </summary>
    private static readonly Dictionary<string, (Func<TestStage, StageBundle> Make, string Line)> Cases = new()
    {
        ["missing image"] = (s =>
        {
            // Object also stores a PNG under the image path, so the picture has to be removed
            // again to leave a sprite that points at nothing.
            s.Object("Sign", 0, 0, "props/sign.png");
            s.Images.Remove("props/sign.png");
            return s.Bundle();
        }, "image 'props/sign.png' (the sprite of 'Sign') is not in the stage's bundle; it is not shown"),
        ["image path leading out of the bundle"] = (s =>
        {
            // The sprite is set by hand, so no picture is stored for this path, and it is reported
            // as any other image the bundle lacks.
            s.Object("Sneaky").Sprite = new() { Image = "../../../etc/hostname" };
            return s.Bundle();
        }, "image '../../../etc/hostname' (the sprite of 'Sneaky') is not in the stage's bundle"),
        ["image that is not a PNG"] = (s =>
        {
            s.Object("Odd", 0, 0, "props/odd.png");
            // The entry exists, so the lookup succeeds and the complaint has to come from the
            // content, which lacks the PNG signature.
            s.Images["props/odd.png"] = Encoding.UTF8.GetBytes("GIF89a, not a PNG at all");
            return s.Bundle();
        }, "image 'props/odd.png' (the sprite of 'Odd') is not a PNG image"),
        ["image too large to decode"] = (s =>
        {
            s.Object("Huge", 0, 0, "props/huge.png");
            var png = s.Images["props/huge.png"];
            // In a PNG the width is the big-endian number in bytes 16 to 19: 0x000186A0 is 65536 +
            // 34304 + 160 = 100000. The height stays 4. The header's checksum no longer matches,
            // yet the size is what must be reported.
            png[16] = 0; png[17] = 1; png[18] = 0x86; png[19] = 0xA0; // width 100000 in the header
            return s.Bundle();
        }, "image 'props/huge.png' (the sprite of 'Huge') is 100000×4 pixels, not 1 to 8192 on a side"),
        ["atlas.json that cannot be read"] = (s =>
        {
            // The closing brace is missing. The expected text ends at the bracket because the
            // parser's own message follows it.
            s.Images["atlas.json"] = Encoding.UTF8.GetBytes("{\"pages\": [\"atlas/page-0.png\"], \"images\": 12");
            return s.Bundle();
        }, "atlas.json cannot be read ("),
        ["picture placed outside its page"] = (s =>
        {
            s.Object("Sign", 0, 0, "props/sign.png");
            // Without the loose picture, the atlas is the only place the sprite can come from.
            s.Images.Remove("props/sign.png");
            s.Images["atlas/page-0.png"] = TestStage.Png(8, 8);
            // The picture starts at x 6 and is 4 wide, so it would end at 10 on a page 8 wide.
            s.Images["atlas.json"] = Encoding.UTF8.GetBytes(
                "{\"pages\": [\"atlas/page-0.png\"], \"images\": {\"props/sign.png\": {\"page\": 0, \"x\": 6, \"y\": 0, \"width\": 4, \"height\": 4}}}");
            return s.Bundle();
        }, "image 'props/sign.png' (the sprite of 'Sign') is placed at 6,0 4×4, outside its 8×8 page; it is not shown"),
        ["picture on a page the atlas does not have"] = (s =>
        {
            s.Object("Sign", 0, 0, "props/sign.png");
            // The loose picture stays in the bundle here, and the sprite is still expected not to
            // show: an entry in the atlas decides over a loose file.
            s.Images["atlas.json"] = Encoding.UTF8.GetBytes("{\"pages\": [], \"images\": {\"props/sign.png\": {\"page\": 3, \"x\": 0, \"y\": 0, \"width\": 4, \"height\": 4}}}");
            return s.Bundle();
        }, "image 'props/sign.png' (the sprite of 'Sign') is on page 3 of atlas.json, which has no such page; it is not shown"),
        ["unknown script type"] = (s => s.Script("Sparkle", new JsonObject()).Bundle(),
            "script Sparkle on 'Director': no stage script has this type; it is left out"),
        ["object name that is not in the stage"] = (s => s.Script("ObjectPairToggleOnAction", new JsonObject
        {
            ["go1"] = "SignA", ["go2"] = "Nowhere", ["isZicZac"] = false, ["eventName"] = "Sign Swap",
        }).Bundle(), "script ObjectPairToggleOnAction on 'Director': 'go2' names the object 'Nowhere', which the stage does not have"),
        ["controller name that is not in the stage"] = (s => s.Script("ControllerToggleOnAction", new JsonObject
        {
            ["controller1"] = "opponent", ["controller2"] = "ghost", ["animator"] = "Opponent", ["isZicZac"] = false,
        }).Bundle(), "setting 'controller2' of script ControllerToggleOnAction on 'Director' names the controller 'ghost', which the stage does not have"),
        ["object of the wrong kind"] = (s => s.Script("Flash", new JsonObject
        {
            ["key"] = "Flash", ["time"] = 0.25f, ["spriteRenderer"] = "CameraLeft",
        }).Bundle(), "script Flash on 'Director': the object 'CameraLeft' has no sprite"),
        ["missing setting"] = (s => s.Script("SwordStrikeOnAction", new JsonObject
        {
            ["animatorController"] = "Opponent", ["action"] = "Sword", ["strength"] = 0.5f,
        }).Bundle(), "script SwordStrikeOnAction on 'Director': the setting 'time' is missing; 0.5 is used"),
        ["listener that calls something other than SetActive"] = (s => s.Script("EnableIf", new JsonObject
        {
            ["isEnable"] = true, ["key"] = "Spotlight",
            ["enableAction"] = new JsonArray(new JsonObject { ["object"] = "SignA", ["method"] = "Destroy" }),
        }).Bundle(), "a listener of 'enableAction' calls 'Destroy' on 'SignA'; only SetActive can be bound, so it is left out"),
        ["character of an unknown kind"] = (s =>
        {
            // The controller is one the stage has, so the kind is the only thing wrong.
            s.Singer("Ghost", "Spirit", "opponent");
            return s.Bundle();
        }, "character 'Ghost' is of kind 'Spirit', neither \"Character\" nor \"Enemy\"; it only stands"),
        ["stage from a newer format"] = (s =>
        {
            s.File.Version = 2;
            return s.Bundle();
        }, "it is written in version 2 of the stage format; it is read as version 1"),
        ["object entry that cannot be read"] = (s =>
        {
            // The entry is added to the finished JSON, where position can be given as text. Its
            // name stays readable, so the log line can say which object failed.
            var json = JsonNode.Parse(s.Bundle().StageJson)!;
            json["objects"]!.AsArray().Add(new JsonObject { ["name"] = "Broken", ["position"] = "stage left" });
            return new StageBundle(TestStage.Name, json.ToJsonString(), s.Images);
        }, "object 'Broken' cannot be read"),
    };

    /// <summary>
    /// Passes only the keys, so each case runs as a test under its own name, and an entry added to
    /// Cases is run without further changes.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_broken_part_is_logged_with_the_stage_name_and_the_rest_is_built_and_plays(string name)
    {
        using var rig = new StageRig();
        // Drops whatever setting up the rig logged, so the checks below see only this build and
        // what is played after it.
        rig.G.Log.Clear();
        var (make, line) = Cases[name];

        var root = rig.Build(make(Base()));

        // The line has to open with the stage's name and contain the case's text; other complaints
        // beside it are allowed.
        Assert.Contains(rig.Complaints(), l => l.StartsWith($"Stage '{TestStage.Name}': ") && l.Contains(line, StringComparison.Ordinal));
        Assert.NotNull(rig.Obj("Player").GetComponent<Character>());
        Assert.NotNull(rig.Obj("Opponent").GetComponent<Enemy>());
        // This also covers the listener that asks for Destroy on SignA: the sign must still be
        // there and active.
        Assert.True(rig.Obj("SignA").ActiveSelf);
        Assert.Same(root, rig.Root);

        // what was built still plays: every action, a lane release and some frames pass without an error
        foreach (var action in rig.Arrows.actions.Keys.ToList()) rig.Fire(action);
        // Actions alone do not reach what listens to the singers' lanes, so one release is sent by
        // hand.
        rig.Game.onEnemyRelease?.Invoke(Arrowsong.Rhythm.ArrowDirection.Left);
        rig.Seconds(1);
        // Looks at everything logged since the Clear, the build included, so the complaint about
        // the broken part must itself be below the Error level.
        Assert.DoesNotContain(rig.G.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The texts fail at different points: one breaks off in the middle, while the array and null
    /// are valid JSON but not an object, so catching parse errors alone would not be enough.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"name\": \"test-stage\", \"objects\": [")]
    [InlineData("[1, 2, 3]")]
    [InlineData("null")]
    public void A_stage_description_that_cannot_be_read_fails_the_build_with_the_stage_named_and_leaves_nothing(string json)
    {
        using var rig = new StageRig();

        var e = Assert.Throws<StageBuildException>(() => StageFactory.Build(new StageBundle(TestStage.Name, json, new Dictionary<string, byte[]>())));
        // A frame passes before the scene is searched, so a removal that takes effect only at the
        // end of a frame has been carried out.
        rig.G.Frames(1);

        Assert.StartsWith($"Stage '{TestStage.Name}': stage.json ", e.Message);
        // A built stage's root carries the stage's name, so finding none means no half-built stage
        // was left behind.
        Assert.DoesNotContain(GameEngine.RequireCurrent().Scenes.ActiveScene.GetRootGameObjects(), go => go.Name == TestStage.Name);
    }

    [Fact]
    public void A_sequence_fired_more_often_than_it_has_entries_logs_and_keeps_the_last_look()
    {
        using var rig = new StageRig();
        var stage = new TestStage().WithSingers();
        stage.Controller("opponent-power1");
        // One pose set is listed and index starts at 0, so the first firing uses up the list.
        stage.Script("ControllerSequenceOnAction", new JsonObject
        {
            ["key"] = "Power Up", ["animator"] = "Opponent", ["runtime"] = TestStage.Names("opponent-power1"), ["index"] = 0,
        });
        rig.Build(stage);

        // The first firing shows set 0 and moves index to 1. The second asks for set 1 of a list
        // of one, which is logged as a warning and changes nothing.
        rig.Fire("Power Up");
        rig.Fire("Power Up");

        Assert.Equal("opponent-power1", rig.AnimatorOf("Opponent").runtimeAnimatorController!.name);
        Assert.True(rig.G.Log.Contains("ControllerSequenceOnAction on 'Director': 'Power Up' asks for pose set 1, but only 1 are listed; nothing changes", LogLevel.Warning));
        // The refused firing must not advance index either: it stays at 1 rather than reaching 2.
        Assert.Equal(1, rig.Obj("Director").GetComponent<ControllerSequenceOnAction>()!.index);
    }
}
