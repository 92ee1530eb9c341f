using System.Numerics;
using System.Text.Json.Nodes;
using Arrowsong.Content.Data;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Tweens;
using Arrowsong.Match.Animation;
using Arrowsong.Match.Stage.Scripts;

namespace Arrowsong.Match.Stage.Building;

/// <summary>
/// One script being attached: its object, its settings, and readers that turn a setting into the value the script
/// needs, resolving object and controller names within the stage. A setting that is missing, of the wrong kind or
/// names nothing the stage has is logged (naming the stage, the script, its object and the setting) and the
/// script gets the fallback.
/// </summary>
internal sealed class ScriptContext
{
    private readonly StageBuilder _builder;
    private readonly JsonObject _settings;

    public ScriptContext(StageBuilder builder, GameObject host, StageScriptFile script)
    {
        _builder = builder;
        Host = host;
        Type = script.Type ?? "";
        _settings = script.Settings ?? new JsonObject();
    }

    public GameObject Host { get; }
    public string Type { get; }

    public T Add<T>() where T : Component, new() => Host.AddComponent<T>();

    public void Warn(string message) => _builder.Complaints.Warn($"script {Type} on '{Host.Name}': {message}");

    // ---- plain values ----

    public string String(string key, string fallback) =>
        Setting(key, $"\"{fallback}\"") is { } n ? (n is JsonValue v && v.TryGetValue<string>(out var s) ? s : Wrong(key, "a text", fallback)) : fallback;

    public bool Bool(string key, bool fallback) =>
        Setting(key, fallback ? "true" : "false") is { } n ? (n is JsonValue v && v.TryGetValue<bool>(out var b) ? b : Wrong(key, "true or false", fallback)) : fallback;

    public float Float(string key, float fallback) =>
        Setting(key, Num(fallback)) is { } n ? (Number(n) is { } f ? f : Wrong(key, "a number", fallback)) : fallback;

    public int Int(string key, int fallback) =>
        Setting(key, Num(fallback)) is { } n ? (n is JsonValue v && v.TryGetValue<int>(out var i) ? i : Wrong(key, "a whole number", fallback)) : fallback;

    public Vector3 Vector3(string key, Vector3 fallback)
    {
        if (Setting(key, $"[{Num(fallback.X)}, {Num(fallback.Y)}, {Num(fallback.Z)}]") is not { } n) return fallback;
        if (n is JsonArray { Count: 3 } a && Number(a[0]) is { } x && Number(a[1]) is { } y && Number(a[2]) is { } z) return new Vector3(x, y, z);
        return Wrong(key, "three numbers", fallback);
    }

    // ---- names within the stage ----

    public GameObject? Object(string key) => Setting(key, "nothing") is { } n ? Resolve(key, n) : null;

    public GameObject?[] Objects(string key) => Each(key, n => Resolve(key, n));

    public SpriteRenderer? Renderer(string key) => SpriteOf(Object(key));

    /// <summary>The sprite of the script's own object.</summary>
    public SpriteRenderer? OwnRenderer() => SpriteOf(Host);

    public Animator? Animator(string key) => Object(key) is { } go ? Need<Animator>(go, "a character") : null;

    public AnimatorControl? Character(string key) => Object(key) is { } go ? Need<AnimatorControl>(go, "a singing character") : null;

    public AnimatorControl?[] Characters(string key) => Each(key, n => Resolve(key, n) is { } go ? Need<AnimatorControl>(go, "a singing character") : null);

    public AnimatorController? Controller(string key, Animator? forAnimator) =>
        Setting(key, "nothing") is { } n ? ControllerNamed(key, n, forAnimator) : null;

    public AnimatorController?[] Controllers(string key, Animator? forAnimator) => Each(key, n => ControllerNamed(key, n, forAnimator));

    /// <summary>Pictures of the bundle by path (portraits), pivoted at their centre.</summary>
    public Sprite?[] Pictures(string key) =>
        Each(key, n => Text(n) is { } path ? _builder.Picture(path, $"setting '{key}' of script {Type} on '{Host.Name}'") : Wrong<Sprite?>(key, "a list of image paths", null));

    /// <summary>A keyframe curve: a list of [time, value] pairs.</summary>
    public EaseCurve? Curve(string key)
    {
        if (Setting(key, "the default ease") is not JsonNode n) return null;
        if (n is JsonArray { Count: > 0 } keys)
        {
            var pairs = new List<(float, float)>(keys.Count);
            foreach (var k in keys)
                if (k is JsonArray { Count: 2 } pair && Number(pair[0]) is { } time && Number(pair[1]) is { } value) pairs.Add((time, value));
            if (pairs.Count == keys.Count) return new EaseCurve(pairs.ToArray());
        }
        return Wrong<EaseCurve?>(key, "a list of [time, value] pairs (the default ease is used)", null);
    }

    /// <summary>The listeners of an <see cref="EnableAction"/>: objects and the one method they offer, SetActive.</summary>
    public EnableAction Listeners(string key)
    {
        var action = new EnableAction();
        if (Setting(key, "no listeners") is not { } n) return action;
        if (n is not JsonArray list) return Wrong(key, "a list of listeners", action);
        foreach (var entry in list)
        {
            string? name = entry is JsonObject o ? Text(o["object"]) : null;
            string? method = entry is JsonObject m ? Text(m["method"]) : null;
            if (name == null || method == null)
            {
                Warn($"a listener of '{key}' is not {{\"object\": name, \"method\": name}}; it is left out");
                continue;
            }
            if (method != "SetActive")
            {
                // only a fixed set of calls can be bound: a bundle never names code to run
                Warn($"a listener of '{key}' calls '{method}' on '{name}'; only SetActive can be bound, so it is left out");
                continue;
            }
            if (Resolve(key, entry!["object"]!) is { } go) action.AddListener(go.SetActive);
        }
        return action;
    }

    // ---- helpers ----

    private JsonNode? Setting(string key, string fallback)
    {
        if (_settings.TryGetPropertyValue(key, out var n) && n != null) return n;
        Warn($"the setting '{key}' is missing; {fallback} is used");
        return null;
    }

    private T Wrong<T>(string key, string expected, T fallback)
    {
        Warn($"the setting '{key}' is not {expected}");
        return fallback;
    }

    private GameObject? Resolve(string key, JsonNode n)
    {
        if (Text(n) is not { } name) return Wrong<GameObject?>(key, "an object name", null);
        var go = _builder.Find(name);
        if (go == null) Warn($"'{key}' names the object '{name}', which the stage does not have");
        return go;
    }

    private AnimatorController? ControllerNamed(string key, JsonNode n, Animator? forAnimator) =>
        Text(n) is { } name
            ? _builder.Controller(name, forAnimator, $"setting '{key}' of script {Type} on '{Host.Name}'")
            : Wrong<AnimatorController?>(key, "a controller name", null);

    private T?[] Each<T>(string key, Func<JsonNode, T?> read) where T : class
    {
        if (Setting(key, "an empty list") is not { } n) return [];
        if (n is not JsonArray list) return Wrong<T?[]>(key, "a list", []);
        var items = new T?[list.Count];
        for (int i = 0; i < list.Count; i++) items[i] = list[i] is { } item ? read(item) : Wrong<T?>(key, "a list without empty entries", null);
        return items;
    }

    private T? Need<T>(GameObject go, string what) where T : class
    {
        var c = go.GetComponent<T>();
        if (c == null) Warn($"the object '{go.Name}' is not {what}");
        return c;
    }

    private SpriteRenderer? SpriteOf(GameObject? go)
    {
        if (go == null) return null;
        var r = go.GetComponent<SpriteRenderer>();
        if (r == null) Warn($"the object '{go.Name}' has no sprite");
        return r;
    }

    private static string? Text(JsonNode? n) => n is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    private static float? Number(JsonNode? n) => n is JsonValue v && v.TryGetValue<float>(out var f) && float.IsFinite(f) ? f : null;

    private static string Num(float f) => f.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
