using Arrowsong.Engine;
using Arrowsong.Rhythm.Controls;

namespace Arrowsong.App;

/// <summary>
/// Puts the player's settings into effect for a run and keeps them in effect as they change: the mixer's volumes,
/// the frame cap with vsync, and full screen. A frame cap the run was started with (<c>--fps</c>) wins over the
/// stored one until the player picks one in the settings.
/// </summary>
public static class SettingsApplier
{
    /// <summary>Reads the settings file at <paramref name="path"/>, makes it the run's settings and applies it.</summary>
    public static PlayerSettings Install(GameEngine engine, string path, LaneKeys? defaults, bool frameCapFromRun, bool fullscreenFromRun = false)
    {
        var settings = PlayerSettingsFile.Open(path, defaults).Settings;
        engine.Resources.RegisterValue(PlayerSettings.ResourceName, settings);
        Attach(engine, settings, frameCapFromRun, fullscreenFromRun);
        return settings;
    }

    public static void Attach(GameEngine engine, PlayerSettings settings, bool frameCapFromRun, bool fullscreenFromRun = false)
    {
        Volumes(engine, settings);
        if (!frameCapFromRun) FrameCap(engine, settings);
        if (!fullscreenFromRun && settings.Fullscreen) engine.Fullscreen = true;
        settings.Changed += what =>
        {
            if (GameEngine.Current != engine) return;
            if (what == "volume") Volumes(engine, settings);
            else if (what == "display")
            {
                FrameCap(engine, settings);
                if (engine.Fullscreen != settings.Fullscreen) engine.Fullscreen = settings.Fullscreen;
            }
        };
    }

    private static void Volumes(GameEngine engine, PlayerSettings s) =>
        engine.Audio.SetVolumes(s.MasterVolume / 100f, s.MusicVolume / 100f, s.EffectsVolume / 100f);

    private static void FrameCap(GameEngine engine, PlayerSettings s)
    {
        engine.VSync = s.FrameCap == App.FrameCap.VSync;
        engine.TargetFrameRate = s.FrameCap.TargetFrameRate();
    }
}
