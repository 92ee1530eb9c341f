using Arrowsong.Engine.Audio;

namespace Arrowsong.Rhythm;

/// <summary>
/// The one clock of a match, in seconds of the chart: the music's smoothed playback position (which follows the
/// device's rate and never runs backwards) less the player's audio offset. Past the music's end it runs on with the
/// game clock, so a chart longer than its music still ends; held (a loss, a countdown) or paused, it stands still.
/// Notes are placed, drawn and judged from it alone.
/// </summary>
public sealed class MatchClock
{
    private double _now;
    private double _before;
    private double _frameReal = double.NaN, _previousReal = double.NaN;

    /// <summary>The chart time of this frame, in seconds.</summary>
    public double Now => _now;

    /// <summary>The clock has been started with the music.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>The music has ended and the clock runs on without it.</summary>
    public bool IsPastMusicEnd { get; private set; }

    /// <summary>Set while the match holds the clock (a loss, a countdown): it stands still whatever the music does.</summary>
    public bool IsHeld { get; set; }

    /// <summary>Seconds the music is heard after the device reports it (the player's audio offset).</summary>
    public double OffsetSeconds { get; set; }

    /// <summary>Starts at the music's start: position 0 less the offset.</summary>
    public void Start()
    {
        IsStarted = true;
        IsPastMusicEnd = false;
        IsHeld = false;
        _now = _before = -OffsetSeconds;
        _frameReal = _previousReal = double.NaN;
    }

    /// <summary>
    /// Reads the clock for this frame. <paramref name="music"/> is the playing song (null: none), <paramref name="gameDelta"/>
    /// the game clock's step (0 while paused), <paramref name="realNow"/> the frame's real time.
    /// </summary>
    public void Tick(AudioSource? music, double gameDelta, double realNow)
    {
        _before = _now;
        _previousReal = _frameReal;
        _frameReal = realNow;
        if (!IsStarted) return;
        if (!IsPastMusicEnd && music != null && !music.IsPlaying && !music.IsPaused)
        {
            // an ended voice may report 0: run on from the last position heard rather than send the notes back
            IsPastMusicEnd = true;
        }
        if (IsHeld) return;
        double next = _now;
        if (IsPastMusicEnd || music == null) next += Math.Max(0, gameDelta);
        else if (!music.IsPaused) next = Math.Max(_now, music.TimeAsDouble - OffsetSeconds);
        _now = next;
    }

    /// <summary>
    /// The chart time at which something seen at real time <paramref name="real"/> (between the previous frame and
    /// this one) happened: the clock's movement over that span, shared out in proportion, so a press between two
    /// frames keeps its own time and never falls outside the span the clock covered.
    /// </summary>
    public double AtRealTime(double real)
    {
        if (double.IsNaN(_previousReal) || !(_frameReal > _previousReal) || _now <= _before) return _now;
        double share = Math.Clamp((real - _previousReal) / (_frameReal - _previousReal), 0, 1);
        return _before + share * (_now - _before);
    }

    /// <summary>Seconds to whole microseconds, the unit judgements are made in (so window edges are exact).</summary>
    public static long ToMicroseconds(double seconds) => (long)Math.Round(seconds * 1_000_000.0);
}
