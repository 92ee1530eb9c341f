using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Engine.Audio;

/// <summary>
/// Plays one clip at a time (music or a long sound) plus any number of one-shots over it. Volume and mute apply to
/// both at once. <see cref="Time"/> is the smoothed playback position of the main clip.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<(IAudioVoice Voice, float Scale)> _oneShots = new();
    private readonly SmoothedPosition _position = new();
    private IAudioVoice? _voice;
    private AudioClip? _voiceClip;
    private float _volume = 1f;
    private bool _mute;
    private bool _loop;
    private AudioChannel _channel = AudioChannel.Effects;

    public AudioClip? Clip { get; set; }

    /// <summary>The mixer channel whose volume scales this source (effects unless told).</summary>
    public AudioChannel Channel
    {
        get => _channel;
        set { _channel = value; ApplyVolume(); }
    }

    /// <summary>What the voice is playing at now: the volume, times the channel's and the master volume, 0 while muted.</summary>
    public float OutputVolume => _mute ? 0f : _volume * ChannelGain();

    /// <summary>Play the clip as a stream (long music) rather than from memory.</summary>
    public bool Stream { get; set; } = true;

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); ApplyVolume(); }
    }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; ApplyVolume(); }
    }

    public bool Loop
    {
        get => _loop;
        set { _loop = value; if (_voice != null) _voice.Loop = value; }
    }

    public bool IsPlaying => _voice is { IsPlaying: true };
    public bool IsPaused => _voice is { IsPaused: true };

    /// <summary>Playback position of the main clip in seconds, smoothed once per frame.</summary>
    public float Time
    {
        get => (float)_position.Value;
        set
        {
            if (_voice == null) return;
            _voice.Seek(value);
            _position.Reset(value, GameEngine.RequireCurrent().Time.RealTime);
        }
    }

    public double TimeAsDouble => _position.Value;

    /// <summary>The position as the device last reported it, without smoothing.</summary>
    public double RawTime => _voice?.Position ?? 0;

    /// <summary>One-shots still playing.</summary>
    public int OneShotCount => _oneShots.Count;

    protected internal override void Awake() => GameEngine.RequireCurrent().Audio.Register(this);

    public void Play()
    {
        var clip = Clip;
        if (clip == null) return;
        var audio = GameEngine.RequireCurrent().Audio;
        if (_voice == null || _voiceClip != clip)
        {
            _voice?.Dispose();
            _voice = audio.CreateVoice(clip, Stream);
            _voiceClip = clip;
        }
        _voice.Loop = _loop;
        _voice.Stop();
        _voice.Play();
        ApplyVolume();
        _position.Reset(0, GameEngine.RequireCurrent().Time.RealTime);
    }

    public void Pause() => _voice?.Pause();

    public void UnPause() => _voice?.Resume();

    public void Stop()
    {
        _voice?.Stop();
        _position.Reset(0, GameEngine.RequireCurrent().Time.RealTime);
    }

    /// <summary>Plays a clip once over whatever plays, at the current volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        var voice = GameEngine.RequireCurrent().Audio.CreateVoice(clip, stream: false);
        voice.Loop = false;
        voice.Volume = OutputVolume * volumeScale;
        voice.Play();
        _oneShots.Add((voice, volumeScale));
    }

    internal void Tick(double realNow)
    {
        if (_voice != null) _position.Update(_voice.Position, realNow, _voice.IsPlaying);
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (_oneShots[i].Voice.IsPlaying) continue;
            _oneShots[i].Voice.Dispose();
            _oneShots.RemoveAt(i);
        }
    }

    internal void ApplyVolume()
    {
        float output = OutputVolume;
        if (_voice != null) _voice.Volume = output;
        for (int i = 0; i < _oneShots.Count; i++) _oneShots[i].Voice.Volume = output * _oneShots[i].Scale;
    }

    private float ChannelGain() => GameEngine.Current?.Audio.Gain(_channel) ?? 1f;

    protected internal override void OnDestroy()
    {
        _voice?.Dispose();
        _voice = null;
        foreach (var (v, _) in _oneShots) v.Dispose();
        _oneShots.Clear();
        GameEngine.Current?.Audio.Unregister(this);
    }
}

/// <summary>Owns the device, falls back to a silent clock-driven device when it fails, and ticks the sources.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly List<AudioSource> _sources = new();
    private readonly VirtualAudioDevice _fallback;
    private IAudioBackend _device;
    private bool _warned;

    internal AudioSystem(IAudioBackend device, Func<double> clock)
    {
        _device = device;
        _fallback = new VirtualAudioDevice(clock);
    }

    public bool IsRealDevice => _device.IsRealDevice;

    private float _master = 1f, _music = 1f, _effects = 1f;

    /// <summary>The player's mixer: master, music and effects volume, each 0 to 1; every source follows at once.</summary>
    public void SetVolumes(float master, float music, float effects)
    {
        _master = Math.Clamp(master, 0f, 1f);
        _music = Math.Clamp(music, 0f, 1f);
        _effects = Math.Clamp(effects, 0f, 1f);
        for (int i = 0; i < _sources.Count; i++) _sources[i].ApplyVolume();
    }

    /// <summary>What a channel's sources are scaled by: its volume times the master volume.</summary>
    public float Gain(AudioChannel channel) => _master * (channel == AudioChannel.Music ? _music : _effects);

    internal void Register(AudioSource s) => _sources.Add(s);
    internal void Unregister(AudioSource s) => _sources.Remove(s);

    internal IAudioVoice CreateVoice(AudioClip clip, bool stream)
    {
        try { return _device.CreateVoice(clip, stream); }
        catch (Exception e)
        {
            if (!_warned)
            {
                Log.Warning($"Audio: clip '{clip.Name}' could not be played ({e.Message}); it runs silent on a clock.");
                _warned = true;
            }
            return _fallback.CreateVoice(clip, stream);
        }
    }

    internal void Tick(double realNow)
    {
        _device.Update();
        for (int i = 0; i < _sources.Count; i++) _sources[i].Tick(realNow);
    }

    public void Dispose()
    {
        _device.Dispose();
        _device = _fallback;
    }
}
