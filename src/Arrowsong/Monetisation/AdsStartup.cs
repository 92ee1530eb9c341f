using System.Text.Json;
using Arrowsong.App;
using Arrowsong.Content.Bundles;
using Arrowsong.Core;
using Arrowsong.Engine;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Scenes;
using Arrowsong.Engine.Storage;
using Arrowsong.Monetisation.Network;
using Arrowsong.Monetisation.RemoteConfig;
using Arrowsong.Monetisation.Services;

namespace Arrowsong.Monetisation;

/// <summary>
/// Sets up a run's monetisation: the stand-in network for the ads mode, the ad service, the analytics service with
/// its remote configuration, and the service start-up that brings them up in order.
/// </summary>
public static class AdsStartup
{
    /// <summary>The settings-file key of the ads mode.</summary>
    public const string SettingsKey = "ads";

    /// <summary>The ads mode of the settings file ("off" when it has none or it cannot be read).</summary>
    public static AdsMode ReadMode(string settingsPath)
    {
        try
        {
            if (!File.Exists(settingsPath)) return AdsMode.Off;
            using var doc = JsonDocument.Parse(PlainFile.ReadText(settingsPath, SettingsFile.MaxFileBytes));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("it does not hold an object");
            if (JsonText.NameProblem(doc.RootElement) is { Length: > 0 } names) throw new JsonException(names);
            if (!doc.RootElement.TryGetProperty(SettingsKey, out var v)) return AdsMode.Off;
            if (JsonText.StringOf(v) is { } text && AdsModes.TryParse(text, out var mode)) return mode;
            Log.Warning($"Settings file: \"{SettingsKey}\" holds {v.GetRawText()}, not one of {AdsModes.Names}; ads are off.");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file could not be read for the ads mode ({e.Message}); ads are off.");
        }
        return AdsMode.Off;
    }

    /// <summary>Right after the first scene has loaded: makes the run's managers and starts the service start-up.</summary>
    public static void Install(AdsMode mode, string? contentFolder)
    {
        bool on = mode != AdsMode.Off;
        if (on) StandInAdNetwork.Install(StandInNetworkSettings.For(mode));
        else StandInAdNetwork.Uninstall();
        Log.Info("Ads: " + AdsModes.Name(mode));

        var ads = Keep("Ads").AddComponent<AdService>();
        ads.AdsEnabled = on;
        ads.UseTestUnits = ApplicationSetting.Instance.isAdsTest;

        Keep("Analytics").AddComponent<AnalyticsService>();
        ConfigureRemoteConfig(contentFolder);

        MatchQuiet.Install();
        Keep("Service Startup").AddComponent<ServiceStartup>();

        var scenes = GameEngine.RequireCurrent().Scenes;
        scenes.SceneLoaded += OnSceneLoaded;
    }

    // the splash gives an app-open ad its chance while it loads the menu
    private static void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name != nameof(SceneName.Main)) return;
        var loader = EngineObject.FindFirstObjectByType<SceneAutoLoad>();
        if (loader != null && loader.GameObject.GetComponent<SplashAppOpen>() == null)
            loader.GameObject.AddComponent<SplashAppOpen>().sceneAutoLoad = loader;
    }

    // the configuration sits beside the catalogue on the content host; the local content folder gets the defaults
    // written once, so the embedded host has a file to serve
    private static void ConfigureRemoteConfig(string? contentFolder)
    {
        if (contentFolder != null && Directory.Exists(contentFolder))
        {
            string local = Path.Combine(contentFolder, RemoteConfigService.FileName);
            try
            {
                if (!File.Exists(local))
                    File.WriteAllText(local, JsonSerializer.Serialize(RemoteConfigClient.DefaultValues(), new JsonSerializerOptions { WriteIndented = true }));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Remote configuration: '{RemoteConfigService.FileName}' could not be written ({e.Message}); the defaults stay in force.");
            }
        }
        var content = ContentSystem.Current;
        if (content == null) return;
        // content read in place from this very folder: its file is read there too
        RemoteConfigService.Address = content.IsLocal && contentFolder != null
            ? new Uri(Path.GetFullPath(Path.Combine(contentFolder, RemoteConfigService.FileName)))
            : new Uri(content.RemoteRoot, RemoteConfigService.FileName);
    }

    private static GameObject Keep(string name)
    {
        var go = new GameObject(name);
        EngineObject.DontDestroyOnLoad(go);
        return go;
    }
}
