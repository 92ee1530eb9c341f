using Arrowsong.Engine.Audio;
using Raylib_cs;

namespace Arrowsong.Engine.Desktop.Audio;

/// <summary>
/// Clips decoded into memory for one-shot play, one per clip, kept on the clip. Handles belong to one device and
/// are cleared when it closes, so a clip played again after a restart decodes afresh.
/// </summary>
internal sealed unsafe class SoundBank(RaylibAudio owner) : IDisposable
{
    private readonly List<AudioClip> _loaded = new();

    /// <summary>The decoded sound; throws <see cref="InvalidDataException"/> when the clip cannot be decoded.</summary>
    public Sound Get(AudioClip clip)
    {
        if (clip.BackendHandle is Handle h && h.Owner == owner) return h.Sound;
        var sound = Decode(clip);
        clip.BackendHandle = new Handle(owner, sound);
        _loaded.Add(clip);
        return sound;
    }

    private static Sound Decode(AudioClip clip)
    {
        var fileType = RaylibAudio.FileType(clip.Format);
        Wave wave;
        // the wave decodes into memory of its own, so the clip's bytes need only stay put during the call
        fixed (byte* type = fileType)
        fixed (byte* bytes = clip.Data)
            wave = Raylib.LoadWaveFromMemory((sbyte*)type, bytes, clip.Data.Length);
        if (!Raylib.IsWaveValid(wave)) throw new InvalidDataException($"'{clip.Name}' could not be decoded as {clip.Format}");
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound)) throw new InvalidDataException($"'{clip.Name}' could not be loaded as a sound");
        return sound;
    }

    public void Dispose()
    {
        foreach (var clip in _loaded)
        {
            if (clip.BackendHandle is not Handle h || h.Owner != owner) continue;
            Raylib.UnloadSound(h.Sound);
            clip.BackendHandle = null;
        }
        _loaded.Clear();
    }

    private sealed class Handle(RaylibAudio owner, Sound sound)
    {
        public readonly RaylibAudio Owner = owner;
        public readonly Sound Sound = sound;
    }
}
