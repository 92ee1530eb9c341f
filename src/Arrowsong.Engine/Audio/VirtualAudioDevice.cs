/*
 * Simulates playback by arithmetic on a supplied clock: a voice stores the clock time at which its
 * position was 0 and subtracts it from the current time when asked, so Update has nothing to
 * advance. Pausing freezes the position in _pausedAt, while resuming and seeking move _startedAt.
 * A clip contributes only its length.
 */
namespace Arrowsong.Engine.Audio;

/// <summary>
/// A silent device whose voices advance with a clock: the frame clock in headless runs (exact and repeatable), a
/// stopwatch when no sound device exists. Voices report their position exactly.
/// </summary>
public sealed class VirtualAudioDevice : IAudioBackend
{
    private readonly Func<double> _now;

    public VirtualAudioDevice(Func<double> now) => _now = now;

    public bool IsRealDevice => false;

    public IAudioVoice CreateVoice(AudioClip clip, bool stream) => new Voice(clip.LengthSeconds, _now);

    public void Update() { }

    public void Dispose() { }

    private sealed class Voice(double length, Func<double> now) : IAudioVoice
    {
        private double _startedAt; // clock time at which position 0 played
        private double _pausedAt;
        private bool _loop;

        public bool IsPaused { get; private set; }
        private bool _playing;

        public bool IsPlaying
        {
            get
            {
                if (!_playing || IsPaused) return false;
                // The end of a non-looping clip is noticed only when this is read; clearing
                // _playing then drops Position from the clip length to 0.
                if (!_loop && RawPosition() >= length) { _playing = false; return false; }
                return true;
            }
        }

        public double Position
        {
            get
            {
                if (!_playing && !IsPaused) return 0;
                double p = RawPosition();
                // A looping 2 s clip started 5 s ago is at 5 % 2 = 1; zero length skips the
                // modulo, which would give NaN.
                if (_loop && length > 0) return p % length;
                return Math.Min(p, length);
            }
        }

        private double RawPosition() => IsPaused ? _pausedAt : now() - _startedAt;

        public float Volume { set { } }
        public bool Loop { set => _loop = value; }

        public void Play() { _startedAt = now(); _playing = true; IsPaused = false; }

        public void Pause()
        {
            if (!_playing || IsPaused) return;
            _pausedAt = now() - _startedAt;
            IsPaused = true;
        }

        public void Resume()
        {
            if (!IsPaused) return;
            // Paused at position 3 and resumed at clock time 10, the start becomes 7, so playback
            // continues from 3.
            _startedAt = now() - _pausedAt;
            IsPaused = false;
        }

        public void Stop() { _playing = false; IsPaused = false; }

        public void Seek(double seconds)
        {
            // RawPosition reads _pausedAt during a pause, and Resume rebuilds the start from it.
            if (IsPaused) _pausedAt = seconds;
            else _startedAt = now() - seconds;
        }

        public void Dispose() => Stop();
    }
}
