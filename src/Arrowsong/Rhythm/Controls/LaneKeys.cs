using System.Text.Json;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Storage;

namespace Arrowsong.Rhythm.Controls;

/// <summary>
/// Which keys press which lane, and which open the pause, read from a settings file so they can be rebound:
/// <code>{ "lanes": { "Left": ["D", "Left"], "Down": ["F", "Down"], "Up": ["J", "Up"], "Right": ["K", "Right"] }, "pause": ["Escape"] }</code>
/// Key names are the engine's (letters, Digit0–Digit9, Left, Right, Up, Down, Space, …). A file that is missing or
/// wrong in any way is not used: the defaults are, with a line in the log saying why.
/// </summary>
public sealed class LaneKeys
{
    public static readonly LaneKeys Default = new(
        [[Key.D, Key.Left], [Key.F, Key.Down], [Key.J, Key.Up], [Key.K, Key.Right]],
        [Key.Escape]);

    private LaneKeys(Key[][] lanes, Key[] pause)
    {
        Lanes = lanes;
        Pause = pause;
    }

    /// <summary>Per lane (indexed by <see cref="ArrowDirection"/>), the keys that press it.</summary>
    public Key[][] Lanes { get; }

    public Key[] Pause { get; }

    /// <summary>The lane a key presses, or -1.</summary>
    public int LaneOf(Key key)
    {
        for (int lane = 0; lane < Lanes.Length; lane++)
            if (Array.IndexOf(Lanes[lane], key) >= 0) return lane;
        return -1;
    }

    /// <summary>
    /// These keys with the player's own key first on each lane (indexed by lane): the key it replaces plays nothing
    /// any more, the lane's further keys stay unless another lane took one of them.
    /// </summary>
    public LaneKeys WithPrimary(ReadOnlySpan<Key> primary)
    {
        var lanes = new Key[4][];
        for (int lane = 0; lane < 4; lane++)
        {
            var keys = new List<Key> { primary[lane] };
            var own = Lanes[lane];
            for (int k = 1; k < own.Length; k++)
                if (primary.IndexOf(own[k]) < 0 && !keys.Contains(own[k])) keys.Add(own[k]);
            lanes[lane] = keys.ToArray();
        }
        return new LaneKeys(lanes, Pause);
    }

    /// <summary>The largest key file read, in bytes; one that binds every key there is stays far below it.</summary>
    public const long MaxFileBytes = 64 * 1024;

    public static LaneKeys Load(string path)
    {
        string text;
        try { text = PlainFile.ReadText(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Keys: '{Path.GetFileName(path)}' cannot be read ({e.Message}); the default keys D F J K and the arrow keys are used.");
            return Default;
        }
        try { return Parse(text); }
        catch (FormatException e)
        {
            Log.Warning($"Keys: '{Path.GetFileName(path)}' is not usable ({e.Message}); the default keys D F J K and the arrow keys are used.");
            return Default;
        }
    }

    /// <exception cref="FormatException">The text is not a usable key file; the message says what is wrong.</exception>
    public static LaneKeys Parse(string text)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new FormatException("the JSON is broken: " + e.Message, e); }
        using (doc)
        {
            var root = doc.RootElement;
            if (JsonText.NameProblem(root) is { Length: > 0 } names) throw new FormatException(names);
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("lanes", out var lanesElement) || lanesElement.ValueKind != JsonValueKind.Object)
                throw new FormatException("it has no \"lanes\" object");
            var lanes = new Key[4][];
            var seen = new HashSet<Key>();
            for (int lane = 0; lane < 4; lane++)
            {
                string name = ((ArrowDirection)lane).ToString();
                if (!lanesElement.TryGetProperty(name, out var keys)) throw new FormatException($"lane {name} has no keys");
                lanes[lane] = Keys(keys, "lane " + name, seen);
                if (lanes[lane].Length == 0) throw new FormatException($"lane {name} has no keys");
            }
            var pause = root.TryGetProperty("pause", out var pauseElement) ? Keys(pauseElement, "pause", seen) : Default.Pause;
            return new LaneKeys(lanes, pause);
        }
    }

    private static Key[] Keys(JsonElement element, string what, HashSet<Key> seen)
    {
        if (element.ValueKind != JsonValueKind.Array) throw new FormatException($"{what} is not a list of key names");
        var keys = new List<Key>();
        foreach (var item in element.EnumerateArray())
        {
            string? name = JsonText.StringOf(item);
            // the file's own spelling in the message: a string that is no text cannot be shown any other way
            if (name == null || !Enum.TryParse(name, ignoreCase: true, out Key key) || key is Key.None or Key.Count || int.TryParse(name, out _))
                throw new FormatException($"{what}: {item.GetRawText()} is not a key name");
            if (!seen.Add(key)) throw new FormatException($"{what}: the key {key} is bound twice");
            keys.Add(key);
        }
        return keys.ToArray();
    }
}
