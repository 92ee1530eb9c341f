using Arrowsong.Engine;
using Arrowsong.Rhythm.Controls;

namespace Arrowsong.App;

/// <summary>
/// Puts the player's settings into effect for a run and keeps them in effect as they change: the mixer's volumes,
/// the frame cap with vsync, full screen, and the window's place (put back at the start, kept when the game ends
/// and whenever full screen flips, so a run that is killed keeps what it had then). A frame cap the run was started with (<c>--fps</c>) wins over the
/// stored one until the player picks one in the settings; so does <c>--fullscreen</c> until the player switches.
/// Full screen is one state: the engine's F11 and the settings' switch both flip the window, and the stored setting
/// follows the window (so it is kept in the file whichever of them did it).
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
        // the place first: full screen fills the display the window was on
        if (settings.Window is { } place) engine.Backend.PlaceWindow(place);
        if (!fullscreenFromRun && settings.Fullscreen) engine.Fullscreen = true;
        engine.Application.Quitting += () => KeepWindow(engine, settings);
        settings.Changed += what =>
        {
            if (GameEngine.Current != engine) return;
            if (what == "volume") Volumes(engine, settings);
            else if (what == "display") FrameCap(engine, settings);
            else if (what == "fullscreen" && engine.Fullscreen != settings.Fullscreen) engine.Fullscreen = settings.Fullscreen;
        };
        engine.FullscreenChanged += on =>
        {
            if (GameEngine.Current != engine) return;
            settings.Fullscreen = on;
            KeepWindow(engine, settings);
        };
    }

    private static void KeepWindow(GameEngine engine, PlayerSettings settings)
    {
        if (engine.Backend.WindowPlacement is { } place) settings.Window = place;
    }

    /// <summary>
    /// The settings' switch: flips the window itself rather than the stored setting, which follows it. With
    /// <c>--fullscreen</c> the window can be full screen while the stored setting is off, and the switch shows and
    /// changes the window.
    /// </summary>
    public static void SetFullscreen(bool on) => GameEngine.RequireCurrent().Fullscreen = on;

    /// <summary>What the switch shows: the window's state.</summary>
    public static bool IsFullscreen => GameEngine.RequireCurrent().Fullscreen;

    private static void Volumes(GameEngine engine, PlayerSettings s) =>
        engine.Audio.SetVolumes(s.MasterVolume / 100f, s.MusicVolume / 100f, s.EffectsVolume / 100f);

    private static void FrameCap(GameEngine engine, PlayerSettings s)
    {
        engine.VSync = s.FrameCap == App.FrameCap.VSync;
        engine.TargetFrameRate = s.FrameCap.TargetFrameRate();
    }
}
