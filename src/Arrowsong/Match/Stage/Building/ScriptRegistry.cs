/*
 * Maps a stage script's type name to code that adds the matching component to its object and fills
 * it from typed settings. The static constructor registers each type through Bind, which enters it
 * in two tables under the same name: one for making the component, one for only reading its
 * settings. Create picks the binding by the context's type and runs it; the binding reads the
 * settings record, adds the component, and has the context turn names into objects, renderers,
 * controllers or pictures. A name that cannot be resolved is logged by the context and leaves its
 * field null or its list slot empty, so the script is still made.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Arrowsong.Content.Data;
using Arrowsong.Match.Stage.Scripts;

namespace Arrowsong.Match.Stage.Building;

/// <summary>
/// Stage script type name → what makes the component and applies its settings. Only these types can be made: a
/// stage names behaviour from this list, it never brings its own. Each type's name and settings are its
/// <see cref="StageScriptSettings"/> record, the one the generator writes; a script whose settings are
/// incomplete is still made, with what could be read.
/// </summary>
internal static class ScriptRegistry
{
    private static readonly Dictionary<string, Action<ScriptContext>> Bindings = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<JsonObject, Action<string>, StageScriptSettings>> Readers = new(StringComparer.Ordinal);

    /// <summary>
    /// Runs once, before the first use of either table. Pass settings to the resolvers directly as
    /// s.Property: they derive the JSON key for their warnings from that argument's text, so a
    /// value copied to a local first would be looked up under the local's name.
    /// </summary>
    static ScriptRegistry()
    {
        Bind<ControllerToggleOnActionSettings>((c, s) =>
        {
            var t = c.Add<ControllerToggleOnAction>();
            // The animator is resolved before the controllers because they are requested for it: a
            // controller's pictures take the pivot of the character that plays them.
            t.animator = c.Animator(s.Animator);
            t.controller1 = c.Controller(s.Controller1, t.animator);
            t.controller2 = c.Controller(s.Controller2, t.animator);
            t.isZicZac = s.IsZicZac;
        });
        Bind<ObjectPairToggleOnActionSettings>((c, s) =>
        {
            var t = c.Add<ObjectPairToggleOnAction>();
            t.firstObject = c.Object(s.FirstObject);
            t.secondObject = c.Object(s.SecondObject);
            t.isZicZac = s.IsZicZac;
            t.eventName = s.EventName;
        });
        Bind<SpriteFadeInOnActionSettings>((c, _) =>
        {
            // Called only for its warning when the object has no sprite; the result is dropped and
            // the script is added either way.
            c.OwnRenderer();
            c.Add<SpriteFadeInOnAction>();
        });
        Bind<SpriteWhitenOnActionSettings>((c, _) =>
        {
            c.OwnRenderer();
            c.Add<SpriteWhitenOnAction>();
        });
        Bind<ControllerSequenceOnActionSettings>((c, s) =>
        {
            var t = c.Add<ControllerSequenceOnAction>();
            t.key = s.Key;
            t.animator = c.Animator(s.Animator);
            t.runtime = c.Controllers(s.Runtime, t.animator);
            t.index = s.Index;
        });
        Bind<OpponentSwapWithFlashSettings>((c, s) =>
        {
            var t = c.Add<OpponentSwapWithFlash>();
            t.animator = c.Animator(s.Animator);
            t.animators = c.Controllers(s.Animators, t.animator);
            t.icon = c.Pictures(s.Icon);
            t.index = s.Index;
            t.mask = c.Renderer(s.Mask);
            // Both arrays keep one slot per listed name, even where nothing could be loaded, so
            // this compares the lists as written: 3 looks with 2 portraits warns, while 3 and 3
            // with one unreadable picture does not.
            if (t.icon.Length != t.animators.Length)
                c.Warn($"it lists {t.animators.Length} looks but {t.icon.Length} portraits; looks without a portrait leave the portrait as it is");
        });
        Bind<QuickCharacterSwitchSettings>((c, s) => Roster(c, c.Add<QuickCharacterSwitch>(), s));
        Bind<SlowCharacterSwitchSettings>((c, s) => Roster(c, c.Add<SlowCharacterSwitch>(), s));
        Bind<CharacterScheduleControllerSettings>((c, s) =>
        {
            var t = c.Add<CharacterScheduleController>();
            t.characters = c.Characters(s.Characters);
            t.index = s.Index;
        });
        Bind<SwordStrikeOnActionSettings>((c, s) =>
        {
            var t = c.Add<SwordStrikeOnAction>();
            t.animatorController = c.Character(s.AnimatorController);
            t.action = s.Action;
            t.time = s.Time;
            t.strength = s.Strength;
        });
        Bind<CharacterChangeSettings>((c, s) =>
        {
            var t = c.Add<CharacterChange>();
            t.firstCharacter = c.Object(s.FirstCharacter);
            t.secondCharacter = c.Object(s.SecondCharacter);
            t.swapAction = s.SwapAction;
            t.showFirstAction = s.ShowFirstAction;
            t.showSecondAction = s.ShowSecondAction;
            t.isZicZac = s.IsZicZac;
        });
        Bind<FlashSettings>((c, s) =>
        {
            var t = c.Add<Flash>();
            t.key = s.Key;
            t.time = s.Time;
            t.spriteRenderer = c.Renderer(s.SpriteRenderer);
        });
        Bind<FadeSettings>((c, s) =>
        {
            var t = c.Add<Fade>();
            t.isZiczac = s.IsZiczac;
            t.action = s.Action;
            t.time = s.Time;
            t.sr = c.Renderer(s.Sr);
        });
        Bind<KnifeSlashOnActionSettings>((c, s) =>
        {
            var t = c.Add<KnifeSlashOnAction>();
            t.spriteRenderer = c.Renderer(s.SpriteRenderer);
            // Null, for a missing or malformed curve, means the default ease.
            t.ease = c.Curve(s.Ease);
        });
        Bind<EnableIfSettings>((c, s) =>
        {
            var t = c.Add<EnableIf>();
            t.isEnable = s.IsEnable;
            t.key = s.Key;
            // Listeners bind only SetActive on objects of the stage; other entries are logged and
            // left out.
            t.enableAction = c.Listeners(s.EnableAction);
        });
        Bind<EnemyControllerSettings>((c, s) => c.Add<EnemyController>().enemy = c.Object(s.Enemy));
        Bind<ShowBossSettings>((c, s) => c.Add<ShowBoss>().boss = c.Object(s.Boss));
        Bind<ScrollBgSettings>((c, s) =>
        {
            // The pattern also fails when the object has no StageLayer at all, so that case warns
            // too.
            if (c.Host.GetComponent<StageLayer>() is not { tiled: true }) c.Warn("its object's sprite is not tiled; nothing scrolls");
            c.Add<ScrollBg>().speed = s.Speed;
        });
        Bind<RotateSettings>((c, s) => c.Add<Rotate>().angle = c.Vector3(s.Angle, Vector3.Zero));
    }

    /// <summary>Every script type a stage can name.</summary>
    public static IReadOnlyCollection<string> Types => Bindings.Keys;

    /// <summary>Makes the script <paramref name="c"/> describes; false (logged) for a type no script has.</summary>
    public static bool Create(ScriptContext c)
    {
        // Names match by ordinal comparison, so a difference in case alone counts as an unknown
        // type.
        if (!Bindings.TryGetValue(c.Type, out var bind))
        {
            c.Warn("no stage script has this type; it is left out");
            return false;
        }
        bind(c);
        return true;
    }

    /// <summary>The settings a script of <paramref name="type"/> reads from <paramref name="json"/>; null for a type no script has.</summary>
    public static StageScriptSettings? ReadSettings(string type, JsonObject json, Action<string> complain) =>
        Readers.TryGetValue(type, out var read) ? read(json, complain) : null;

    private static void Bind<T>(Action<ScriptContext, T> bind) where T : StageScriptSettings, new()
    {
        // The key comes from a default instance of the record, so the name is not repeated here.
        // Binding two records with the same name makes Add throw, which fails the type's
        // initialisation.
        string type = new T().Type;
        // Settings must be read before bind runs: that call also tells the context which record
        // type to use when it looks up JSON names.
        Bindings.Add(type, c => bind(c, c.Settings<T>()));
        Readers.Add(type, static (json, complain) => StageScriptJson.Read<T>(json, complain));
    }

    private static void Roster(ScriptContext c, TimedCharacterSwitch t, CharacterSwitchSettings s)
    {
        // An unresolved character leaves a null in its place, so the others keep the positions
        // that index counts by.
        t.characters = c.Characters(s.Characters);
        t.index = s.Index;
    }
}
