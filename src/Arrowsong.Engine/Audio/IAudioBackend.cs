namespace Arrowsong.Engine.Audio;

/// <summary>The audio device: makes voices that play clips.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when sound only runs on a clock (headless, or no device was found).</summary>
    bool IsRealDevice { get; }

    /// <summary>A voice for one clip; <paramref name="stream"/> is set for long clips played as music.</summary>
    IAudioVoice CreateVoice(AudioClip clip, bool stream);

    /// <summary>Called once per frame (feeds streamed music).</summary>
    void Update();
}

/// <summary>One clip being played.</summary>
public interface IAudioVoice : IDisposable
{
    void Play();
    void Pause();
    void Resume();
    void Stop();

    /// <summary>True while playing and not paused; false once a clip that does not loop has ended.</summary>
    bool IsPlaying { get; }
    bool IsPaused { get; }

    /// <summary>Playback position in seconds as the device reports it (may move in coarse steps).</summary>
    double Position { get; }
    void Seek(double seconds);

    /// <summary>Effective volume 0 to 1 (0 while muted).</summary>
    float Volume { set; }
    bool Loop { set; }
}
