/*
 * Turns a stage description into a tree of game objects in two passes. Build reads the
 * description, prepares the image and controller stores, then makes the objects under an inactive
 * root; the second pass attaches scripts through ScriptRegistry. Along the way BuildObject records
 * names and sprite pivots, which the script settings later look up through Find and Controller.
 * Bad values are replaced by fallbacks and logged, while an exception destroys the root and goes
 * on to the caller. An instance keeps the state of one build, so use a new one for each stage.
 */
using System.Numerics;
using Arrowsong.Content.Bundles;
using Arrowsong.Content.Data;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Match.Animation;

namespace Arrowsong.Match.Stage.Building;

/// <summary>
/// Builds one stage from its bundle: the objects of its description in file order under a root named after the
/// stage, each with its transform, sprite, character and layer, then the stage scripts with their settings. The
/// root stays inactive until everything is wired, so every component wakes up complete. Problems with a part of
/// the stage are logged and that part is left out.
/// </summary>
internal sealed class StageBuilder
{
    private readonly StageBundle _bundle;
    private readonly StageLog _log;
    /// <summary>
    /// Holds the first object built under a name. Scripts look names up here, so it must be
    /// complete before the first script is attached.
    /// </summary>
    private readonly Dictionary<string, GameObject> _byName = new(StringComparer.Ordinal);
    // the pivot of each object's sprite, which the controllers it plays take too
    private readonly Dictionary<GameObject, Vector2> _pivots = new();
    /// <summary>
    /// This and the controllers are set in Build; Controller and Picture cannot be used before
    /// that.
    /// </summary>
    private StageImages _images = null!;
    private StageControllers _controllers = null!;
    private float _pixelsPerUnit;
    private int _scripts;

    public StageBuilder(StageBundle bundle)
    {
        _bundle = bundle;
        _log = new StageLog(bundle.Name);
    }

    /// <summary>Where the build's complaints go.</summary>
    public StageLog Complaints => _log;

    public GameObject Build()
    {
        var file = StageReader.Read(_bundle.StageJson, _log);
        _pixelsPerUnit = file.PixelsPerUnit;
        // NaN <= 0 is false, so the range check alone would let NaN through; the finite check
        // catches it.
        if (!float.IsFinite(_pixelsPerUnit) || _pixelsPerUnit <= 0)
        {
            _log.Warn($"pixelsPerUnit is {file.PixelsPerUnit}; 100 is used");
            _pixelsPerUnit = 100;
        }
        _images = new StageImages(_bundle, _pixelsPerUnit, _log);
        _controllers = new StageControllers(file.Controllers, _images, _log);

        var root = new GameObject(_bundle.Name);
        root.SetActive(false);
        try
        {
            var built = new List<(StageObjectFile File, GameObject Object)>(file.Objects.Count);
            for (int i = 0; i < file.Objects.Count; i++) built.Add((file.Objects[i], BuildObject(file.Objects[i], i, root)));
            // Needs its own pass: a script on the first object may name the last one, and Find
            // knows just the objects built so far.
            foreach (var (o, go) in built) AttachScripts(o, go);
            root.SetActive(true);
        }
        catch
        {
            // Without this a failed build would leave an inactive, half-filled root behind.
            EngineObject.Destroy(root);
            throw;
        }
        string problems = _log.Problems == 0 ? "" : $", {_log.Problems} problem(s) logged";
        Log.Info($"Stage '{_bundle.Name}' built: {file.Objects.Count} objects, {_images.TextureCount} images, {_scripts} scripts{problems}.");
        return root;
    }

    // ---- lookups the script settings use ----

    public GameObject? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>A controller for a character: its pictures pivoted as the character's own sprite.</summary>
    public AnimatorController? Controller(string name, Animator? forAnimator, string usedBy)
    {
        // A controller asked for by a script must get the same pivot as the character's own
        // sprite, or the picture would shift when the script swaps controllers. The same name and
        // pivot also give the same shared controller from StageControllers. The centre stands in
        // when there is no animator or its object has no recorded pivot.
        var pivot = forAnimator != null && _pivots.TryGetValue(forAnimator.GameObject, out var p) ? p : new Vector2(0.5f, 0.5f);
        return _controllers.Get(name, pivot, usedBy);
    }

    public Sprite? Picture(string path, string usedBy) => _images.Sprite(path, new Vector2(0.5f, 0.5f), usedBy);

    // ---- objects ----

    private GameObject BuildObject(StageObjectFile o, int index, GameObject root)
    {
        string name = string.IsNullOrEmpty(o.Name) ? $"Object {index + 1}" : o.Name;
        if (name != o.Name) _log.Warn($"object #{index + 1} has no name; it is called '{name}'");
        var go = new GameObject(name, root.Transform);
        // The later object is still built and shown; it just cannot be reached by name.
        if (!_byName.TryAdd(name, go)) _log.Warn($"the name '{name}' is used twice; scripts find the first object of that name");
        if (!string.IsNullOrEmpty(o.Tag)) go.Tag = o.Tag;

        var position = Vector(o.Position, Vector3.Zero, name, "position");
        var rotation = Vector(o.Rotation, Vector3.Zero, name, "rotation");
        var scale = Vector(o.Scale, Vector3.One, name, "scale");
        go.Transform.LocalPosition = new Vector2(position.X, position.Y);
        go.Transform.LocalRotation = rotation.Z;
        go.Transform.LocalScale = new Vector2(scale.X, scale.Y);
        // Replaces the plain rotation and scale set above with the foreshortened ones. A scale of
        // [2, 1] turned 60° about y shows as about [1, 1], since cos 60° is 0.5. Set also marks
        // the component as initialised, so its Awake does not take the shortened scale as the
        // base.
        if (rotation.X != 0 || rotation.Y != 0) go.AddComponent<EulerAngles>().Set(rotation, new Vector2(scale.X, scale.Y));

        // The sprite comes before the character, which reuses its renderer and reads its recorded
        // pivot.
        SpriteRenderer? sprite = o.Sprite == null ? null : AddSprite(go, o.Sprite, o.Character != null);
        if (o.Character != null) AddCharacter(go, o.Character, sprite);
        // NaN != 0 is true, so an unreadable parallax also gets a layer, with its parallax stored
        // as 0.
        if (o.Sprite is { } s && (s.Tiled || s.Parallax != 0))
        {
            var layer = go.AddComponent<StageLayer>();
            layer.tiled = s.Tiled;
            layer.parallax = float.IsFinite(s.Parallax) ? s.Parallax : 0f;
            layer.origin = new Vector2(position.X, position.Y);
        }
        go.SetActive(o.Active);
        return go;
    }

    private SpriteRenderer AddSprite(GameObject go, StageSpriteFile s, bool character)
    {
        var renderer = go.AddComponent<SpriteRenderer>();
        var pivot = Pivot(s.Pivot, go.Name);
        // a character's picture comes from its controller when the image is not given
        if (!character || !string.IsNullOrEmpty(s.Image)) renderer.Sprite = _images.Sprite(s.Image, pivot, $"the sprite of '{go.Name}'");
        renderer.SortingLayer = StageSorting.StageLayer;
        renderer.SortingOrder = s.SortingOrder;
        renderer.Color = Tint(s.Color, go.Name);
        renderer.Enabled = s.Enabled;
        _pivots[go] = pivot;
        return renderer;
    }

    private void AddCharacter(GameObject go, StageCharacterFile c, SpriteRenderer? sprite)
    {
        // A character without a sprite entry still needs a renderer for its animator to draw on.
        // It has no recorded pivot, so the centre is used below.
        if (sprite == null)
        {
            sprite = go.AddComponent<SpriteRenderer>();
            sprite.SortingLayer = StageSorting.StageLayer;
        }
        var animator = go.AddComponent<Animator>();
        animator.target = sprite;
        var pivot = _pivots.GetValueOrDefault(go, new Vector2(0.5f, 0.5f));
        if (string.IsNullOrEmpty(c.Controller)) _log.Warn($"character '{go.Name}' names no controller; it keeps its sprite");
        else animator.runtimeAnimatorController = _controllers.Get(c.Controller, pivot, $"character '{go.Name}'");

        AnimatorControl? singer = c.Kind switch
        {
            "Character" => go.AddComponent<Character>(),
            "Enemy" => go.AddComponent<Enemy>(),
            _ => null,
        };
        // The object keeps its animator and renderer but gets no singing component, so the
        // remaining settings have nothing to go to.
        if (singer == null)
        {
            _log.Warn($"character '{go.Name}' is of kind '{c.Kind}', neither \"Character\" nor \"Enemy\"; it only stands");
            return;
        }
        singer.animator = animator;
        // Zero is accepted; a negative or non-finite time leaves the component's own default,
        // which the warning prints.
        if (float.IsFinite(c.MaxAnim) && c.MaxAnim >= 0) singer.maxAnim = c.MaxAnim;
        else _log.Warn($"character '{go.Name}' holds its poses {c.MaxAnim} s; {singer.maxAnim} s is used");
        if (singer is Enemy enemy)
        {
            enemy.register = c.Register;
            enemy.isStatic = c.IsStatic;
        }
    }

    // ---- scripts ----

    private void AttachScripts(StageObjectFile o, GameObject go)
    {
        foreach (var script in o.Scripts)
        {
            if (script == null) continue;
            var context = new ScriptContext(this, go, script);
            // Scripts of an unknown type are not counted, so the total in the final log line
            // covers those really made.
            if (ScriptRegistry.Create(context)) _scripts++;
        }
    }

    // ---- values ----

    private Vector3 Vector(float[]? values, Vector3 fallback, string obj, string what)
    {
        if (values == null || values.Length < 2 || values.Length > 3 || !values.All(float.IsFinite))
        {
            _log.Warn($"the {what} of '{obj}' is not 2 or 3 numbers; {Show(fallback)} is used");
            return fallback;
        }
        // A missing third number comes from the fallback: a scale of [2, 3] becomes (2, 3, 1),
        // while a rotation of [10, 20] gets 0 about z.
        return new Vector3(values[0], values[1], values.Length > 2 ? values[2] : fallback.Z);
    }

    private Vector2 Pivot(float[]? values, string obj)
    {
        if (values is { Length: 2 } && values.All(float.IsFinite)) return new Vector2(values[0], values[1]);
        _log.Warn($"the sprite pivot of '{obj}' is not 2 numbers; the centre is used");
        return new Vector2(0.5f, 0.5f);
    }

    private Color Tint(float[]? values, string obj)
    {
        // Three numbers give an opaque colour, as alpha is then 1; a fourth number sets alpha
        // itself.
        if (values is { Length: 3 or 4 } && values.All(float.IsFinite))
            return new Color(values[0], values[1], values[2], values.Length == 4 ? values[3] : 1f);
        _log.Warn($"the sprite colour of '{obj}' is not 3 or 4 numbers; white is used");
        return Color.White;
    }

    private static string Show(Vector3 v) => $"[{v.X}, {v.Y}, {v.Z}]";
}
