using System.Diagnostics;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Desktop.Platform;
using Raylib_cs;

namespace Arrowsong.Engine.Desktop.Audio;

/// <summary>
/// The sound device through raylib: long clips stream as music, short ones play from memory with overlapping
/// voices. Where no device opens (no sound card), every voice is silent and advances on a stopwatch, so the
/// game's music clock still runs in real time.
/// </summary>
public sealed class RaylibAudio : IAudioBackend
{
    internal const string NoDeviceMessage = "audio: no sound device found; the game runs silent on a stopwatch clock";

    private readonly List<DeviceVoice> _voices = new();
    private readonly SoundBank? _sounds;
    private readonly VirtualAudioDevice? _silent;
    private bool _disposed;

    public bool IsRealDevice => _sounds != null;

    internal bool IsOpen => _sounds != null && !_disposed;

    public RaylibAudio()
    {
        RaylibTraceLog.Install();
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
        {
            _sounds = new SoundBank(this);
            return;
        }
        var stopwatch = Stopwatch.StartNew();
        _silent = new VirtualAudioDevice(() => stopwatch.Elapsed.TotalSeconds);
        Log.Warning(NoDeviceMessage);
    }

    /// <summary>A voice for the clip; throws <see cref="InvalidDataException"/> when the device cannot decode it.</summary>
    public IAudioVoice CreateVoice(AudioClip clip, bool stream)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_sounds == null) return _silent!.CreateVoice(clip, stream);
        DeviceVoice voice = stream ? MusicVoice.Load(this, clip) : new SoundVoice(this, _sounds.Get(clip), clip.LengthSeconds);
        _voices.Add(voice);
        return voice;
    }

    /// <summary>Feeds streamed music and restarts looping sounds; once per frame.</summary>
    public void Update()
    {
        for (int i = 0; i < _voices.Count; i++) _voices[i].Tick();
    }

    internal void Forget(DeviceVoice voice) => _voices.Remove(voice);

    /// <summary>Unloads every voice and sound, then closes the device.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        for (int i = _voices.Count - 1; i >= 0; i--) _voices[i].Dispose();
        _voices.Clear();
        if (_sounds != null)
        {
            _sounds.Dispose();
            Raylib.CloseAudioDevice();
        }
        _disposed = true;
    }

    /// <summary>raylib's name for a clip's format, zero-terminated.</summary>
    internal static ReadOnlySpan<byte> FileType(string format) => format switch
    {
        ".wav" => ".wav\0"u8,
        ".ogg" => ".ogg\0"u8,
        ".mp3" => ".mp3\0"u8,
        ".qoa" => ".qoa\0"u8,
        _ => throw new InvalidDataException($"audio format '{format}' is not supported"),
    };
}
