using Arrowsong.Engine.Timing;
using Arrowsong.Rhythm;

namespace Arrowsong.Match;

/// <summary>
/// One pending let-go of a lane by auto-play, on the game clock; the match keeps finished ones for the next. Its
/// clock belongs to the match, so a let-go still pending when the scene goes never runs.
/// </summary>
internal sealed class LaneRelease : IRunClockListener
{
    private readonly GameManager _owner;
    private readonly RunClock _clock;
    private int _lane;
    private float _seconds;
    private bool _armed;
    private int _armedFrame;
    private double _from;

    public LaneRelease(GameManager owner)
    {
        _owner = owner;
        _clock = new RunClock(this, owner);
    }

    public void Arm(int lane, float seconds)
    {
        _lane = lane;
        _seconds = seconds;
        _armed = true;
        _armedFrame = Time.FrameCount;
        _from = 0;
        _clock.Start();
    }

    public void OnClock(double position, bool fire)
    {
        if (!fire || !_armed) return;
        // armed during this frame's tween update: the wait starts with the next update, as a new timer's would
        if (Time.FrameCount == _armedFrame) { _from = position; return; }
        if (position - _from + 1e-5 < _seconds) return;
        _armed = false;
        _clock.Pause();
        _owner.ReleaseDue(this, _lane);
    }
}
