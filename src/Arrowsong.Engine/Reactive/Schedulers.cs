namespace Arrowsong.Engine.Reactive;

/// <summary>Static front over the running engine's main-thread schedulers.</summary>
public static class Schedulers
{
    /// <summary>Main thread, real time (runs on while the game is paused).</summary>
    public static MainThreadScheduler MainThread => GameEngine.RequireCurrent().Scheduler;

    /// <summary>Main thread, game time (stops while the time scale is 0).</summary>
    public static ClockScheduler MainThreadGameTime => GameEngine.RequireCurrent().Scheduler.GameTime;
}
