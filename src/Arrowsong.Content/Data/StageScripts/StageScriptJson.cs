using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Arrowsong.Content.Data;

/// <summary>
/// Stage script settings to and from the "settings" object of a stage file. Reading is forgiving, one setting at a
/// time: a setting that is missing or of the wrong kind is reported (by its JSON name, with the default that takes
/// its place) and the rest are still read, because one odd value in a stored stage must not cost the whole script.
/// </summary>
public static class StageScriptJson
{
    private static readonly JsonSerializerOptions Options = new();
    private static readonly ConcurrentDictionary<Type, Setting[]> Settings = new();

    /// <summary>One setting of a record: its property and the JSON name it is stored under.</summary>
    private sealed record Setting(PropertyInfo Property, string Key);

    /// <summary>The "type" and "settings" of a stage file's script entry.</summary>
    public static StageScriptFile ToFile(StageScriptSettings settings) =>
        new() { Type = settings.Type, Settings = JsonSerializer.SerializeToNode(settings, settings.GetType(), Options)!.AsObject() };

    /// <summary>
    /// Reads <typeparamref name="T"/> from <paramref name="json"/>; each setting that is missing or cannot be read
    /// is passed to <paramref name="complain"/> as one sentence and keeps its default.
    /// </summary>
    public static T Read<T>(JsonObject json, Action<string> complain) where T : StageScriptSettings, new()
    {
        var result = new T();
        foreach (var s in SettingsOf(typeof(T)))
        {
            string fallback = Describe(s.Property.GetValue(result));
            if (!json.TryGetPropertyValue(s.Key, out var node) || node == null)
            {
                complain($"the setting '{s.Key}' is missing; {fallback} is used");
                continue;
            }
            if (TryConvert(node, s.Property.PropertyType, out var value)) s.Property.SetValue(result, value);
            else complain($"the setting '{s.Key}' is not {Expected(s.Property.PropertyType)}; {fallback} is used");
        }
        return result;
    }

    /// <summary>The JSON name of the setting held by the property <paramref name="property"/> of <paramref name="type"/>.</summary>
    public static string KeyOf(Type type, string property)
    {
        foreach (var s in SettingsOf(type))
            if (s.Property.Name == property) return s.Key;
        return property;
    }

    private static Setting[] SettingsOf(Type type) => Settings.GetOrAdd(type, static t =>
    {
        var list = new List<Setting>();
        foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.GetCustomAttribute<JsonPropertyNameAttribute>() is { } name && p.CanWrite) list.Add(new Setting(p, name.Name));
        return list.ToArray();
    });

    private static bool TryConvert(JsonNode node, Type type, out object? value)
    {
        try
        {
            value = node.Deserialize(type, Options);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            value = null;
            return false;
        }
        // numbers too large for a float read as infinity; no stage setting means that
        return value switch
        {
            float f => float.IsFinite(f),
            float[] a => Array.TrueForAll(a, float.IsFinite),
            _ => true,
        };
    }

    private static string Describe(object? value) => value switch
    {
        null => "nothing",
        Array { Length: 0 } => "an empty list",
        _ => JsonSerializer.Serialize(value, value.GetType(), Options),
    };

    private static string Expected(Type type) =>
        type == typeof(string) ? "a text"
        : type == typeof(bool) ? "true or false"
        : type == typeof(int) ? "a whole number"
        : type == typeof(float) ? "a number"
        : type == typeof(float[]) ? "a list of numbers"
        : type == typeof(float[][]) ? "a list of [time, value] pairs"
        : type == typeof(StageListenerFile[]) ? "a list of listeners"
        : type.IsArray ? "a list of names"
        : type.Name;
}
