using System.Globalization;
using System.Text;
using System.Text.Json;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Storage;
using Arrowsong.Rhythm;
using Arrowsong.Rhythm.Controls;

namespace Arrowsong.App;

/// <summary>
/// Keeps the player's settings in a JSON file and writes it again after every change (after a drag, once, when it ends):
/// <code>{ "masterVolume": 100, "musicVolume": 80, "effectsVolume": 100, "audioOffsetMs": 25, "noteSpeed": 1.5,
///   "ghostTapping": false, "frameCap": "144", "fullscreen": false, "keys": { "Left": "D", "Down": "F", "Up": "J", "Right": "K" },
///   "buttons": { "Left": "DPadLeft", "Down": "DPadDown", "Up": "DPadUp", "Right": "DPadRight" },
///   "window": { "x": 320, "y": 180, "width": 1280, "height": 720, "monitor": 0 } }</code>
/// A missing file starts from the defaults (the lanes from the install folder's key file). A value that is wrong
/// is logged and left at its default; a file that cannot be read at all is logged, kept aside as "settings.json.bad"
/// when the settings are first written again, and never overwritten in place.
/// </summary>
public sealed class PlayerSettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>The largest settings file read, in bytes; the game writes a few hundred.</summary>
    public const long MaxFileBytes = 64 * 1024;

    private readonly string _path;
    private bool _keepAside;

    private PlayerSettingsFile(string path, PlayerSettings settings)
    {
        _path = path;
        Settings = settings;
        settings.Changed += _ =>
        {
            if (settings.IsEditing) _unsaved = true;
            else Save();
        };
        settings.EditEnded += () =>
        {
            if (!_unsaved) return;
            _unsaved = false;
            Save();
        };
    }

    // a change made during an edit that the file has not taken yet
    private bool _unsaved;

    public PlayerSettings Settings { get; }

    public string Path => _path;

    /// <summary>Reads the file (or starts from the defaults) and keeps it from now on.</summary>
    public static PlayerSettingsFile Open(string path, LaneKeys? defaults)
    {
        var settings = new PlayerSettings(defaults);
        bool keepAside = false;
        string? text = null;
        try { if (File.Exists(path)) text = PlainFile.ReadText(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings: '{System.IO.Path.GetFileName(path)}' cannot be read ({e.Message}); the defaults are used.");
            keepAside = true;
        }
        if (text != null && !Read(settings, text)) keepAside = true;
        // listening only now: reading the file is no change to write back
        var file = new PlayerSettingsFile(path, settings) { _keepAside = keepAside };
        return file;
    }

    /// <summary>Writes the settings (a new file that replaces the old one, so a crash never leaves half a file).</summary>
    public void Save()
    {
        try
        {
            var folder = System.IO.Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (_keepAside && File.Exists(_path))
            {
                // moved, not copied: what could not be read may be a pipe, which a copy would wait on for ever
                File.Move(_path, _path + ".bad", overwrite: true);
                Log.Warning($"Settings: the unreadable '{FileName}' is kept as '{FileName}.bad'.");
            }
            _keepAside = false;
            string temp = _path + ".new";
            File.WriteAllText(temp, ToJson(Settings));
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string reason = e is IOException io ? DiskSpace.Reason(io, System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(_path))!) : e.Message;
            Log.Error($"Settings: '{FileName}' could not be written ({reason}); the change holds for this run only.");
        }
    }

    public static string ToJson(PlayerSettings s)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("masterVolume", s.MasterVolume);
            w.WriteNumber("musicVolume", s.MusicVolume);
            w.WriteNumber("effectsVolume", s.EffectsVolume);
            w.WriteNumber("audioOffsetMs", s.AudioOffsetMs);
            w.WriteNumber("noteSpeed", Math.Round(s.NoteSpeed, 2));
            w.WriteBoolean("ghostTapping", s.GhostTapping);
            w.WriteString("frameCap", s.FrameCap.FileName());
            w.WriteBoolean("fullscreen", s.Fullscreen);
            w.WriteStartObject("keys");
            for (int lane = 0; lane < 4; lane++) w.WriteString(((ArrowDirection)lane).ToString(), s.LaneKeys[lane].ToString());
            w.WriteEndObject();
            w.WriteStartObject("buttons");
            for (int lane = 0; lane < 4; lane++) w.WriteString(((ArrowDirection)lane).ToString(), s.LaneButtons[lane].ToString());
            w.WriteEndObject();
            if (s.Window is { } window)
            {
                w.WriteStartObject("window");
                w.WriteNumber("x", window.X);
                w.WriteNumber("y", window.Y);
                w.WriteNumber("width", window.Width);
                w.WriteNumber("height", window.Height);
                w.WriteNumber("monitor", window.Monitor);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    // false when the text is not a settings object at all; single wrong values are logged and skipped
    private static bool Read(PlayerSettings s, string text)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e)
        {
            Log.Warning($"Settings: '{FileName}' is not JSON ({e.Message}); the defaults are used.");
            return false;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Settings: '{FileName}' does not hold an object; the defaults are used.");
                return false;
            }
            if (JsonText.NameProblem(root) is { Length: > 0 } names)
            {
                Log.Warning($"Settings: '{FileName}' cannot be used ({names}); the defaults are used.");
                return false;
            }
            if (Int(root, "masterVolume", 0, 100) is { } master) s.MasterVolume = master;
            if (Int(root, "musicVolume", 0, 100) is { } music) s.MusicVolume = music;
            if (Int(root, "effectsVolume", 0, 100) is { } effects) s.EffectsVolume = effects;
            if (Int(root, "audioOffsetMs", PlayerSettings.MinOffsetMs, PlayerSettings.MaxOffsetMs) is { } offset) s.AudioOffsetMs = offset;
            if (root.TryGetProperty("noteSpeed", out var speed))
            {
                if (speed.ValueKind == JsonValueKind.Number && speed.TryGetDouble(out double v) && v >= PlayerSettings.MinNoteSpeed && v <= PlayerSettings.MaxNoteSpeed)
                    s.NoteSpeed = (float)v;
                else Bad("noteSpeed", speed, "a number from 0.5 to 2");
            }
            if (Bool(root, "ghostTapping") is { } ghost) s.GhostTapping = ghost;
            if (root.TryGetProperty("frameCap", out var cap))
            {
                if (JsonText.StringOf(cap) is { } capText && FrameCapEx.TryParse(capText, out var parsed)) s.FrameCap = parsed;
                else Bad("frameCap", cap, "\"vsync\", \"60\", \"120\", \"144\", \"240\" or \"unlimited\"");
            }
            if (Bool(root, "fullscreen") is { } full) s.Fullscreen = full;
            if (root.TryGetProperty("keys", out var keys)) ReadKeys(s, keys);
            if (root.TryGetProperty("buttons", out var buttons)) ReadButtons(s, buttons);
            if (root.TryGetProperty("window", out var window)) ReadWindow(s, window);
        }
        return true;
    }

    private static void ReadKeys(PlayerSettings s, JsonElement keys)
    {
        var chosen = new Key[4];
        for (int lane = 0; lane < 4; lane++) chosen[lane] = s.LaneKeys[lane];
        if (keys.ValueKind != JsonValueKind.Object)
        {
            Bad("keys", keys, "an object of a key name per lane");
            return;
        }
        for (int lane = 0; lane < 4; lane++)
        {
            string name = ((ArrowDirection)lane).ToString();
            if (!keys.TryGetProperty(name, out var item)) continue;
            string? text = JsonText.StringOf(item);
            if (text == null || int.TryParse(text, out _) || !Enum.TryParse(text, ignoreCase: true, out Key key) || key is Key.None or Key.Count)
            {
                Bad("keys." + name, item, "a key name");
                return;
            }
            chosen[lane] = key;
        }
        for (int a = 0; a < 4; a++)
            for (int b = a + 1; b < 4; b++)
                if (chosen[a] == chosen[b])
                {
                    Log.Warning($"Settings: '{FileName}' binds {chosen[a]} to both {(ArrowDirection)a} and {(ArrowDirection)b}; the default keys are used.");
                    return;
                }
        s.LoadKeys(chosen);
    }

    private static void ReadButtons(PlayerSettings s, JsonElement buttons)
    {
        var chosen = s.LaneButtons.ToArray();
        if (buttons.ValueKind != JsonValueKind.Object)
        {
            Bad("buttons", buttons, "an object of a gamepad button name per lane");
            return;
        }
        for (int lane = 0; lane < 4; lane++)
        {
            string name = ((ArrowDirection)lane).ToString();
            if (!buttons.TryGetProperty(name, out var item)) continue;
            string? text = JsonText.StringOf(item);
            if (text == null || int.TryParse(text, out _) || !Enum.TryParse(text, ignoreCase: true, out GamepadButton button)
                || button is GamepadButton.None or GamepadButton.Count || Array.IndexOf(LaneButtons.Reserved, button) >= 0)
            {
                Bad("buttons." + name, item, "a gamepad button name (DPadLeft, A, LeftShoulder, …)");
                return;
            }
            chosen[lane] = button;
        }
        for (int a = 0; a < 4; a++)
            for (int b = a + 1; b < 4; b++)
                if (chosen[a] == chosen[b])
                {
                    Log.Warning($"Settings: '{FileName}' binds the button {chosen[a]} to both {(ArrowDirection)a} and {(ArrowDirection)b}; the default buttons are used.");
                    return;
                }
        s.LoadButtons(chosen);
    }

    // a window place that is wrong is dropped whole: the window opens at its default place, which is always usable
    private static void ReadWindow(PlayerSettings s, JsonElement window)
    {
        if (window.ValueKind != JsonValueKind.Object)
        {
            Bad("window", window, "an object of x, y, width, height and monitor");
            return;
        }
        const int Far = 1 << 20;
        if (Int(window, "x", -Far, Far, "window.") is not { } x || Int(window, "y", -Far, Far, "window.") is not { } y
            || Int(window, "width", 1, Far, "window.") is not { } width || Int(window, "height", 1, Far, "window.") is not { } height)
        {
            Log.Warning($"Settings: '{FileName}' has no usable window place; the window opens at its default place.");
            return;
        }
        int monitor = Int(window, "monitor", 0, 63, "window.") ?? 0;
        s.Window = new Engine.Platform.WindowPlacement(x, y, width, height, monitor);
    }

    private static int? Int(JsonElement root, string name, int min, int max, string prefix = "")
    {
        if (!root.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && i >= min && i <= max) return i;
        Bad(prefix + name, v, string.Create(CultureInfo.InvariantCulture, $"a whole number from {min} to {max}"));
        return null;
    }

    private static bool? Bool(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Bad(name, v, "true or false");
        return null;
    }

    private static void Bad(string name, JsonElement value, string wanted) =>
        Log.Warning($"Settings: '{FileName}' has {name} = {value.GetRawText()}, not {wanted}; the default is kept.");
}
