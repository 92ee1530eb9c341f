using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Backends;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Physics;
using Arrowsong.Engine.Platform;
using Arrowsong.Engine.Reactive;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Resources;
using Arrowsong.Engine.Routines;
using Arrowsong.Engine.Scenes;
using Arrowsong.Engine.Storage;
using Arrowsong.Engine.Timing;
using Arrowsong.Engine.Tweens;
using Arrowsong.Engine.UI;

namespace Arrowsong.Engine;

/// <summary>Where the engine keeps the player's data.</summary>
public sealed record EngineOptions(string DataPath)
{
    public string StoreFileName { get; init; } = "store.db";
}

/// <summary>
/// The engine: owns the backend, the clocks, the scenes and every frame system, and runs the frame loop on the
/// thread that calls <see cref="Step"/>. One engine runs at a time; static fronts (Time, Input, PlayerPrefs, …)
/// reach it through <see cref="Current"/>.
/// </summary>
public sealed class GameEngine : IDisposable
{
    private readonly InputState _polled = new();
    private int _targetFrameRate = -1;
    private bool _vsync = true;
    private bool _fullscreen;
    private bool _inputBetweenFrames;
    private bool _quitRequested;
    private bool _started;
    private bool _waitingOnRealWork;

    public GameEngine(IBackend backend, EngineOptions options)
    {
        if (Current != null) throw new InvalidOperationException("Another engine is still running; dispose it first.");
        Current = this;
        Backend = backend;
        Time = new TimeState();
        Input = new InputSystem();
        World = new World(this);
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
        Tweens = new TweenRunner();
        Scheduler = new MainThreadScheduler(() => Time.RealTime, () => Time.TimeAsDouble);
        KeyboardFocus = new FocusSystem(Input);
        Rendering = new RenderSystem { KeyboardFocus = KeyboardFocus };
        UIEvents = new UIEventSystem(this);
        Physics = new PhysicsWorld();
        Resources = new ResourceRegistry();
        Application = new ApplicationState(this, Path.GetFullPath(options.DataPath));
        Directory.CreateDirectory(Application.PersistentDataPath);
        Store = new KeyValueStore(Path.Combine(Application.PersistentDataPath, options.StoreFileName));
        Audio = new AudioSystem(backend.Audio, () => Time.RealTime);
        _fullscreen = backend.IsFullscreen;
        // the first frame starts at the backend's clock
        Time.Advance(backend.SampleRealTime());
    }

    public static GameEngine? Current { get; private set; }

    public static GameEngine RequireCurrent() =>
        Current ?? throw new InvalidOperationException("No engine is running: create a GameEngine first.");

    public IBackend Backend { get; }
    public TimeState Time { get; }
    public InputSystem Input { get; }
    public SceneManager Scenes { get; }
    public TweenRunner Tweens { get; }
    public MainThreadScheduler Scheduler { get; }
    public RenderSystem Rendering { get; }
    public PhysicsWorld Physics { get; }
    public ResourceRegistry Resources { get; }
    public ApplicationState Application { get; }
    public KeyValueStore Store { get; }
    public AudioSystem Audio { get; }
    internal World World { get; }
    internal RoutineRunner Routines { get; }
    internal UIEventSystem UIEvents { get; }
    internal FocusSystem KeyboardFocus { get; }

    public bool IsRunning => _started && !Application.IsQuitting;

    /// <summary>Frames per second to aim for; -1 leaves it to vsync or runs uncapped.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set { _targetFrameRate = value; Backend.SetTargetFrameRate(value); }
    }

    /// <summary>Wait for the display's refresh before showing a frame (with <see cref="TargetFrameRate"/> -1, vsync alone paces).</summary>
    public bool VSync
    {
        get => _vsync;
        set { _vsync = value; Backend.SetVSync(value); }
    }

    /// <summary>
    /// Read input between frames as well as at their start, so each event's time is when the backend saw it (within
    /// about a millisecond) rather than the time of the frame that hands it over. On for a match, off elsewhere.
    /// </summary>
    public bool InputBetweenFrames
    {
        get => _inputBetweenFrames;
        set { _inputBetweenFrames = value; Backend.SetInputBetweenFrames(value); }
    }

    /// <summary>Borderless full screen rather than a window; <see cref="FullscreenKey"/> flips it too.</summary>
    public bool Fullscreen
    {
        get => _fullscreen;
        set
        {
            bool changed = value != _fullscreen;
            _fullscreen = value;
            // asked again even when unchanged: the window may have been put back by other means
            Backend.SetFullscreen(value);
            if (!changed) return;
            try { FullscreenChanged?.Invoke(value); }
            catch (Exception e) { Log.Error($"Exception in a full screen handler: {e}"); }
        }
    }

    /// <summary>
    /// The key that flips <see cref="Fullscreen"/> in any scene (F11; <see cref="Key.None"/> turns it off). The
    /// engine takes its press, so no game code also acts on it.
    /// </summary>
    public Key FullscreenKey { get; set; } = Key.F11;

    /// <summary>Raised with the new state whenever <see cref="Fullscreen"/> changes, by the key or by code.</summary>
    public event Action<bool>? FullscreenChanged;

    /// <summary>Runs before the first scene loads.</summary>
    public event Action? BeforeFirstSceneLoad;

    /// <summary>Runs right after the first scene has loaded.</summary>
    public event Action? AfterFirstSceneLoad;

    /// <summary>Raised after the frame's draw list is built, before it is presented (overlays, screenshots).</summary>
    public event Action<DrawList>? FrameDrawn;

    /// <summary>Loads the first scene; the frame loop starts with the next <see cref="Step"/>.</summary>
    public void Start(string firstScene)
    {
        if (_started) throw new InvalidOperationException("The engine has already started.");
        _started = true;
        BeforeFirstSceneLoad?.Invoke();
        Scenes.LoadSceneNow(firstScene);
        AfterFirstSceneLoad?.Invoke();
    }

    /// <summary>
    /// One frame, in this order: input → clocks → scene switches → start of new components → interface events →
    /// keyboard focus (it takes the keys it acts on) → update → routines → tweens → timer streams → late update → end
    /// of frame (destroys, end-of-frame routines)
    /// → draw.
    /// </summary>
    public void Step()
    {
        if (!IsRunning) return;
        // a wait reported in the last frame holds a virtual clock for this one
        Backend.HoldClockForRealWork(_waitingOnRealWork);
        _waitingOnRealWork = false;
        double now = Backend.SampleRealTime();
        Time.HeldTime = Backend.HeldSeconds;

        Backend.PollInput(_polled);
        Input.BeginFrame(_polled);
        CheckFocus();
        FullscreenShortcut();

        Time.Advance(now);
        Audio.Tick(Time.RealTime);

        Scenes.ProcessLoads();
        World.RunStarts();

        UIEvents.Process();
        KeyboardFocus.Process();
        World.RunUpdates();
        Routines.Run();
        Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        Scheduler.RunDue();
        World.RunLateUpdates();

        Routines.RunEndOfFrame();
        World.EndOfFrame();

        Rendering.Build();
        FrameDrawn?.Invoke(Rendering.DrawList);
        Backend.Present(Rendering.DrawList);
        Rendering.LastFrameStats = Backend.LastDrawStats ?? DrawStats.Of(Rendering.DrawList.Commands);

        if (Backend.CloseRequested || _quitRequested) Quit();
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && IsRunning; i++) Step();
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames && IsRunning; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Steps until the real clock has advanced by the given seconds.</summary>
    public void RunSeconds(double seconds)
    {
        double end = Time.RealTime + seconds - 1e-9;
        while (IsRunning && Time.RealTime < end) Step();
    }

    /// <summary>
    /// Says that this frame waits on work off the main thread (a song build, a download); call it in every frame the
    /// wait lasts. A backend with a virtual clock holds that clock still for the next frame and sleeps a little
    /// instead, so a wait on the machine's real work costs no game or real time there: a time-out or a run length
    /// on that clock cannot pass before the work does. A real clock goes on as ever.
    /// </summary>
    public void ReportWaitingOnRealWork() => _waitingOnRealWork = true;

    /// <summary>Asks the application to quit at the end of the current frame.</summary>
    public void RequestQuit() => _quitRequested = true;

    private void FullscreenShortcut()
    {
        var key = FullscreenKey;
        if (key is Key.None or Key.Count || !Input.GetKeyDown(key)) return;
        Input.ConsumeKey(key);
        Fullscreen = !Fullscreen;
    }

    private void CheckFocus()
    {
        bool focus = Backend.HasFocus && !Application.IsCovered;
        if (focus == Application.IsFocused) return;
        Application.IsFocused = focus;
        Application.RaiseFocus(focus);
        World.Broadcast(focus ? static c => c.OnApplicationFocus(true) : static c => c.OnApplicationFocus(false));
        Application.RaisePause(!focus);
        World.Broadcast(focus ? static c => c.OnApplicationPause(false) : static c => c.OnApplicationPause(true));
    }

    private void Quit()
    {
        if (Application.IsQuitting) return;
        Application.IsQuitting = true;
        try { Application.RaiseQuitting(); }
        catch (Exception e) { Log.Error($"Exception in a quitting handler: {e}"); }
        World.Broadcast(static c => c.OnApplicationQuit());
        Scenes.UnloadAllForQuit();
        World.EndOfFrame();
    }

    public void Dispose()
    {
        if (_started) Quit();
        Tweens.KillAll(false);
        Scheduler.Dispose();
        Audio.Dispose();
        Store.Dispose();
        Backend.Dispose();
        if (Current == this) Current = null;
    }
}
