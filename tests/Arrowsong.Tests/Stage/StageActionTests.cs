/*
 * Builds small stages from TestStage data, plays them in a headless StageRig and checks how the
 * stage scripts answer chart actions and lane events. A test adds scripts and their JSON settings
 * to a stage, then rig.Build makes it, hands it the match unless told not to, and runs one frame
 * so that the scripts have started. Only after that does rig.Fire reach them through the action
 * table. Time then moves by rig.G.Frames and rig.Seconds, at 1/60 s a frame, so a fade, swap or
 * shake can be sampled at chosen moments. The private stage helpers hold set-ups that several
 * tests share.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Rendering;
using Arrowsong.Match.Stage.Scripts;
using Arrowsong.Rhythm;

namespace Arrowsong.Tests.Stage;

/// <summary>The scripts that answer chart actions (fired through the action table) and lane events, frame by frame.</summary>
public sealed class StageActionTests
{
    // ---- toggles ----

    private static TestStage ToggleStage(string type, bool isZicZac)
    {
        // All three toggle scripts get the same scenery, with A shown and B hidden, so the results
        // differ only through the script and its isZicZac. A type that is not one of the first two
        // names falls to the last arm and gets CharacterChange's setting keys.
        var stage = new TestStage().WithSingers();
        stage.Controller("opponent-alt");
        stage.Object("A", 0, 2, "props/a.png", -15);
        stage.Object("B", 0, 2, "props/b.png", -15, active: false);
        return type switch
        {
            "ControllerToggleOnAction" => stage.Script(type, new JsonObject
            {
                ["controller1"] = "opponent", ["controller2"] = "opponent-alt", ["animator"] = "Opponent", ["isZicZac"] = isZicZac,
            }),
            "ObjectPairToggleOnAction" => stage.Script(type, new JsonObject
            {
                ["go1"] = "A", ["go2"] = "B", ["isZicZac"] = isZicZac, ["eventName"] = "Swap",
            }),
            _ => stage.Script(type, new JsonObject
            {
                ["char1"] = "A", ["char2"] = "B", ["key0"] = "Swap", ["key1"] = "Show A", ["key2"] = "Show B", ["isZicZac"] = isZicZac,
            }),
        };
    }

    /// <summary>
    /// A row lists what is seen after the first, second and third firing. For
    /// ObjectPairToggleOnAction with isZicZac true, "B A B" means the first firing already moves
    /// away from the starting A. With false the first firing leaves A as it was, so the flip only
    /// shows from the second. CharacterChange reads the same flag the other way round.
    /// </summary>
    [Theory]
    // the first "Change Character" puts on the second pose set, the next one takes it off again
    [InlineData("ControllerToggleOnAction", "Change Character", false, "opponent-alt opponent opponent-alt")]
    [InlineData("ControllerToggleOnAction", "Change Character", true, "opponent opponent-alt opponent")]
    // the first firing shows go1 and hides go2
    [InlineData("ObjectPairToggleOnAction", "Swap", false, "A B A")]
    [InlineData("ObjectPairToggleOnAction", "Swap", true, "B A B")]
    // key0 shows char1 when isZicZac is true, char2 when false, then flips
    [InlineData("CharacterChange", "Swap", false, "B A B")]
    [InlineData("CharacterChange", "Swap", true, "A B A")]
    public void A_toggle_alternates_on_every_firing_from_the_state_it_is_given(string type, string action, bool isZicZac, string expected)
    {
        using var rig = new StageRig();
        rig.Build(ToggleStage(type, isZicZac));

        // The visible names are joined with "+", so a wrong state can't pass for a right one: both
        // objects shown gives "A+B" and none gives an empty entry, and neither matches a single
        // letter.
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            rig.Fire(action);
            // The toggle is read one frame after its firing, which also gives the animator a frame
            // to put the new set's picture on the renderer for the sprite check at the end.
            rig.G.Frames(1);
            seen.Add(type == "ControllerToggleOnAction"
                ? rig.AnimatorOf("Opponent").runtimeAnimatorController!.name
                : string.Join("+", new[] { "A", "B" }.Where(n => rig.Obj(n).ActiveSelf)));
        }

        Assert.Equal(expected, string.Join(" ", seen));
        // The controller's name alone would not prove that the picture changed, so the renderer's
        // sprite is compared too. The last word of the expected string names the set that must be
        // showing: "opponent-alt opponent opponent-alt" ends on opponent-alt, hence
        // characters/opponent-alt/0.png.
        if (type == "ControllerToggleOnAction")
            Assert.Equal(expected.Split(' ')[^1] == "opponent-alt" ? "characters/opponent-alt/0.png" : "characters/opponent/0.png", rig.Sprite("Opponent").Sprite!.Name);
    }

    [Fact]
    public void Character_change_shows_one_object_on_each_of_its_other_two_actions()
    {
        using var rig = new StageRig();
        rig.Build(ToggleStage("CharacterChange", false));

        // A is shown from the start, so seeing both afterwards proves that "Show B" only shows its
        // own object and leaves the other alone. The Swap that follows leaves B alone on stage,
        // which sets up the same check for "Show A".
        rig.Fire("Show B");
        Assert.Equal((true, true), (rig.Obj("A").ActiveSelf, rig.Obj("B").ActiveSelf));
        rig.Fire("Swap"); // char1 hidden, char2 shown
        rig.Fire("Show A");
        Assert.Equal((true, true), (rig.Obj("A").ActiveSelf, rig.Obj("B").ActiveSelf));
    }

    [Theory]
    [InlineData(true)]  // the match was there when the stage was built: its scripts start with it in hand
    [InlineData(false)] // a downloaded stage is built while the song loads: its scripts start before the match reaches them
    public void A_script_answers_the_chart_once_it_has_the_match_whether_that_came_before_or_after_its_start(bool matchFirst)
    {
        using var rig = new StageRig();
        // With isZicZac true the first answered firing shows B, which differs from the starting A,
        // so one look tells whether the script heard it.
        rig.Build(ToggleStage("ObjectPairToggleOnAction", isZicZac: true), joinMatch: matchFirst);
        string Shown() => string.Join("+", new[] { "A", "B" }.Where(n => rig.Obj(n).ActiveSelf));
        if (!matchFirst)
        {
            // This firing must not turn the toggle's inner state either. If it did, the first
            // firing after JoinMatch would show A instead of B.
            rig.Fire("Swap");
            Assert.Equal("A", Shown()); // a stage that is no match's plays nothing along
            rig.JoinMatch();
        }

        rig.Fire("Swap");
        Assert.Equal("B", Shown());
        // Two subscriptions would flip the pair twice in one firing, from B to A and back to B, so
        // the A expected below is only reached with a single one.
        rig.JoinMatch(); // handed again (the song start hands every stage part the match): still one answer per firing
        rig.Fire("Swap");
        Assert.Equal("A", Shown());
    }

    [Fact]
    public void A_script_destroyed_mid_song_no_longer_answers_its_action_and_the_others_still_do()
    {
        using var rig = new StageRig();
        var stage = ToggleStage("ObjectPairToggleOnAction", isZicZac: true);
        // A second script of another kind listens to the same action. It only changes A's colour,
        // not whether A is active, so Shown() still reports the toggle alone.
        stage.Script("Flash", new JsonObject { ["key"] = "Swap", ["time"] = 0.25f, ["spriteRenderer"] = "A" });
        rig.Build(stage);
        string Shown() => string.Join("+", new[] { "A", "B" }.Where(n => rig.Obj(n).ActiveSelf));
        rig.Fire("Swap");
        Assert.Equal("B", Shown());
        Assert.Equal(2, rig.Arrows.actions["Swap"].Count);

        // The toggle is taken off while its stage lives on. B is showing at this point, and a
        // toggle that still listened would bring A back on the next firing.
        Engine.Objects.EngineObject.Destroy(rig.Root.GetComponentInChildren<ObjectPairToggleOnAction>(includeInactive: true));
        rig.G.Frames(1);
        rig.Fire("Swap");
        rig.G.Frames(1);

        Assert.Equal("B", Shown());
        Assert.Equal(1, rig.Arrows.actions["Swap"].Count); // the flash still listens

        Engine.Objects.EngineObject.Destroy(rig.Root); // the whole stage taken down while the match goes on
        rig.G.Frames(1);
        // The log is emptied after the teardown, so the last check covers only what firing an
        // action with no listeners left writes: no warning and no error.
        rig.G.Log.Clear();
        rig.Fire("Swap");
        Assert.Equal(0, rig.Arrows.actions["Swap"].Count);
        Assert.DoesNotContain(rig.G.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    // ---- fades and flashes ----

    private static TestStage SpriteStage(string type)
    {
        // The veil starts fully transparent, so a fade has the whole way from 0 to 1 to go.
        // Scripts added with the veil as first argument sit on that object and get no settings,
        // while Flash and Fade are added without an object and find the veil through a setting
        // that names it.
        var stage = new TestStage().WithSingers();
        var veil = stage.Object("Veil", 0, 0, "props/white.png", 100, alpha: 0);
        switch (type)
        {
            case "SpriteFadeInOnAction": stage.Script(veil, type, new JsonObject()); break;
            case "SpriteWhitenOnAction":
                // Whitening is about colour, not alpha, so this case starts from a dim, opaque
                // blue instead of the transparent white.
                veil.Sprite!.Color = [0.35f, 0.35f, 0.5f, 1];
                stage.Script(veil, type, new JsonObject());
                break;
            case "Flash": stage.Script(type, new JsonObject { ["key"] = "Flash", ["time"] = 0.25f, ["spriteRenderer"] = "Veil" }); break;
            case "Fade": stage.Script(type, new JsonObject { ["isZiczac"] = false, ["action"] = "Dim", ["time"] = 1f, ["sr"] = "Veil" }); break;
        }
        return stage;
    }

    /// <summary>
    /// The Flash row shows both halves of a flash with time 0.25: up to 1 by 0.26 s, and back to 0
    /// by 0.55 s. The Fade row turns round on each firing: up by 1.05 s, fired again there and down
    /// by 2.1 s, fired again and up by 3.2 s.
    /// </summary>
    [Theory]
    // action, then "seconds after the first firing = alpha" samples; '!' fires the action again at that moment
    [InlineData("SpriteFadeInOnAction", "Opponent_Fade", "0.2=mid 0.55=1 2=1")]
    [InlineData("Flash", "Flash", "0.1=mid 0.26=1 0.4=mid 0.55=0 1=0")]
    [InlineData("Fade", "Dim", "0.5=mid 1.05=1 ! 1.5=mid 2.1=0 ! 3.2=1")]
    public void A_sprite_fades_on_its_action_along_its_timeline(string type, string action, string timeline)
    {
        using var rig = new StageRig();
        rig.Build(SpriteStage(type));
        var veil = rig.Sprite("Veil");

        rig.Fire(action);
        double now = 0;
        foreach (var step in timeline.Split(' '))
        {
            if (step == "!") { rig.Fire(action); continue; }
            var (at, want) = (double.Parse(step.Split('=')[0]), step.Split('=')[1]);
            // Samples are given as seconds since the first firing, so only the gap to the previous
            // sample is played. After 0.5 and 1.05, for instance, the rig runs 0.5 s and then 0.55
            // s. A '!' step takes no time.
            rig.Seconds(at - now);
            now = at;
            float a = veil.Color.A;
            // "mid" only asks that the fade is under way, so the easing may change freely. End
            // values are held to within 0.02.
            if (want == "mid") Assert.InRange(a, 0.05f, 0.95f);
            else Assert.Equal(float.Parse(want), a, 0.02f);
        }
    }

    [Fact]
    public void The_scenery_comes_up_to_full_colour_on_fade()
    {
        using var rig = new StageRig();
        rig.Build(SpriteStage("SpriteWhitenOnAction"));

        rig.Fire("Fade");
        rig.Seconds(0.25);
        // Red starts at 0.35, so a value from 0.4 to 0.99 proves that the change is gradual,
        // neither still waiting nor done at once. By 0.55 s the colour must be exactly white.
        Assert.InRange(rig.Sprite("Veil").Color.R, 0.4f, 0.99f);
        rig.Seconds(0.3);

        Assert.Equal(Color.White, rig.Sprite("Veil").Color);
    }

    [Fact]
    public void A_flash_fired_again_while_it_runs_still_comes_back_to_rest()
    {
        // two flashes side by side would end on the second one's start: a veil stuck half lit
        using var rig = new StageRig();
        rig.Build(SpriteStage("Flash"));

        rig.Fire("Flash");
        rig.Seconds(0.1);
        rig.Fire("Flash");
        rig.Seconds(0.3);
        // This is 0.4 s after the first firing but 0.3 s after the second. A single flash is
        // already on its way down at 0.4 s, so a nearly full veil shows that the second firing
        // counts afresh.
        Assert.InRange(rig.Sprite("Veil").Color.A, 0.9f, 1f);
        rig.Seconds(1);

        Assert.Equal(0f, rig.Sprite("Veil").Color.A);
    }

    // ---- pose sets and the opponent swap ----

    [Fact]
    public void A_sequence_steps_the_character_through_its_pose_sets_one_per_firing()
    {
        using var rig = new StageRig();
        var stage = new TestStage().WithSingers();
        // ToArray makes the query run once, here. Select is lazy, so without it stage.Controller
        // would run again each time the names are read, including in the final comparison.
        var sets = new[] { "power1", "power2", "power3" }.Select(stage.Controller).ToArray();
        stage.Script("ControllerSequenceOnAction", new JsonObject
        {
            ["key"] = "Power Up", ["animator"] = "Opponent", ["runtime"] = TestStage.Names(sets), ["index"] = 0,
        });
        rig.Build(stage);

        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            rig.Fire("Power Up");
            // The name is read with no frame in between, so the script has to change the pose set
            // within the firing itself. Starting from index 0, the first firing must give power1,
            // not power2.
            seen.Add(rig.AnimatorOf("Opponent").runtimeAnimatorController!.name);
        }

        Assert.Equal(sets, seen);
    }

    private static TestStage SwapStage()
    {
        // Pose sets and icons are parallel lists: the first firing takes swap1 from both, the
        // second swap2. The mask is a transparent sprite that the script flashes to cover the
        // change.
        var stage = new TestStage().WithSingers();
        var looks = new[] { "swap1", "swap2" }.Select(stage.Controller).ToArray();
        stage.Object("SwapFlash", 0, 0, "props/white.png", 110, alpha: 0);
        return stage.Script("OpponentSwapWithFlash", new JsonObject
        {
            ["animator"] = "Opponent", ["animators"] = TestStage.Names(looks),
            ["icon"] = TestStage.Names(stage.Image("icons/swap1.png"), stage.Image("icons/swap2.png")),
            ["index"] = 0, ["mask"] = "SwapFlash",
        });
    }

    [Fact]
    public void The_opponent_swaps_at_the_peak_of_the_flash_and_the_portrait_stops_following_the_match()
    {
        using var rig = new StageRig();
        rig.Build(SwapStage());
        var opponent = rig.AnimatorOf("Opponent");
        var portrait = rig.Hud.enemyIcon!;

        rig.Fire("Change Character");
        // The two looks at 0.2 s and 0.3 s close in on the moment of the swap. The old set must
        // still be on at the first and the new one at the second, while the mask is near its
        // brightest.
        rig.Seconds(0.2);
        Assert.Equal("opponent", opponent.runtimeAnimatorController!.name); // not yet: the flash is still rising
        Assert.InRange(rig.Sprite("SwapFlash").Color.A, 0.5f, 1f);
        rig.Seconds(0.1);
        Assert.Equal("swap1", opponent.runtimeAnimatorController!.name);
        Assert.Equal("icons/swap1.png", rig.Hud.overrideIconEnemy!.Name);
        rig.Seconds(0.3);
        Assert.Equal(0f, rig.Sprite("SwapFlash").Color.A);

        // The portrait is noted after the swap has set its override. ChangeIcon then offers a
        // different sprite, and the portrait must keep the one it has.
        var shown = portrait.Sprite;
        rig.Hud.ChangeIcon(null, rig.Sprite("Player").Sprite); // the player pulls ahead: the opponent's face would change
        Assert.Same(shown, portrait.Sprite);

        rig.Fire("Change Character");
        rig.Seconds(0.3);
        Assert.Equal("swap2", opponent.runtimeAnimatorController!.name);
        Assert.Equal("icons/swap2.png", rig.Hud.overrideIconEnemy!.Name);
    }

    [Fact]
    public void The_swap_keeps_to_real_time_while_the_game_is_paused()
    {
        using var rig = new StageRig();
        rig.Build(SwapStage());

        rig.Fire("Change Character");
        // One frame runs before the pause so that the flash is under way and its alpha is taken
        // while it is held. The 0.4 s that follow go past the swap, which falls between 0.2 s and
        // 0.3 s after firing.
        rig.G.Frames(1);
        rig.Pause(true);
        float alpha = rig.Sprite("SwapFlash").Color.A;
        rig.Seconds(0.4);

        Assert.Equal("swap1", rig.AnimatorOf("Opponent").runtimeAnimatorController!.name);
        Assert.Equal(alpha, rig.Sprite("SwapFlash").Color.A); // the flash itself is held by the pause
    }

    // ---- strikes ----

    [Fact]
    public void A_sword_strike_plays_the_strike_pose_and_shakes_the_camera_a_moment_later()
    {
        using var rig = new StageRig();
        var stage = new TestStage().WithSingers();
        stage.Script("SwordStrikeOnAction", new JsonObject
        {
            ["animatorController"] = "Opponent", ["action"] = "Sword", ["time"] = 0.5f, ["strength"] = 0.5f,
        });
        rig.Build(stage);

        rig.Fire("Sword");
        rig.G.Frames(1);
        Assert.True(rig.G.Log.Contains("Trigger: Sword", LogLevel.Info));
        Assert.Equal("Custom 1", rig.AnimatorOf("Opponent").PlayingTrigger);
        Assert.Equal("characters/opponent/strike.png", rig.Sprite("Opponent").Sprite!.Name);
        // With the frame above, about 0.17 s have passed since the firing, and the camera must not
        // have moved yet.
        rig.Seconds(0.15);
        Assert.Equal(Vector2.Zero, rig.CameraChild.LocalPosition);

        // A single frame of a shake may fall close to the centre, so the largest offset over 30
        // frames (0.5 s) is what counts. With strength 0.5 on each axis the farthest corner is 0.5
        // * √2, about 0.707, and 0.01 is allowed on top.
        float most = 0;
        for (int i = 0; i < 30; i++)
        {
            rig.G.Frames(1);
            most = MathF.Max(most, rig.CameraChild.LocalPosition.Length());
        }
        Assert.InRange(most, 0.05f, 0.5f * MathF.Sqrt(2) + 0.01f);
        rig.Seconds(0.5);
        Assert.Equal(Vector2.Zero, rig.CameraChild.LocalPosition);
    }

    private static TestStage KnifeStage()
    {
        var stage = new TestStage().WithSingers();
        var knife = stage.Object("Knife", 3, -2.8f, "props/knife.png", 40);
        // The knife starts with its renderer off, though its object is active, so a firing has to
        // switch the renderer on. The pivot near the bottom edge makes the sprite turn about its
        // lower end.
        knife.Sprite!.Enabled = false;
        knife.Sprite.Pivot = [0.5f, 0.03f];
        return stage.Script(knife, "KnifeSlashOnAction", new JsonObject
        {
            ["spriteRenderer"] = "Knife",
            ["ease"] = new JsonArray(new JsonArray(0, 0), new JsonArray(0.6f, 1.08f), new JsonArray(1, 1)),
        });
    }

    [Fact]
    public void A_knife_sweeps_upright_along_its_curve_then_hides_and_the_camera_shakes()
    {
        using var rig = new StageRig();
        rig.Build(KnifeStage());
        var knife = rig.Obj("Knife");

        rig.Fire("KNIFE_NOTES");
        Assert.True(rig.Sprite("Knife").Enabled);
        Assert.Equal(-54.466f, knife.Transform.Rotation, 3);

        // The curve peaks at 1.08 of the way from -54.466 to 0, which is 0.08 * 54.466, about 4.36
        // degrees past upright. Frames may step over the exact peak, so from 2 up to 4.5 is
        // accepted.
        float highest = float.MinValue;
        bool shookEarly = false;
        for (int frame = 1; frame <= 14; frame++) // to 0.233 s
        {
            rig.G.Frames(1);
            highest = MathF.Max(highest, knife.Transform.Rotation);
            // Five frames are about 0.083 s, still inside the 0.1 s wait. The sixth falls right on
            // the limit and is left out.
            if (frame <= 5 && rig.CameraChild.LocalPosition != Vector2.Zero) shookEarly = true;
        }
        Assert.False(shookEarly); // the shake waits 0.1 s
        Assert.NotEqual(Vector2.Zero, rig.CameraChild.LocalPosition);
        Assert.InRange(highest, 2f, 4.5f); // the curve swings past upright (1.08 of the way) before it settles
        rig.Seconds(0.05);

        Assert.Equal(0f, knife.Transform.Rotation, 3);
        Assert.False(rig.Sprite("Knife").Enabled);
    }

    [Fact]
    public void A_knife_thrown_again_mid_sweep_starts_over_and_is_not_hidden_by_the_first_sweep()
    {
        using var rig = new StageRig();
        rig.Build(KnifeStage());

        rig.Fire("KNIFE_NOTES");
        // The second throw comes 0.2 s into the first sweep. At 0.3 s the first would have ended
        // and hidden the knife, but the second is only 0.1 s old, so the knife must still show. It
        // goes 0.3 s after its own start.
        rig.Seconds(0.2);
        rig.Fire("KNIFE_NOTES");
        Assert.Equal(-54.466f, rig.Obj("Knife").Transform.Rotation, 3);
        rig.Seconds(0.1); // past the end of the first sweep

        Assert.True(rig.Sprite("Knife").Enabled);
        rig.Seconds(0.2);
        Assert.False(rig.Sprite("Knife").Enabled);
    }

    // ---- switched by the chart, switched back by the opponent ----

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Enable_if_switches_its_listeners_on_its_action_and_back_at_the_opponents_next_release(bool isEnable)
    {
        using var rig = new StageRig();
        var stage = new TestStage().WithSingers();
        // The spotlight starts in the state opposite to isEnable, so the firing has to change it
        // in both rows and the release has to bring it back.
        stage.Object("Spotlight", 4, 5.6f, "props/spot.png", 4, active: !isEnable);
        stage.Script("EnableIf", new JsonObject
        {
            ["isEnable"] = isEnable, ["key"] = "Spotlight",
            ["enableAction"] = new JsonArray(new JsonObject { ["object"] = "Spotlight", ["method"] = "SetActive" }),
        });
        rig.Build(stage);

        rig.Fire("Spotlight");
        Assert.Equal(isEnable, rig.Obj("Spotlight").ActiveSelf);
        rig.Game.onEnemyClick!(ArrowDirection.Down);
        Assert.Equal(isEnable, rig.Obj("Spotlight").ActiveSelf); // a press does nothing
        // The release is in another lane than the press above, so the way back depends on neither
        // the lane nor a matching pair.
        rig.Game.onEnemyRelease!(ArrowDirection.Right);

        Assert.Equal(!isEnable, rig.Obj("Spotlight").ActiveSelf);
    }
}
