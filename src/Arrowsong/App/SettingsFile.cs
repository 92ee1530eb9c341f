/*
 * Builds the run's ApplicationSetting in layers: defaults first, then the JSON file, then the
 * overrides in GameOptions, so an override beats the file. A missing or malformed file is logged
 * and loading goes on, so the overrides still apply. Flag and Text turn an absent or wrongly typed
 * property into off or empty text.
 */
using System.Text.Json;
using Arrowsong.Core;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Storage;

namespace Arrowsong.App;

/// <summary>Reads the build switches that ship with the game (Assets/settings.json) and applies a run's overrides.</summary>
public static class SettingsFile
{
    /// <summary>The largest build-switch file read, in bytes.</summary>
    public const long MaxFileBytes = 64 * 1024;

    public static ApplicationSetting Load(string path, GameOptions options)
    {
        var setting = new ApplicationSetting();
        if (File.Exists(path))
        {
            try
            {
                using var doc = JsonDocument.Parse(PlainFile.ReadText(path, MaxFileBytes));
                var root = doc.RootElement;
                // Both shape checks come before the first assignment, so a file they reject leaves
                // every switch untouched; the catch below treats them like a syntax error.
                if (root.ValueKind != JsonValueKind.Object) throw new JsonException("it does not hold an object");
                if (JsonText.NameProblem(root) is { Length: > 0 } names) throw new JsonException(names);
                setting.isNoAds = Flag(root, "isNoAds");
                setting.isAutoPlay = Flag(root, "isAutoPlay");
                setting.isAdsTest = Flag(root, "isAdsTest");
                setting.isHideUI = Flag(root, "isHideUI");
                setting.rateUrl = Text(root, "rateUrl");
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"Settings file '{Path.GetFileName(path)}' could not be read ({e.Message}); every switch is off.");
            }
        }
        else
        {
            Log.Warning($"Settings file '{Path.GetFileName(path)}' is missing; every switch is off.");
        }
        // A null option keeps the file's value, while false is a real override: true in the file
        // with NoAds false ends as false.
        if (options.NoAds is { } noAds) setting.isNoAds = noAds;
        if (options.AutoPlay is { } auto) setting.isAutoPlay = auto;
        if (options.AdsTest is { } test) setting.isAdsTest = test;
        if (options.HideUI is { } hide) setting.isHideUI = hide;
        // Taken from the options alone; the file cannot turn cheats on.
        setting.isCheats = options.Cheats;
        return setting;
    }

    private static string Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()!.Trim() : "";

    /// <summary>
    /// Only the JSON literal true counts; 1 or a quoted "true" reads as off.
    /// </summary>
    private static bool Flag(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;
}
