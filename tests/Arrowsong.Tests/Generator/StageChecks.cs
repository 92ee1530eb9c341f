/*
 * Verify checks one stage against its images and its chart: first the cast and every image and
 * controller name, then the settings of each script by type, and last that the chart fires every
 * action ListensFor reports for that script. A new script type therefore needs a case in Verify,
 * an entry in AllScriptTypes and, if it waits for chart actions, a line in ListensFor.
 */
using System.Text.Json.Nodes;
using Arrowsong.Content.Data;

namespace Arrowsong.Tests.Generator;

/// <summary>What a stage promises its scripts: written independently of the generator, from the script table.</summary>
internal static class StageChecks
{
    /// <summary>
    /// StageTests compares this list with the set of types used across the planned songs, so a type
    /// listed but unused fails just like one used but unlisted. Order is free, but a repeated entry
    /// would break the match.
    /// </summary>
    public static readonly string[] AllScriptTypes =
    [
        "ControllerToggleOnAction", "ObjectPairToggleOnAction", "SpriteFadeInOnAction", "SpriteWhitenOnAction",
        "ControllerSequenceOnAction", "OpponentSwapWithFlash", "QuickCharacterSwitch", "SlowCharacterSwitch",
        "CharacterScheduleController", "SwordStrikeOnAction", "CharacterChange", "Flash", "Fade", "KnifeSlashOnAction",
        "EnableIf", "EnemyController", "ShowBoss", "ScrollBg", "Rotate",
    ];

    /// <summary>The chart actions a script registers for.</summary>
    public static IEnumerable<string> ListensFor(StageScriptFile script)
    {
        // A setting that is missing or not a string throws, which fails the stage.
        string S(string key) => script.Settings[key]!.GetValue<string>();
        // Some types listen for a fixed action, others for the one named in their settings. The
        // empty default covers types that wait for no action; Verify rejects unknown types before
        // it asks.
        return script.Type switch
        {
            "ControllerToggleOnAction" or "OpponentSwapWithFlash" => ["Change Character"],
            "ObjectPairToggleOnAction" => [S("eventName")],
            "SpriteFadeInOnAction" => ["Opponent_Fade"],
            "SpriteWhitenOnAction" => ["Fade"],
            "ControllerSequenceOnAction" or "Flash" or "EnableIf" => [S("key")],
            "SwordStrikeOnAction" or "Fade" => [S("action")],
            "CharacterChange" => [S("key0"), S("key1"), S("key2")],
            "KnifeSlashOnAction" => ["KNIFE_NOTES"],
            _ => [],
        };
    }

    /// <summary>Checks every name a stage refers to and every promise its scripts rely on; returns the actions its
    /// scripts listen for.</summary>
    public static HashSet<string> Verify(StageFile stage, ISet<string> images, IReadOnlyList<ChartEntry> chart)
    {
        // ToDictionary throws on a repeated name, so a name in a script's settings can mean only
        // one object. The same holds for controllers below.
        var objects = stage.Objects.ToDictionary(o => o.Name);
        Assert.Equal(stage.Objects.Count, objects.Count);
        var controllers = stage.Controllers.ToDictionary(c => c.Name);
        Assert.Single(stage.Objects, o => o.Tag == "Left");
        Assert.Single(stage.Objects, o => o.Tag == "Right");
        Assert.Single(stage.Objects, o => o.Character?.Kind == "Character");
        // At least one opponent, not exactly one: a stage may hold several for its scripts to
        // switch between.
        Assert.Contains(stage.Objects, o => o.Character?.Kind == "Enemy");

        foreach (var c in stage.Controllers)
        {
            Assert.Equal(9, c.Poses.Count); // one image per "Clip" value
            // Trigger images are looked up along with the poses, so a picture shown only on a
            // trigger must be in the bundle too.
            foreach (var p in c.Poses.Concat(c.Triggers.Select(t => t.Image))) Assert.Contains(p, images);
        }
        foreach (var o in stage.Objects)
        {
            if (o.Sprite is { } s) Assert.Contains(s.Image, images);
            if (o.Character is { } ch) Assert.True(controllers.ContainsKey(ch.Controller), $"{o.Name} uses a known controller");
        }

        // Counts how often the chart fires an action. Scripts that step through a list are held to
        // at least that many entries, so three firings need three or more.
        int Fired(string action) => chart.Count(e => e.Action == action);
        // Resolves a setting to an object of the stage. The flags ask in addition for a sprite or
        // a character, for scripts that act on that part of it; a missing setting throws.
        void Obj(JsonNode? n, bool sprite = false, bool character = false)
        {
            var name = n!.GetValue<string>();
            Assert.True(objects.TryGetValue(name, out var o), $"object '{name}' exists");
            if (sprite) Assert.NotNull(o!.Sprite);
            if (character) Assert.NotNull(o!.Character);
        }
        void Ctl(JsonNode? n) => Assert.True(controllers.ContainsKey(n!.GetValue<string>()), $"controller '{n}' exists");

        var listened = new HashSet<string>();
        // Each script is paired with the object that carries it, because some types act on their
        // owner rather than on an object named in the settings.
        foreach (var script in stage.Objects.SelectMany(o => o.Scripts.Select(sc => (o, sc))))
        {
            var (owner, sc) = script;
            var st = sc.Settings;
            switch (sc.Type)
            {
                case "ControllerToggleOnAction": Ctl(st["controller1"]); Ctl(st["controller2"]); Obj(st["animator"], character: true); break;
                case "ObjectPairToggleOnAction": Obj(st["go1"]); Obj(st["go2"]); break;
                case "SpriteFadeInOnAction" or "SpriteWhitenOnAction" or "ScrollBg" or "KnifeSlashOnAction":
                    Assert.NotNull(owner.Sprite); // these work on their own object's sprite
                    break;
                case "ControllerSequenceOnAction":
                    Obj(st["animator"], character: true);
                    foreach (var c in st["runtime"]!.AsArray()) Ctl(c);
                    Assert.True(st["runtime"]!.AsArray().Count >= Fired(st["key"]!.GetValue<string>()), "one controller per firing");
                    break;
                case "OpponentSwapWithFlash":
                    Obj(st["animator"], character: true);
                    Obj(st["mask"], sprite: true);
                    // Controllers and portraits are separate lists, each checked for known names
                    // and then for its own length against the number of firings.
                    foreach (var c in st["animators"]!.AsArray()) Ctl(c);
                    foreach (var i in st["icon"]!.AsArray()) Assert.Contains(i!.GetValue<string>(), images);
                    Assert.True(st["animators"]!.AsArray().Count >= Fired("Change Character"), "one look per firing");
                    Assert.True(st["icon"]!.AsArray().Count >= Fired("Change Character"), "one portrait per firing");
                    break;
                case "QuickCharacterSwitch" or "SlowCharacterSwitch" or "CharacterScheduleController":
                    var chars = st["characters"]!.AsArray();
                    foreach (var c in chars) Obj(c, character: true);
                    // the schedule shows entries 0..4 over two minutes; past the end it hides everyone
                    Assert.True(chars.Count >= (sc.Type == "CharacterScheduleController" ? 5 : 2));
                    break;
                case "SwordStrikeOnAction":
                    Obj(st["animatorController"], character: true);
                    // Goes from the object to its character's controller and looks for the trigger
                    // there. Both lookups are sure to succeed: Obj has just proved the object and
                    // its character, and the loop over the objects proved the controller.
                    var target = objects[st["animatorController"]!.GetValue<string>()].Character!;
                    Assert.Contains(controllers[target.Controller].Triggers, t => t.Name == "Custom 1");
                    break;
                // Only existence is asked of these two; they need neither a sprite nor a
                // character.
                case "CharacterChange": Obj(st["char1"]); Obj(st["char2"]); break;
                case "Flash": Obj(st["spriteRenderer"], sprite: true); break;
                case "Fade": Obj(st["sr"], sprite: true); break;
                case "EnableIf":
                    foreach (var l in st["enableAction"]!.AsArray()) Obj(l!["object"]);
                    break;
                case "EnemyController": Obj(st["enemy"], character: true); break;
                case "ShowBoss": Obj(st["boss"], sprite: true); break;
                case "Rotate": Assert.Equal(3, st["angle"]!.AsArray().Count); break;
                // A misspelt or new type stops here instead of passing unchecked.
                default: Assert.Fail($"unknown stage script '{sc.Type}'"); break;
            }
            // Runs for every script, whatever its case above checked. Each action must fire at
            // least once: a CharacterChange needs all three of its keys in the chart.
            foreach (var action in ListensFor(sc))
            {
                Assert.True(Fired(action) > 0, $"{stage.Name}: {sc.Type} listens for '{action}', which the chart never fires");
                listened.Add(action);
            }
        }
        return listened;
    }
}
