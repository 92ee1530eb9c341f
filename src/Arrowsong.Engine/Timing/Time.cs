namespace Arrowsong.Engine.Timing;

/// <summary>
/// The two clocks of a frame. Real time is sampled once per frame from the backend; the game clock is
/// real time scaled by <see cref="TimeScale"/> (0 stops it) with each step capped by <see cref="MaximumDeltaTime"/>.
/// </summary>
public sealed class TimeState
{
    private double _lastReal = double.NaN;
    private double _gameTime;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Longest game-clock step of one frame, in seconds; a long frame does not throw the game clock far ahead.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double TimeAsDouble => _gameTime;
    public float GameTime => (float)_gameTime;
    public double RealTime { get; private set; }
    public int FrameCount { get; private set; }

    /// <summary>
    /// Wall-clock seconds the real clock has stood still while the game waited on work off the main thread (a
    /// virtual clock only, see <see cref="GameEngine.ReportWaitingOnRealWork"/>; 0 for a real one). Real time plus
    /// this is how long the run has lasted for someone watching it.
    /// </summary>
    public double HeldTime { get; internal set; }

    internal void Advance(double realNow)
    {
        double dt = double.IsNaN(_lastReal) ? 0 : Math.Max(0, realNow - _lastReal);
        _lastReal = realNow;
        RealTime = realNow;
        UnscaledDeltaTime = (float)dt;
        DeltaTime = (float)(Math.Min(dt, MaximumDeltaTime) * Math.Max(0f, TimeScale));
        _gameTime += DeltaTime;
        FrameCount++;
    }
}

/// <summary>Static front over the current engine's clocks.</summary>
public static class Time
{
    private static TimeState S => GameEngine.RequireCurrent().Time;

    /// <summary>Seconds of game time in this frame (0 while the time scale is 0).</summary>
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    /// <summary>Game time since start, in seconds.</summary>
    public static float Elapsed => S.GameTime;
    /// <summary>Real time since start, in seconds, sampled once at the start of the frame.</summary>
    public static float RealElapsed => (float)S.RealTime;
    public static double RealElapsedAsDouble => S.RealTime;
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    public static int FrameCount => S.FrameCount;
}
