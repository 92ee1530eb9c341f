namespace Arrowsong.Engine.Audio;

/// <summary>
/// Turns a playback position that the device reports in coarse steps (a mixer period, 10–20 ms) into a clock that
/// advances smoothly every frame. The device runs on its own crystal, a few hundred ppm off the system clock, so the
/// clock learns the device's rate as well as its offset: a second-order loop, critically damped, pulls a fraction of
/// the error into the position and a smaller share into the rate each frame. Its gains come from half-lives in
/// seconds, so the damping does not depend on the frame rate. Right after a reset it locks fast
/// (<see cref="AcquireHalfLife"/>) and settles to <see cref="HalfLife"/> over about <see cref="AcquireTime"/>,
/// where the steps average out to well under a millisecond.
/// <para>
/// The clock never runs backwards. A report more than <see cref="SnapDistance"/> off is a jump, not noise: ahead, the
/// clock snaps to it; behind (the device stalled or stepped back), the clock holds where it is until the device has
/// caught up. After a reset the clock waits for the device's first step (a stream that has not started yet reports
/// the same position for a while). A report more than half a second behind is a seek or a loop and resets it.
/// </para>
/// </summary>
public sealed class SmoothedPosition
{
    // the share of a rate of 1 the device may be off by; beyond this the report is followed by snaps
    private const double MaxRateError = 0.05;
    private const double SeekDistance = 0.5;

    private double _value; // what the clock shows: never decreases between resets
    private double _estimate; // the loop's idea of the device position, free to move back
    private double _rate = 1.0; // device seconds per real second; kept across resets, as it belongs to the device
    private double _lastReal;
    private double _lastReport;
    private double _locked; // real seconds the loop has followed a moving report since the last reset
    private bool _waiting; // reset, and the report has not moved since
    private bool _hasValue;

    /// <summary>The phase half-life once settled, in seconds.</summary>
    public double HalfLife { get; set; } = 0.7;

    /// <summary>The phase half-life right after a reset, in seconds: locks onto the device within a few frames.</summary>
    public double AcquireHalfLife { get; set; } = 0.087;

    /// <summary>How fast the half-life widens from the acquiring one to the settled one (a half-life, in seconds).</summary>
    public double AcquireTime { get; set; } = 1.0;

    /// <summary>Seconds of error beyond which a report is a jump rather than a step of the mixer.</summary>
    public double SnapDistance { get; set; } = 0.033;

    /// <summary>The smoothed position, in seconds.</summary>
    public double Value => _value;

    /// <summary>The device's rate as learned so far, in device seconds per real second.</summary>
    public double Rate => _rate;

    /// <summary>Starts again at <paramref name="position"/> (a play, a seek, a stop), keeping the learned rate.</summary>
    public void Reset(double position, double realNow)
    {
        _value = position;
        _estimate = position;
        _lastReport = position;
        _lastReal = realNow;
        _locked = 0;
        _waiting = true;
        _hasValue = true;
    }

    /// <summary>Takes one report per frame; <paramref name="running"/> is false while paused or stopped.</summary>
    public double Update(double reported, double realNow, bool running)
    {
        if (!_hasValue || !running || reported < _estimate - SeekDistance)
        {
            Reset(reported, realNow);
            return _value;
        }
        double dt = Math.Max(0, realNow - _lastReal);
        _lastReal = realNow;
        bool moved = reported != _lastReport;
        _lastReport = reported;

        if (_waiting)
        {
            // nothing plays yet: running on would put the clock ahead of music that is not heard
            if (!moved) return _value;
            _waiting = false;
            _estimate = reported;
        }
        else
        {
            double predicted = _estimate + _rate * dt;
            double error = reported - predicted;
            if (error > SnapDistance)
            {
                _estimate = reported;
            }
            else if (error < -SnapDistance)
            {
                // the device fell behind: follow it afresh from its report, the shown value waits for it
                Reset(_value, realNow);
                _estimate = reported;
                _lastReport = reported;
                return _value;
            }
            else
            {
                _locked += dt;
                double omega = NaturalFrequency();
                _estimate = predicted + error * (1 - Math.Exp(-2 * omega * dt));
                _rate = Math.Clamp(_rate + omega * omega * error * dt, 1 - MaxRateError, 1 + MaxRateError);
            }
        }
        if (_estimate > _value) _value = _estimate;
        return _value;
    }

    // critical damping: the phase gain is twice the natural frequency (1/s), the rate gain its square (1/s²); a phase
    // half-life h gives a gain of ln 2 / h
    private double NaturalFrequency()
    {
        double settled = Math.Log(2) / (2 * HalfLife);
        double acquire = Math.Log(2) / (2 * AcquireHalfLife);
        return settled + (acquire - settled) * Math.Pow(2, -_locked / AcquireTime);
    }
}
