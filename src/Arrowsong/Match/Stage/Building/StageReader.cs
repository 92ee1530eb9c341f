/*
 * Turns stage JSON into a StageFile from a single parsed tree. Read takes the two lists out of the
 * root, deserializes what remains as the header, then has Each convert the list entries one by one
 * and puts the results into the file. A syntax error or a non-object root is thrown through
 * StageLog.Fail, while a bad header, list or entry becomes a warning.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Arrowsong.Content.Data;

namespace Arrowsong.Match.Stage.Building;

/// <summary>
/// Reads a stage description piece by piece, so that one broken controller or object costs only itself: it is
/// logged and left out. Only text that is not a JSON object at all makes the whole stage unreadable.
/// </summary>
internal static class StageReader
{
    /// <summary>The version of the stage format this reader knows.</summary>
    public const int Version = 1;

    public static StageFile Read(string json, StageLog log)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(json); }
        catch (JsonException e) { throw log.Fail($"stage.json is not valid JSON ({e.Message})", e); }
        // The text "null" parses to a null root, so it is refused here along with arrays and plain
        // values.
        if (root is not JsonObject top) throw log.Fail("stage.json does not hold a stage (a JSON object)");

        // Both lists must leave the tree before the header is deserialized, or one malformed entry
        // would cost the header too.
        var controllers = Detach(top, "controllers");
        var objects = Detach(top, "objects");
        StageFile file;
        try { file = top.Deserialize<StageFile>() ?? new StageFile(); }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            log.Warn($"its header (version, name, pixelsPerUnit, cameraSize) cannot be read ({e.Message}); defaults are used");
            file = new StageFile();
        }
        if (file.Version > Version) log.Warn($"it is written in version {file.Version} of the stage format; it is read as version {Version}, and what is newer is ignored");
        file.Controllers = Each<StageControllerFile>(controllers, "controllers", "controller", log);
        file.Objects = Each<StageObjectFile>(objects, "objects", "object", log);
        // Counts the entries that survived, so a list whose objects all failed warns as well.
        if (file.Objects.Count == 0) log.Warn("it has no objects; the stage is empty");
        return file;
    }

    private static JsonNode? Detach(JsonObject o, string key)
    {
        // A missing key and an explicit null both come back as null, which Each turns into an
        // empty list without a warning.
        if (!o.TryGetPropertyValue(key, out var node)) return null;
        o.Remove(key);
        return node;
    }

    private static List<T> Each<T>(JsonNode? list, string key, string what, StageLog log) where T : class
    {
        var result = new List<T>();
        if (list == null) return result;
        if (list is not JsonArray array)
        {
            log.Warn($"'{key}' is not a list; it is ignored");
            return result;
        }
        for (int i = 0; i < array.Count; i++)
        {
            var node = array[i];
            // A missing or non-string name falls back to the position counted from 1: index 0
            // gives "object #1".
            string label = node is JsonObject o && o["name"] is JsonValue v && v.TryGetValue<string>(out var n) ? $"{what} '{n}'" : $"{what} #{i + 1}";
            try
            {
                // A null entry in the array is a null node, so it skips deserializing and is
                // logged as empty.
                if (node?.Deserialize<T>() is { } item) result.Add(item);
                else log.Warn($"{label} is empty; it is left out");
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                log.Warn($"{label} cannot be read ({e.Message}); it is left out");
            }
        }
        return result;
    }
}
