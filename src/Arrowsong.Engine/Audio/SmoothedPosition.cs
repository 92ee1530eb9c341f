namespace Arrowsong.Engine.Audio;

/// <summary>
/// Smooths a playback position that the device reports in coarse steps (10 ms mixer periods, seen as 20 ms steps
/// at 60 Hz). Between reports the position runs on with real time; each frame a fraction of the error is pulled
/// back, with a half-life of <see cref="HalfLife"/> so the damping does not depend on the frame rate
/// (after one half-life half the error is gone). It never runs backwards, and snaps to the report when more than
/// <see cref="SnapDistance"/> off. A position that jumps back by more than half a second (a seek, a loop) resets it.
/// </summary>
public sealed class SmoothedPosition
{
    private double _value;
    private double _lastReal;
    private bool _hasValue;

    public double HalfLife { get; set; } = 0.08;
    public double SnapDistance { get; set; } = 0.033;

    public double Value => _value;

    public void Reset(double position, double realNow)
    {
        _value = position;
        _lastReal = realNow;
        _hasValue = true;
    }

    /// <summary>Takes one report per frame; <paramref name="running"/> is false while paused or stopped.</summary>
    public double Update(double reported, double realNow, bool running)
    {
        if (!_hasValue || !running || reported < _value - 0.5)
        {
            Reset(reported, realNow);
            return _value;
        }
        double dt = Math.Max(0, realNow - _lastReal);
        _lastReal = realNow;
        double predicted = _value + dt;
        double error = reported - predicted;
        double next = Math.Abs(error) > SnapDistance
            ? reported
            : predicted + error * (1 - Math.Pow(2, -dt / HalfLife));
        if (next > _value) _value = next;
        return _value;
    }
}
