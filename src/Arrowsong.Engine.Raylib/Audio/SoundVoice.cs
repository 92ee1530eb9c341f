using System.Diagnostics;
using Raylib_cs;

namespace Arrowsong.Engine.Desktop.Audio;

/// <summary>
/// A short clip played from memory through its own alias of the decoded sound, so several can overlap. raylib
/// reports no position for sounds, so the position is a stopwatch since the start (paused with the voice), and
/// a looping sound is restarted by <see cref="Tick"/> when it ends. raylib cannot seek a sound: a seek moves
/// the reported position only, except a seek to the start, which restarts it.
/// </summary>
internal sealed class SoundVoice : DeviceVoice
{
    private readonly Sound _alias;
    private readonly double _length;
    private long _startedAt; // stopwatch ticks at which position 0 played
    private double _pausedAt;
    private bool _playing;
    private bool _paused;
    private bool _loop;

    public override bool IsPlaying => Live && _playing && !_paused && Raylib.IsSoundPlaying(_alias);
    public override bool IsPaused => Live && _paused;

    public override double Position
    {
        get
        {
            if (!Live || !_playing) return 0;
            double p = _paused ? _pausedAt : Elapsed();
            if (_loop && _length > 0) return p % _length;
            return Math.Min(p, _length);
        }
    }

    public override float Volume { set { if (Live) Raylib.SetSoundVolume(_alias, value); } }
    public override bool Loop { set => _loop = value; }

    public SoundVoice(RaylibAudio device, Sound sound, double length) : base(device)
    {
        _alias = Raylib.LoadSoundAlias(sound);
        _length = length;
    }

    public override void Play()
    {
        if (!Live) return;
        Raylib.PlaySound(_alias);
        _startedAt = Stopwatch.GetTimestamp();
        _playing = true;
        _paused = false;
    }

    public override void Pause()
    {
        if (!Live || !_playing || _paused) return;
        Raylib.PauseSound(_alias);
        _pausedAt = Elapsed();
        _paused = true;
    }

    public override void Resume()
    {
        if (!Live || !_paused) return;
        Raylib.ResumeSound(_alias);
        StartFrom(_pausedAt);
        _paused = false;
    }

    public override void Stop()
    {
        if (!Live) return;
        Raylib.StopSound(_alias);
        _playing = false;
        _paused = false;
    }

    public override void Seek(double seconds)
    {
        if (!Live || !_playing) return;
        seconds = Math.Clamp(seconds, 0, _length);
        if (seconds == 0 && !_paused) { Play(); return; }
        if (_paused) _pausedAt = seconds;
        else StartFrom(seconds);
    }

    public override void Tick()
    {
        if (Live && _loop && _playing && !_paused && !Raylib.IsSoundPlaying(_alias)) Play();
    }

    protected override void Unload()
    {
        Raylib.StopSound(_alias);
        Raylib.UnloadSoundAlias(_alias);
    }

    private double Elapsed() => Stopwatch.GetElapsedTime(_startedAt).TotalSeconds;

    private void StartFrom(double position) =>
        _startedAt = Stopwatch.GetTimestamp() - (long)(position * Stopwatch.Frequency);
}
