namespace Arrowsong.Engine.Platform;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer }

/// <summary>The running application: quitting, focus and pause notices, the data folder, reachability, URLs.</summary>
public sealed class ApplicationState
{
    private readonly GameEngine _engine;

    internal ApplicationState(GameEngine engine, string dataPath)
    {
        _engine = engine;
        PersistentDataPath = dataPath;
    }

    public string PersistentDataPath { get; }
    public bool IsFocused { get; internal set; } = true;
    public bool IsQuitting { get; internal set; }

    /// <summary>
    /// A full-screen activity of the app's own (an ad) covers the window: the app reports lost focus until it is
    /// uncovered, as a phone does when an ad's activity comes to the front. The change is noticed at the next frame.
    /// </summary>
    public bool IsCovered { get; set; }

    /// <summary>Reachability as last measured (tests and the offline switch may set it).</summary>
    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public int TargetFrameRate
    {
        get => _engine.TargetFrameRate;
        set => _engine.TargetFrameRate = value;
    }

    public RuntimePlatform Platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    public bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>Raised once when the application starts to quit, before objects are destroyed.</summary>
    public event Action? Quitting;
    public event Action<bool>? FocusChanged;
    public event Action<bool>? PauseChanged;

    public void Quit() => _engine.RequestQuit();

    /// <summary>Opens a link with the system; false when nothing could open it.</summary>
    public bool OpenURL(string url) => _engine.Backend.OpenUrl(url);

    internal void RaiseQuitting() => Quitting?.Invoke();
    internal void RaiseFocus(bool f) => FocusChanged?.Invoke(f);
    internal void RaisePause(bool p) => PauseChanged?.Invoke(p);
}

/// <summary>Static front over the current application.</summary>
public static class Application
{
    private static ApplicationState S => GameEngine.RequireCurrent().Application;

    public static string PersistentDataPath => S.PersistentDataPath;
    public static bool IsFocused => S.IsFocused;
    public static bool IsMobilePlatform => S.IsMobilePlatform;
    public static RuntimePlatform Platform => S.Platform;
    public static NetworkReachability InternetReachability => S.InternetReachability;
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
    public static void Quit() => S.Quit();
    public static bool OpenURL(string url) => S.OpenURL(url);
}
