using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Arrowsong.Content.Data;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Tweens;
using Arrowsong.Match.Animation;
using Arrowsong.Match.Stage.Scripts;

namespace Arrowsong.Match.Stage.Building;

/// <summary>
/// One script being attached: its object, its typed settings, and resolvers that turn a setting's names into what
/// the script needs within the stage. A setting that is missing, of the wrong kind or names nothing the stage has
/// is logged (naming the stage, the script, its object and the setting) and the script gets the fallback.
/// </summary>
/// <remarks>
/// The resolvers take the setting's value and learn its JSON name from the argument's expression
/// (<c>s.FirstObject</c> → the property FirstObject of the settings record → "go1"), so a key is never spelt here.
/// </remarks>
internal sealed class ScriptContext
{
    private readonly StageBuilder _builder;
    private readonly JsonObject _settings;
    private Type _settingsType = typeof(StageScriptSettings);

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

    /// <summary>The script's settings; every one that is missing or unreadable is logged and keeps its default.</summary>
    public T Settings<T>() where T : StageScriptSettings, new()
    {
        _settingsType = typeof(T);
        return StageScriptJson.Read<T>(_settings, Warn);
    }

    public Vector3 Vector3(float[] value, Vector3 fallback, [CallerArgumentExpression(nameof(value))] string setting = "")
    {
        if (value is [var x, var y, var z]) return new Vector3(x, y, z);
        Warn($"the setting '{Key(setting)}' is not three numbers");
        return fallback;
    }

    // ---- names within the stage ----

    public GameObject? Object(string? name, [CallerArgumentExpression(nameof(name))] string setting = "") =>
        name == null ? null : Resolve(Key(setting), name);

    public SpriteRenderer? Renderer(string? name, [CallerArgumentExpression(nameof(name))] string setting = "") =>
        SpriteOf(name == null ? null : Resolve(Key(setting), name));

    /// <summary>The sprite of the script's own object.</summary>
    public SpriteRenderer? OwnRenderer() => SpriteOf(Host);

    public Animator? Animator(string? name, [CallerArgumentExpression(nameof(name))] string setting = "") =>
        name != null && Resolve(Key(setting), name) is { } go ? Need<Animator>(go, "a character") : null;

    public AnimatorControl? Character(string? name, [CallerArgumentExpression(nameof(name))] string setting = "") =>
        name != null && Resolve(Key(setting), name) is { } go ? Need<AnimatorControl>(go, "a singing character") : null;

    public AnimatorControl?[] Characters(string?[] names, [CallerArgumentExpression(nameof(names))] string setting = "")
    {
        string key = Key(setting);
        return Each(key, names, n => Resolve(key, n) is { } go ? Need<AnimatorControl>(go, "a singing character") : null);
    }

    public AnimatorController? Controller(string? name, Animator? forAnimator, [CallerArgumentExpression(nameof(name))] string setting = "") =>
        name == null ? null : ControllerNamed(Key(setting), name, forAnimator);

    public AnimatorController?[] Controllers(string?[] names, Animator? forAnimator, [CallerArgumentExpression(nameof(names))] string setting = "")
    {
        string key = Key(setting);
        return Each(key, names, n => ControllerNamed(key, n, forAnimator));
    }

    /// <summary>Pictures of the bundle by path (portraits), pivoted at their centre.</summary>
    public Sprite?[] Pictures(string?[] paths, [CallerArgumentExpression(nameof(paths))] string setting = "")
    {
        string key = Key(setting);
        return Each(key, paths, path => _builder.Picture(path, $"setting '{key}' of script {Type} on '{Host.Name}'"));
    }

    /// <summary>A keyframe curve from [time, value] pairs; null (the default ease) for none or a malformed one.</summary>
    public EaseCurve? Curve(float[][]? keys, [CallerArgumentExpression(nameof(keys))] string setting = "")
    {
        if (keys == null) return null;
        if (keys.Length > 0 && Array.TrueForAll(keys, k => k is [var time, var value] && float.IsFinite(time) && float.IsFinite(value)))
        {
            var pairs = new (float, float)[keys.Length];
            for (int i = 0; i < keys.Length; i++) pairs[i] = (keys[i][0], keys[i][1]);
            return new EaseCurve(pairs);
        }
        Warn($"the setting '{Key(setting)}' is not a list of [time, value] pairs (the default ease is used)");
        return null;
    }

    /// <summary>The listeners of an <see cref="EnableAction"/>: objects and the one method they offer, SetActive.</summary>
    public EnableAction Listeners(StageListenerFile?[] listeners, [CallerArgumentExpression(nameof(listeners))] string setting = "")
    {
        string key = Key(setting);
        var action = new EnableAction();
        foreach (var entry in listeners)
        {
            if (entry is not { Object: { } name, Method: { } method })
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
            if (Resolve(key, name) is { } go) action.AddListener(go.SetActive);
        }
        return action;
    }

    // ---- helpers ----

    /// <summary>The JSON name of the setting an argument expression such as "s.FirstObject" reads.</summary>
    private string Key(string expression) =>
        StageScriptJson.KeyOf(_settingsType, expression[(expression.LastIndexOf('.') + 1)..]);

    private GameObject? Resolve(string key, string name)
    {
        var go = _builder.Find(name);
        if (go == null) Warn($"'{key}' names the object '{name}', which the stage does not have");
        return go;
    }

    private AnimatorController? ControllerNamed(string key, string name, Animator? forAnimator) =>
        _builder.Controller(name, forAnimator, $"setting '{key}' of script {Type} on '{Host.Name}'");

    private T?[] Each<T>(string key, string?[] names, Func<string, T?> read) where T : class
    {
        var items = new T?[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            if (names[i] is { } name) items[i] = read(name);
            else Warn($"the setting '{key}' is not a list without empty entries");
        }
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
}
