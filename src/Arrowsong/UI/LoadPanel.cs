using System.Numerics;
using System.Reactive.Linq;
using Arrowsong.Core;
using Arrowsong.Engine;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Reactive;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Scenes;
using Arrowsong.Engine.Timing;
using Arrowsong.Engine.UI;

namespace Arrowsong.UI;

/// <summary>
/// The full-screen loading panel that lives for the whole run, and the game-freeze flag: while
/// <see cref="GameFrozen"/> is set the time scale is held at 0, and while it is clear a time scale of 0 set by
/// anyone else is put back to 1 at the end of the frame. A scene load clears the flag, because a freeze belongs to
/// the match that set it and must not carry over into the menu.
/// </summary>
public sealed class LoadPanel : Component
{
    private const float ShowSeconds = 1f;
    private const int SortOrder = 1000;

    /// <summary>The live panel.</summary>
    public static LoadPanel? Instance;

    /// <summary>The game-freeze flag: while true the time scale is held at 0.</summary>
    public static bool GameFrozen;

    /// <summary>The panel shown while loading.</summary>
    public GameObject? panel;

    /// <summary>The actions of the latest <see cref="ShowBriefly"/> call.</summary>
    public Action? actionStart, actionComplete;

    /// <summary>The turning marker on the panel (optional).</summary>
    public Transform? spinner;

    private readonly List<IDisposable> _timers = new();
    private int _pending;
    private SceneManager? _scenes;

    static LoadPanel() => RunStatics.Register(() => { Instance = null; GameFrozen = false; });

    protected override void Awake()
    {
        if (Instance.IsAlive() && Instance != this) Destroy(Instance!.GameObject);
        DontDestroyOnLoad(this);
        Instance = this;
        _scenes = GameEngine.RequireCurrent().Scenes;
        _scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void Update()
    {
        if (spinner != null && panel != null && panel.ActiveInHierarchy)
            spinner.LocalRotation -= 270f * Time.UnscaledDeltaTime;
    }

    protected override void LateUpdate()
    {
        if (GameFrozen)
        {
            if (Time.TimeScale != 0f) Time.TimeScale = 0f;
        }
        else if (Time.TimeScale == 0f && !Monetisation.AdTimeHold.IsHeld)
        {
            Time.TimeScale = 1f;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var timer in _timers) timer.Dispose();
        _timers.Clear();
        if (_scenes != null) _scenes.SceneLoaded -= OnSceneLoaded;
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Shows the panel for one second of real time (it ignores the time scale). <paramref name="actionStart"/> runs at
    /// once, <paramref name="actionComplete"/> when the second is over. Calls that overlap each run their own
    /// completion after their own second, and the panel stays up until the last of them has ended.
    /// </summary>
    public void ShowBriefly(Action? actionStart = null, Action? actionComplete = null)
    {
        this.actionStart = actionStart;
        this.actionComplete = actionComplete;
        Log.Info("Show Load");
        ShowLoading();
        Run(actionStart, "start");
        _pending++;
        IDisposable? timer = null;
        timer = Observable.Timer(TimeSpan.FromSeconds(ShowSeconds), Schedulers.MainThread)
            .Subscribe(_ => Finish(actionComplete, timer));
        _timers.Add(timer);
    }

    public void ShowLoading() => panel?.SetActive(true);

    public void HideLoading() => panel?.SetActive(false);

    /// <summary>Builds the run's loading panel (hidden) on a top-level canvas above every popup.</summary>
    public static LoadPanel Create()
    {
        var canvas = Widgets.Canvas("Load Panel", SortOrder);
        var load = canvas.GameObject.AddComponent<LoadPanel>();
        var overlay = Widgets.Overlay(canvas.Transform, "Panel", new Color(0.05f, 0.04f, 0.1f, 0.94f));
        var marker = Widgets.Panel(overlay.Transform, "Spinner", new Vector2(0, 40), new Vector2(56, 56), Widgets.Accent);
        marker.RaycastTarget = false;
        Widgets.Label(overlay.Transform, "Text", "Loading…", new Vector2(0, -50), new Vector2(600, 60), 40);
        load.panel = overlay.GameObject;
        // while it covers the screen the keyboard reaches nothing beneath it
        overlay.GameObject.AddComponent<FocusScope>().Priority = 1000;
        load.spinner = marker.Transform;
        load.HideLoading();
        return load;
    }

    private void Finish(Action? complete, IDisposable? timer)
    {
        if (timer != null) _timers.Remove(timer);
        _pending--;
        Run(complete, "completion");
        if (_pending > 0) return;
        HideLoading();
        actionStart = null;
        actionComplete = null;
    }

    // a failing action must not leave the panel up over the game
    private static void Run(Action? action, string what)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Log.Error($"LoadPanel: the {what} action failed: {e}"); }
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single) GameFrozen = false;
    }
}
