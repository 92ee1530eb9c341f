using System.Numerics;
using Arrowsong.Match.Stage.Scripts;

namespace Arrowsong.Match.Stage.Building;

/// <summary>
/// Stage script type name → what makes the component and applies its settings. Only these types can be made: a
/// stage names behaviour from this list, it never brings its own. Settings are read as listed in the stage
/// description's format; a script whose settings are incomplete is still made, with what could be read.
/// </summary>
internal static class ScriptRegistry
{
    private static readonly Dictionary<string, Action<ScriptContext>> Bindings = new(StringComparer.Ordinal)
    {
        [nameof(ControllerToggleOnAction)] = c =>
        {
            var s = c.Add<ControllerToggleOnAction>();
            s.animator = c.Animator("animator");
            s.controller1 = c.Controller("controller1", s.animator);
            s.controller2 = c.Controller("controller2", s.animator);
            s.isZicZac = c.Bool("isZicZac", false);
        },
        [nameof(ObjectPairToggleOnAction)] = c =>
        {
            var s = c.Add<ObjectPairToggleOnAction>();
            s.go1 = c.Object("go1");
            s.go2 = c.Object("go2");
            s.isZicZac = c.Bool("isZicZac", false);
            s.eventName = c.String("eventName", "");
        },
        [nameof(SpriteFadeInOnAction)] = c =>
        {
            c.OwnRenderer();
            c.Add<SpriteFadeInOnAction>();
        },
        [nameof(SpriteWhitenOnAction)] = c =>
        {
            c.OwnRenderer();
            c.Add<SpriteWhitenOnAction>();
        },
        [nameof(ControllerSequenceOnAction)] = c =>
        {
            var s = c.Add<ControllerSequenceOnAction>();
            s.key = c.String("key", s.key);
            s.animator = c.Animator("animator");
            s.runtime = c.Controllers("runtime", s.animator);
            s.index = c.Int("index", 0);
        },
        [nameof(OpponentSwapWithFlash)] = c =>
        {
            var s = c.Add<OpponentSwapWithFlash>();
            s.animator = c.Animator("animator");
            s.animators = c.Controllers("animators", s.animator);
            s.icon = c.Pictures("icon");
            s.index = c.Int("index", 0);
            s.mask = c.Renderer("mask");
            if (s.icon.Length != s.animators.Length)
                c.Warn($"it lists {s.animators.Length} looks but {s.icon.Length} portraits; looks without a portrait leave the portrait as it is");
        },
        [nameof(QuickCharacterSwitch)] = c =>
        {
            var s = c.Add<QuickCharacterSwitch>();
            s.characters = c.Characters("characters");
            s.index = c.Int("index", 0);
        },
        [nameof(SlowCharacterSwitch)] = c =>
        {
            var s = c.Add<SlowCharacterSwitch>();
            s.characters = c.Characters("characters");
            s.index = c.Int("index", 0);
        },
        [nameof(CharacterScheduleController)] = c =>
        {
            var s = c.Add<CharacterScheduleController>();
            s.characters = c.Characters("characters");
            s.index = c.Int("index", 0);
        },
        [nameof(SwordStrikeOnAction)] = c =>
        {
            var s = c.Add<SwordStrikeOnAction>();
            s.animatorController = c.Character("animatorController");
            s.action = c.String("action", s.action);
            s.time = c.Float("time", s.time);
            s.strength = c.Float("strength", s.strength);
        },
        [nameof(CharacterChange)] = c =>
        {
            var s = c.Add<CharacterChange>();
            s.char1 = c.Object("char1");
            s.char2 = c.Object("char2");
            s.key0 = c.String("key0", "");
            s.key1 = c.String("key1", "");
            s.key2 = c.String("key2", "");
            s.isZicZac = c.Bool("isZicZac", false);
        },
        [nameof(Flash)] = c =>
        {
            var s = c.Add<Flash>();
            s.key = c.String("key", "");
            s.time = c.Float("time", s.time);
            s.spriteRenderer = c.Renderer("spriteRenderer");
        },
        [nameof(Fade)] = c =>
        {
            var s = c.Add<Fade>();
            s.isZiczac = c.Bool("isZiczac", false);
            s.action = c.String("action", "");
            s.time = c.Float("time", s.time);
            s.sr = c.Renderer("sr");
        },
        [nameof(KnifeSlashOnAction)] = c =>
        {
            var s = c.Add<KnifeSlashOnAction>();
            s.spriteRenderer = c.Renderer("spriteRenderer");
            s.ease = c.Curve("ease");
        },
        [nameof(EnableIf)] = c =>
        {
            var s = c.Add<EnableIf>();
            s.isEnable = c.Bool("isEnable", false);
            s.key = c.String("key", "");
            s.enableAction = c.Listeners("enableAction");
        },
        [nameof(EnemyController)] = c => c.Add<EnemyController>().enemy = c.Object("enemy"),
        [nameof(ShowBoss)] = c => c.Add<ShowBoss>().boss = c.Object("boss"),
        [nameof(ScrollBg)] = c =>
        {
            if (c.Host.GetComponent<StageLayer>() is not { tiled: true }) c.Warn("its object's sprite is not tiled; nothing scrolls");
            c.Add<ScrollBg>().speed = c.Float("speed", 0f);
        },
        [nameof(Rotate)] = c => c.Add<Rotate>().angle = c.Vector3("angle", Vector3.Zero),
    };

    /// <summary>Every script type a stage can name.</summary>
    public static IReadOnlyCollection<string> Types => Bindings.Keys;

    /// <summary>Makes the script <paramref name="c"/> describes; false (logged) for a type no script has.</summary>
    public static bool Create(ScriptContext c)
    {
        if (!Bindings.TryGetValue(c.Type, out var bind))
        {
            c.Warn("no stage script has this type; it is left out");
            return false;
        }
        bind(c);
        return true;
    }
}
