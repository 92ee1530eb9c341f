namespace Arrowsong.Engine.Desktop.Window;

/// <summary>
/// When each frame should start at a steady rate. A frame that ran late starts at once, and the ones after it
/// keep to the same beat (so the average rate holds); one more than a whole frame late starts a new beat rather
/// than rushing frames to catch up.
/// </summary>
internal sealed class FramePacer
{
    private double _next = double.NaN;

    /// <summary>Seconds between frame starts.</summary>
    public double Period { get; private set; } = 1.0 / 60.0;

    public void SetRate(double framesPerSecond)
    {
        Period = 1.0 / Math.Max(1.0, framesPerSecond);
        Restart();
    }

    /// <summary>Forgets the beat: the next frame starts when it is asked for.</summary>
    public void Restart() => _next = double.NaN;

    /// <summary>The time the frame asked for at <paramref name="now"/> should start (now or later), and the beat moves on by one.</summary>
    public double NextStart(double now)
    {
        if (double.IsNaN(_next) || _next < now - Period) _next = now;
        double start = _next;
        _next = start + Period;
        return start;
    }
}
