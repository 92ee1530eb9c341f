/*
 * Checks stage script settings on their way from typed records to stored JSON and back, and what
 * the stage builder does with values it can't use. The Samples go through StageScriptJson.ToFile,
 * JSON text and ScriptRegistry.ReadSettings, and must come back equal without a complaint. A
 * reflection test ties the settings records, the registered scripts and the Samples together, so a
 * new record has to be added in all of these places. The OddCases are built into a real stage in a
 * StageRig, where the log and the script left on the Director object are examined.
 */
using System.Text.Json.Nodes;
using Arrowsong.Content.Data;
using Arrowsong.Match.Stage.Building;
using Arrowsong.Match.Stage.Scripts;

namespace Arrowsong.Tests.Stage;

/// <summary>The settings record a generator writes is the one the stage builder reads back, and odd stored values cost one setting, not the script.</summary>
public sealed class StageScriptSettingsTests
{
    // every setting away from its default, so a setting that is not written or not read shows
    private static readonly StageScriptSettings[] Samples =
    [
        new ControllerToggleOnActionSettings { Controller1 = "a", Controller2 = "b", Animator = "Opponent", IsZicZac = true },
        new ObjectPairToggleOnActionSettings { FirstObject = "A", SecondObject = "B", IsZicZac = true, EventName = "Swap" },
        new SpriteFadeInOnActionSettings(),
        new SpriteWhitenOnActionSettings(),
        new ControllerSequenceOnActionSettings { Key = "Power Up", Animator = "Opponent", Runtime = ["p1", "p2"], Index = 1 },
        new OpponentSwapWithFlashSettings { Animator = "Opponent", Animators = ["s1"], Icon = ["icons/s1.png"], Index = 2, Mask = "Flash" },
        new QuickCharacterSwitchSettings { Characters = ["O1", "O2"], Index = 1 },
        new SlowCharacterSwitchSettings { Characters = ["O2", "O1"], Index = 3 },
        new CharacterScheduleControllerSettings { Characters = ["O1", "O2", "O3", "O4", "O5"], Index = 4 },
        new SwordStrikeOnActionSettings { AnimatorController = "Opponent", Action = "Slash", Time = 0.75f, Strength = 1.25f },
        new CharacterChangeSettings { FirstCharacter = "A", SecondCharacter = "B", SwapAction = "k0", ShowFirstAction = "k1", ShowSecondAction = "k2", IsZicZac = true },
        new FlashSettings { Key = "Flash", Time = 0.125f, SpriteRenderer = "White" },
        new FadeSettings { IsZiczac = true, Action = "Dim", Time = 1.5f, Sr = "Vignette" },
        new KnifeSlashOnActionSettings { SpriteRenderer = "Knife", Ease = [[0, 0], [0.6f, 1.08f], [1, 1]] },
        new EnableIfSettings { IsEnable = true, Key = "Spot", EnableAction = [new StageListenerFile { Object = "Spot", Method = "SetActive" }] },
        new EnemyControllerSettings { Enemy = "Opponent" },
        new ShowBossSettings { Boss = "Boss" },
        new ScrollBgSettings { Speed = 0.012f },
        new RotateSettings { Angle = [10, 20, 30] },
    ];

    /// <summary>
    /// The theory gets indices instead of the records themselves. xUnit can write a plain number
    /// into a test case, so each sample is listed and run as a case of its own.
    /// </summary>
    public static TheoryData<int> SampleIndices => new(Enumerable.Range(0, Samples.Length));

    [Theory]
    [MemberData(nameof(SampleIndices))]
    public void Settings_written_by_the_generator_are_read_back_the_same_through_stored_json(int index)
    {
        var written = Samples[index];
        var file = StageScriptJson.ToFile(written);
        // Going through text matters: ToFile's nodes may still hold the .NET values they were made
        // from, while parsed nodes hold only what the JSON says, as a stored stage does.
        var stored = JsonNode.Parse(file.Settings.ToJsonString())!.AsObject();
        var complaints = new List<string>();

        var read = ScriptRegistry.ReadSettings(file.Type, stored, complaints.Add);

        // A setting that can't be read falls back to its default with a complaint, so an empty
        // list shows that none was lost on the way.
        Assert.Empty(complaints);
        Assert.NotNull(read);
        // The type is checked on its own because Equivalent compares members, not types. Two
        // records without settings, such as those for SpriteFadeInOnAction and
        // SpriteWhitenOnAction, would otherwise pass for each other.
        Assert.Equal(written.GetType(), read.GetType());
        Assert.Equivalent(written, read, strict: true);
    }

    [Fact]
    public void Every_settings_record_is_a_script_the_builder_makes_and_is_in_the_samples()
    {
        // The script name is an instance property, so one object of each concrete record is
        // created to ask for it. A settings record therefore needs a constructor without
        // parameters.
        var records = typeof(StageScriptSettings).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(StageScriptSettings)) && !t.IsAbstract)
            .Select(t => ((StageScriptSettings)Activator.CreateInstance(t)!).Type)
            .Order().ToList();

        // Both sides are sorted and compared as whole lists, so a script without a record fails
        // just like a record without a script. In the next line a record sampled twice fails as
        // well.
        Assert.Equal(records, ScriptRegistry.Types.Order());
        Assert.Equal(records, Samples.Select(s => s.Type).Order());
    }

    [Fact]
    public void Fade_keeps_the_spelling_stored_stages_carry()
    {
        var json = StageScriptJson.ToFile(new FadeSettings { IsZiczac = true }).Settings;

        Assert.True(json.ContainsKey("isZiczac"));
        // These settings are left at their defaults, so this also shows that the key is written
        // when its value is only the default.
        Assert.True(StageScriptJson.ToFile(new CharacterChangeSettings()).Settings.ContainsKey("isZicZac"));
    }

    /// <summary>
    /// Each entry holds a script type, its settings with one odd value, and the text the log must
    /// contain. The fallback belongs to the script and not to the kind of value: an unreadable time
    /// becomes 0 for Fade but 0.5 for SwordStrikeOnAction. The 1e60 is valid JSON but beyond the
    /// largest float, about 3.4e38, and is reported as not a number.
    /// </summary>
    private static readonly Dictionary<string, (string Type, JsonObject Settings, string Line)> OddCases = new()
    {
        // the spelling of the other toggles, not Fade's own: the key counts as missing
        ["misspelt key"] = ("Fade", new JsonObject { ["isZicZac"] = true, ["action"] = "Dim", ["time"] = 1, ["sr"] = "SignA" },
            "script Fade on 'Director': the setting 'isZiczac' is missing; false is used"),
        ["text for a number"] = ("Fade", new JsonObject { ["isZiczac"] = false, ["action"] = "Dim", ["time"] = "slow", ["sr"] = "SignA" },
            "script Fade on 'Director': the setting 'time' is not a number; 0 is used"),
        ["fraction for a whole number"] = ("ControllerSequenceOnAction", new JsonObject
        {
            ["key"] = "Power Up", ["animator"] = "Opponent", ["runtime"] = TestStage.Names("opponent"), ["index"] = 1.5,
        }, "script ControllerSequenceOnAction on 'Director': the setting 'index' is not a whole number; 0 is used"),
        ["text for true or false"] = ("ObjectPairToggleOnAction", new JsonObject
        {
            ["go1"] = "SignA", ["go2"] = "SignB", ["isZicZac"] = "yes", ["eventName"] = "Sign Swap",
        }, "script ObjectPairToggleOnAction on 'Director': the setting 'isZicZac' is not true or false; false is used"),
        ["name for a list"] = ("QuickCharacterSwitch", new JsonObject { ["characters"] = "Opponent", ["index"] = 0 },
            "script QuickCharacterSwitch on 'Director': the setting 'characters' is not a list of names; an empty list is used"),
        ["number too large"] = ("SwordStrikeOnAction", new JsonObject
        {
            ["animatorController"] = "Opponent", ["action"] = "Sword", ["time"] = JsonNode.Parse("1e60"), ["strength"] = 0.5,
        }, "script SwordStrikeOnAction on 'Director': the setting 'time' is not a number; 0.5 is used"),
        ["two numbers for three"] = ("Rotate", new JsonObject { ["angle"] = new JsonArray(1, 2) },
            "script Rotate on 'Director': the setting 'angle' is not three numbers"),
    };

    public static TheoryData<string> OddCaseNames => new(OddCases.Keys);

    [Theory]
    [MemberData(nameof(OddCaseNames))]
    public void An_odd_stored_setting_is_logged_with_script_key_and_default_and_the_script_is_still_made(string name)
    {
        using var rig = new StageRig();
        var (type, settings, line) = OddCases[name];
        // The stage has the objects and pose set that the cases name (SignA, SignB, Opponent), so
        // their references have something to point to and the odd value is what stands out.
        var stage = new TestStage().WithSingers();
        stage.Object("SignA", 0, 2, "props/sign-a.png");
        stage.Object("SignB", 0, 2, "props/sign-b.png", active: false);
        stage.Script(type, settings);

        rig.Build(stage);

        // Contains is used because a logged line starts with the stage's name, ahead of the
        // expected text.
        Assert.Contains(rig.Complaints(), l => l.Contains(line, StringComparison.Ordinal));
        // Scripts added without an object end up on Director. Exactly one component of the type
        // must be there, so the bad value has neither dropped the script nor doubled it.
        Assert.Single(rig.Obj("Director").Components, c => c.GetType().Name == type);
    }

    [Fact]
    public void The_settings_that_could_be_read_are_kept_beside_a_broken_one()
    {
        using var rig = new StageRig();
        var stage = new TestStage().WithSingers();
        stage.Object("Vignette", 0, 0, "props/vignette.png");
        // Only isZiczac is unreadable here. It falls back to false, while the settings after it
        // must arrive as stored, including the sprite name that is resolved to Vignette's own
        // renderer.
        stage.Script("Fade", new JsonObject { ["isZiczac"] = "on", ["action"] = "Dim", ["time"] = 2, ["sr"] = "Vignette" });

        rig.Build(stage);

        var fade = rig.Obj("Director").GetComponent<Fade>()!;
        Assert.False(fade.isZiczac);
        Assert.Equal("Dim", fade.action);
        Assert.Equal(2f, fade.time);
        Assert.Same(rig.Sprite("Vignette"), fade.sr);
    }
}
