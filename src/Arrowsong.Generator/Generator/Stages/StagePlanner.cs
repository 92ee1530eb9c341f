using Arrowsong.Engine.Rendering;
using Arrowsong.Content.Data;
using Arrowsong.Content.Generator.Catalog;
using Arrowsong.Content.Generator.Images;
using Arrowsong.Content.Generator.Music;

namespace Arrowsong.Content.Generator.Stages;

/// <summary>
/// Builds a song's stage: four background layers, the two singers facing each other with the camera targets
/// between them, then each of the song's <see cref="StageRecipe"/>s with its objects, its script (on the
/// "Director" object unless it works on its own object) and the chart actions that drive it, placed on the
/// score's musical moments.
/// </summary>
internal static class StagePlanner
{
    // layout in world units (see StageFile): singers stand on the floor line, 8.4 units apart
    private const float FloorY = -3.2f, OpponentX = -4.2f, PlayerX = 4.2f, CharacterScale = 1.7f;
    /// <summary>
    /// Pivot height as a fraction of the pose image: the point 8 pixels above its bottom edge is
    /// what lands on FloorY.
    /// </summary>
    private const float FeetPivot = 8f / CharacterPainter.PoseHeight;

    /// <summary>The knife sweeps in just in front of the player.</summary>
    private const float KnifeX = 3f;

    // Props keep out of the lanes and the display (see ClearZone): signs and the star hang in the gap between the
    // lane groups and follow the camera most of the way, so its glide does not carry them into a lane; the crowds
    // stand in the two front corners, beside the score line and under the buttons.
    private const float PropParallax = 0.85f;
    /// <summary>
    /// At parallax 0.9 the camera's 2.2 units of travel move a crowd only 0.22 units across the
    /// view, which keeps it in its corner.
    /// </summary>
    private const float CrowdParallax = 0.9f, CrowdScale = 0.85f, CrowdY = -4.55f, CrowdX = 7.3f;
    private const int CrowdWidth = 680;

    /// <summary>
    /// The same song and score give the same plan, because the only randomness comes from the
    /// song's seed. The actions are returned in the plan; PlannedSong.Create is what adds them to
    /// the score.
    /// </summary>
    public static StagePlan Plan(SongPlan song, Score score)
    {
        var rng = new SeededRandom(song.Seed).Fork("stage");
        var theme = song.Stage;
        var d = new StageDraft(song.NameJson);
        var recipes = song.Recipes;
        // Passed to every opponent controller, alternate outfits included, so that a look swapped
        // in mid-song still has the strike trigger. The player's controller never gets it.
        bool sword = recipes.Contains(StageRecipe.SwordStrike);

        // background layers: sky, drifting clouds (tiled), far scenery, ground
        Layer(d, "Sky", "layers/sky.png", () => BackgroundPainter.Sky(theme, rng.Fork("sky")), -40, 0.85f);
        // The fork is made inside the closure, which is harmless to repeatability: Fork uses only
        // the seed and the label, so neither painting order nor earlier draws change the picture.
        var clouds = Layer(d, "Clouds", "layers/clouds.png", () => BackgroundPainter.Scroll(theme, rng.Fork("clouds")), -35, 0.7f);
        clouds.Sprite!.Tiled = true;
        // Unlike the forks, this draws from rng itself, so adding or removing a draw before it
        // changes the speed and the later sign symbol. Rounding keeps three decimals: 0.0137
        // becomes 0.014.
        StageDraft.Script(clouds, new ScrollBgSettings { Speed = (float)Math.Round(rng.Range(0.008, 0.025), 3) });
        // Kept in a variable because the LightsUp recipe recolours this layer and attaches its
        // script to it.
        var far = Layer(d, "Far", "layers/far.png", () => BackgroundPainter.Far(theme, rng.Fork("far")), -30, 0.45f);
        Layer(d, "Ground", "layers/ground.png", () => BackgroundPainter.Ground(theme, rng.Fork("ground")), -20, 0);

        // These targets must agree with ClearZone.TravelX and TravelY, which work out from the
        // same 2.2 and 0.3 where props may stand.
        var left = d.Object("CameraLeft", -2.2f, 0.3f);
        left.Tag = "Left";
        var right = d.Object("CameraRight", 2.2f, 0.3f);
        right.Tag = "Right";

        var opponents = new List<string> { "Opponent" };
        // The largest need wins: Schedule takes five opponents even when a switch recipe is
        // present too, a switch alone takes two, and otherwise there is just the one.
        int rosterSize = recipes.Contains(StageRecipe.Schedule) ? 5
            : recipes.Contains(StageRecipe.QuickSwitch) || recipes.Contains(StageRecipe.SlowSwitch) ? 2 : 1;
        for (int i = 1; i < rosterSize; i++) opponents.Add($"Opponent{i + 1}");
        // The whole roster stands on the same spot, so only the first starts active. The first
        // keeps the song's own look and name; the second, at i = 1, becomes "Opponent2" with
        // controller "opponent2" and the numeral II.
        for (int i = 0; i < opponents.Count; i++)
        {
            var look = i == 0 ? song.Opponent : Variant(song.Opponent, i);
            string controller = d.Controller(i == 0 ? "opponent" : $"opponent{i + 1}", look, +1, sword);
            Singer(d, opponents[i], controller, "Enemy", OpponentX, "right", 5,
                i == 0 ? song.OpponentName : $"{song.OpponentName} {Numeral(i + 1)}", active: i == 0);
        }
        // The controller argument is evaluated before Singer runs, which matters because Singer
        // looks the controller up by name in the draft.
        Singer(d, "Player", d.Controller("player", song.Player, -1, strike: false), "Character", PlayerX, "left", 6, song.Player.Name, true);
        // An object without a sprite, there to carry the scripts that do not belong to one visible
        // object.
        var director = d.Object("Director", 0, 0);

        // Recipe order matters twice: actions on the same step keep the order they were fired in,
        // and recipes that draw from rng take their numbers in turn. Repeating a recipe that adds
        // an object throws, since object names must be unique.
        foreach (var recipe in recipes)
            Apply(recipe, d, song, score, director, far, opponents, sword, rng);
        return d.Finish();
    }

    private static void Apply(StageRecipe recipe, StageDraft d, SongPlan song, Score score, StageObjectFile director,
        StageObjectFile far, List<string> opponents, bool sword, SeededRandom rng)
    {
        var theme = song.Stage;
        switch (recipe)
        {
            case StageRecipe.OutfitToggle:
            {
                string alt = d.Controller("opponent-alt", song.Opponent.Outfit("alt", 0.5f, 0.1f), +1, sword);
                StageDraft.Script(director, new ControllerToggleOnActionSettings
                {
                    Controller1 = "opponent", Controller2 = alt, Animator = "Opponent", IsZicZac = false,
                });
                // the first firing puts on the second outfit: chorus clothes on, verse clothes back
                d.Fire(Cues.ChorusChanges(score), "Change Character");
                break;
            }
            case StageRecipe.SignToggle:
            {
                int symbol = rng.Next(4);
                string a = d.Image("props/sign-a.png", () => PropPainter.Sign(theme.Accent, symbol));
                string b = d.Image("props/sign-b.png", () => PropPainter.Sign(Palette.Shift(theme.Accent, 0.45f, 0), symbol + 1));
                // the first firing shows the first object and hides the second, so the second is the one up at the start
                d.Object("SignA", 0, 2.6f, Sprite(a, -15, PropParallax), 1.2f, active: false);
                d.Object("SignB", 0, 2.6f, Sprite(b, -15, PropParallax), 1.2f);
                StageDraft.Script(director, new ObjectPairToggleOnActionSettings
                {
                    FirstObject = "SignA", SecondObject = "SignB", IsZicZac = false, EventName = "Sign Swap",
                });
                d.Fire(Cues.SectionStarts(score), "Sign Swap");
                break;
            }
            case StageRecipe.GhostFadeIn:
            {
                string halo = d.Image("props/halo.png", () => PropPainter.Aura(theme.Accent));
                var sprite = Sprite(halo, 4);
                sprite.Color = [1, 1, 1, 0];
                var o = d.Object("OpponentHalo", OpponentX, FloorY + 2.2f, sprite, 1.3f);
                StageDraft.Script(o, new SpriteFadeInOnActionSettings());
                d.Fire(Cues.FirstOpponentPhrase(score), "Opponent_Fade");
                break;
            }
            case StageRecipe.LightsUp:
                // the far scenery starts in dusk tones and comes up to full colour at the first chorus
                far.Sprite!.Color = [0.35f, 0.35f, 0.5f, 1];
                StageDraft.Script(far, new SpriteWhitenOnActionSettings());
                d.Fire(Cues.ChorusStarts(score)[0], "Fade");
                break;
            case StageRecipe.OutfitSequence:
            {
                var choruses = Cues.ChorusStarts(score);
                var runtime = new string[choruses.Count];
                for (int i = 0; i < choruses.Count; i++)
                    runtime[i] = d.Controller($"opponent-power{i + 1}", song.Opponent.Outfit($"power{i + 1}", 0.09f * (i + 1), 0.18f * (i + 1)), +1, sword);
                StageDraft.Script(director, new ControllerSequenceOnActionSettings
                {
                    Key = "Power Up", Animator = "Opponent", Runtime = runtime, Index = 0,
                });
                d.Fire(choruses, "Power Up");
                break;
            }
            case StageRecipe.FlashSwap:
            {
                var choruses = Cues.ChorusStarts(score).Take(3).ToList();
                var animators = new string[choruses.Count];
                var icons = new string[choruses.Count];
                for (int i = 0; i < choruses.Count; i++)
                {
                    var look = Variant(song.Opponent, i + 1);
                    animators[i] = d.Controller($"opponent-swap{i + 1}", look, +1, sword);
                    icons[i] = d.Image($"icons/opponent-swap{i + 1}.png", () => PortraitPainter.Portrait(look, winning: true, facing: +1));
                }
                var mask = Sprite(d.Image("props/white.png", PropPainter.White), 110);
                mask.Color = [1, 1, 1, 0];
                var m = d.Object("SwapFlash", 0, 0, mask);
                m.Scale = StageDraft.CoverScale;
                StageDraft.Script(director, new OpponentSwapWithFlashSettings
                {
                    Animator = "Opponent", Animators = animators, Icon = icons, Index = 0, Mask = "SwapFlash",
                });
                // one firing per look: the arrays are exactly as long as the chart needs
                d.Fire(choruses, "Change Character");
                break;
            }
            case StageRecipe.QuickSwitch:
                StageDraft.Script(director, new QuickCharacterSwitchSettings { Characters = [.. opponents], Index = 0 });
                break;
            case StageRecipe.SlowSwitch:
                StageDraft.Script(director, new SlowCharacterSwitchSettings { Characters = [.. opponents], Index = 0 });
                break;
            case StageRecipe.Schedule:
                StageDraft.Script(director, new CharacterScheduleControllerSettings { Characters = [.. opponents], Index = 0 });
                break;
            case StageRecipe.SwordStrike:
                StageDraft.Script(director, new SwordStrikeOnActionSettings
                {
                    AnimatorController = "Opponent", Action = "Sword", Time = 0.5f, Strength = 0.5f,
                });
                d.Fire(Cues.OpponentChorusPhraseEnds(score), "Sword", accent: true);
                break;
            case StageRecipe.CrowdChange:
            {
                string a = d.Image("props/crowd-a.png", () => PropPainter.Crowd(theme.Accent, rng.Fork("crowd-a"), CrowdWidth));
                string b = d.Image("props/crowd-b.png", () => PropPainter.Crowd(Palette.Shift(theme.Accent, 0.5f, 0), rng.Fork("crowd-b"), CrowdWidth));
                // one crowd in each front corner; the swap hands the cheering over from one side to the other
                d.Object("CrowdA", -CrowdX, CrowdY, Sprite(a, 30, CrowdParallax), CrowdScale);
                d.Object("CrowdB", CrowdX, CrowdY, Sprite(b, 31, CrowdParallax), CrowdScale, active: false);
                StageDraft.Script(director, new CharacterChangeSettings
                {
                    FirstCharacter = "CrowdA", SecondCharacter = "CrowdB",
                    SwapAction = "Crowd Swap", ShowFirstAction = "Crowd Cheer A", ShowSecondAction = "Crowd Cheer B", IsZicZac = false,
                });
                d.Fire(Cues.ChorusStarts(score), "Crowd Swap");
                d.Fire(Cues.BridgeOrLastVerse(score), "Crowd Cheer A");
                d.Fire(Cues.OutroStart(score), "Crowd Cheer B");
                break;
            }
            case StageRecipe.Flash:
            {
                var sprite = Sprite(d.Image("props/white.png", PropPainter.White), 100);
                sprite.Color = [1, 1, 1, 0];
                var o = d.Object("Flash", 0, 0, sprite);
                o.Scale = StageDraft.CoverScale;
                StageDraft.Script(director, new FlashSettings { Key = "Flash", Time = 0.25f, SpriteRenderer = "Flash" });
                d.Fire(Cues.ChorusStarts(score), "Flash");
                d.Fire(Cues.FinalChord(score), "Flash");
                break;
            }
            case StageRecipe.Fade:
            {
                var sprite = Sprite(d.Image("props/vignette.png", () => PropPainter.Vignette(new Engine.Rendering.Color(0.02f, 0.02f, 0.06f))), 101);
                sprite.Color = [1, 1, 1, 0];
                d.Object("Vignette", 0, 0, sprite, 10);
                StageDraft.Script(director, new FadeSettings
                {
                    IsZiczac = false, Action = "Dim", Time = 1.0f, Sr = "Vignette",
                });
                // an even number of firings: darker for the stretch, back to normal after it
                var (start, end) = Cues.DarkStretch(score);
                d.Fire(start, "Dim");
                d.Fire(end, "Dim");
                break;
            }
            case StageRecipe.KnifeSlash:
            {
                var sprite = Sprite(d.Image("props/knife-slash.png", () => PropPainter.KnifeSlash(theme.Accent)), 40);
                sprite.Pivot = [0.5f, 10f / 320];
                sprite.Enabled = false;
                var o = d.Object("Knife", KnifeX, FloorY + 0.4f, sprite, 1.2f);
                StageDraft.Script(o, new KnifeSlashOnActionSettings
                {
                    SpriteRenderer = "Knife",
                    // a fast swing that overshoots a little and settles
                    Ease = [[0, 0], [0.6f, 1.08f], [1, 1]],
                });
                d.Fire(Cues.LastChorusOpponentPhraseStarts(score), "KNIFE_NOTES", accent: true);
                break;
            }
            case StageRecipe.Spotlight:
            {
                var sprite = Sprite(d.Image("props/spotlight.png", () => PropPainter.Spotlight(Palette.Lighten(theme.Accent, 0.6f))), 4);
                sprite.Pivot = [0.5f, 1];
                d.Object("Spotlight", PlayerX, 5.6f, sprite, 1.4f, active: false);
                StageDraft.Script(director, new EnableIfSettings
                {
                    IsEnable = true, Key = "Spotlight",
                    EnableAction = [new StageListenerFile { Object = "Spotlight", Method = "SetActive" }],
                });
                // on for the player's answer; the opponent's next release switches it off
                d.Fire(Cues.PlayerChorusPhraseStarts(score), "Spotlight");
                break;
            }
            case StageRecipe.EnemyEnter:
                StageDraft.Script(director, new EnemyControllerSettings { Enemy = "Opponent" });
                break;
            case StageRecipe.Boss:
            {
                string boss = d.Image("props/boss.png", () => PropPainter.Boss(theme.Accent, theme.Far));
                d.Object("Boss", -5.5f, 1.2f, Sprite(boss, -25), 1.8f);
                StageDraft.Script(director, new ShowBossSettings { Boss = "Boss" });
                break;
            }
            case StageRecipe.SpinningStar:
            {
                // between the singers' heads: above it the header, and the sign when the song has one
                var o = d.Object("Star", 0, 0.5f, Sprite(d.Image("props/star.png", () => PropPainter.SpinStar(new Engine.Rendering.Color(1, 0.82f, 0.25f))), -12, PropParallax), 0.9f);
                StageDraft.Script(o, new RotateSettings { Angle = [0, 0, 0] });
                break;
            }
        }
    }

    /// <summary>
    /// Centres a picture at the origin at double scale and returns the object, so the caller can
    /// still adjust its sprite or add a script.
    /// </summary>
    private static StageObjectFile Layer(StageDraft d, string name, string path, Func<PixelCanvas> paint, int order, float parallax)
    {
        var sprite = Sprite(d.Image(path, paint), order);
        sprite.Parallax = parallax;
        return d.Object(name, 0, 0, sprite, 2);
    }

    private static void Singer(StageDraft d, string name, string controller, string kind, float x, string facing, int order, string displayName, bool active)
    {
        // Pose 0 serves as the picture shown at the start. The controller must already be in the
        // draft, or First throws.
        var idle = d.File.Controllers.First(c => c.Name == controller).Poses[0];
        var sprite = Sprite(idle, order);
        sprite.Pivot = [0.5f, FeetPivot];
        var o = d.Object(name, x, FloorY, sprite, CharacterScale, active);
        o.DisplayName = displayName;
        o.Character = new StageCharacterFile { Kind = kind, Controller = controller, Facing = facing };
    }

    /// <summary>
    /// Each call makes a new sprite, so callers can change colour or pivot without touching another
    /// object. The default parallax of 0 fixes it in the world.
    /// </summary>
    private static StageSpriteFile Sprite(string image, int order, float parallax = 0) =>
        new() { Image = image, SortingOrder = order, Parallax = parallax };

    /// <summary>Another member of the opponent's family: other colours and headwear, same build.</summary>
    internal static CharacterLook Variant(CharacterLook look, int i)
    {
        Headwear[] hats = [Headwear.Crown, Headwear.Horns, Headwear.Hood, Headwear.Bandana, Headwear.Antenna, Headwear.Turban];
        // Expects i of at least 1; an i of 0 could give a negative index. Adding the look's own
        // headwear number makes the starting hat differ between songs, and the remainder wraps
        // round the six entries.
        var hat = hats[(i - 1 + (int)look.Headwear) % hats.Length];
        // On a clash with the hat already worn, the next entry is taken, which differs because the
        // list has no repeats.
        if (hat == look.Headwear) hat = hats[(i + (int)look.Headwear) % hats.Length];
        // The shifts grow with i to keep family members apart: i = 4 gives 0.76 and 0.2 for the
        // outfit and 0.12 for the skin.
        return look.Outfit($"{look.Name} {Numeral(i + 1)}", 0.19f * i, 0.05f * i) with { Headwear = hat, Skin = Palette.Shift(look.Skin, 0.03f * i, 0) };
    }

    /// <summary>
    /// Covers the largest roster, five; other numbers come out as digits, so 6 gives "6".
    /// </summary>
    private static string Numeral(int n) => n switch { 2 => "II", 3 => "III", 4 => "IV", 5 => "V", _ => n.ToString() };
}
