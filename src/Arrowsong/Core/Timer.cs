using Arrowsong.Engine;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Core;

/// <summary>Delayed calls on real time for the whole game, served by one timer component that lives for the run.</summary>
public static class Timer
{
    private static TimerComponent? _timerComponent;

    static Timer() => RunStatics.Register(() => { _timerComponent = null; IsQuitting = false; });

    /// <summary>Set once the application has begun to quit.</summary>
    public static bool IsQuitting { get; private set; }

    /// <summary>Runs <paramref name="action"/> once, <paramref name="delay"/> real seconds from now.</summary>
    public static void DelayedCall(float delay, Action action, bool forceEvenIfObjectIsInactive = false) =>
        FindTimer()?.DelayedCall(delay, action, forceEvenIfObjectIsInactive);

    /// <summary>Runs once right after the first scene has loaded.</summary>
    public static void OnLoad() => GameEngine.RequireCurrent().Application.Quitting += () => IsQuitting = true;

    private static TimerComponent? FindTimer()
    {
        if (!_timerComponent.IsAlive())
        {
            _timerComponent = EngineObject.FindFirstObjectByType<TimerComponent>(includeInactive: false)
                              ?? FindSwitchedOff();
            if (_timerComponent == null && !IsQuitting)
            {
                var go = new GameObject("Timer");
                _timerComponent = go.AddComponent<TimerComponent>();
                EngineObject.DontDestroyOnLoad(go);
            }
        }
        return IsQuitting ? null : _timerComponent;
    }

    // a timer whose update is switched off (nothing pending) still counts as the active timer
    private static TimerComponent? FindSwitchedOff()
    {
        foreach (var t in EngineObject.FindObjectsByType<TimerComponent>(includeInactive: true))
            if (t.GameObject.ActiveInHierarchy) return t;
        return null;
    }
}
