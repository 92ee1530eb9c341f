using Arrowsong.Engine.Audio;
using Raylib_cs;

namespace Arrowsong.Engine.Desktop.Audio;

/// <summary>
/// A clip streamed as music: decoded bit by bit as it plays, fed by <see cref="Tick"/> each frame. Its position
/// is the device's (in mixer-period steps; the engine smooths it).
/// </summary>
internal sealed unsafe class MusicVoice : DeviceVoice
{
    // raylib keeps reading the encoded bytes for as long as the music is loaded and never copies them, so they
    // live in a pinned array: a moving collector would otherwise leave the decoder reading freed memory.
    private readonly byte[] _data;
    private readonly double _length;
    private Music _music;
    private bool _paused;

    public override bool IsPlaying => Live && Raylib.IsMusicStreamPlaying(_music);
    public override bool IsPaused => Live && _paused;
    public override double Position => Live ? Raylib.GetMusicTimePlayed(_music) : 0;

    public override float Volume { set { if (Live) Raylib.SetMusicVolume(_music, value); } }

    // the flag lives in our copy of the struct, which every update passes to raylib
    public override bool Loop { set => _music.Looping = value; }

    private MusicVoice(RaylibAudio device, byte[] data, Music music) : base(device)
    {
        _data = data;
        _music = music;
        _length = Raylib.GetMusicTimeLength(music);
    }

    public static MusicVoice Load(RaylibAudio device, AudioClip clip)
    {
        var fileType = RaylibAudio.FileType(clip.Format);
        var data = GC.AllocateArray<byte>(clip.Data.Length, pinned: true);
        clip.Data.CopyTo(data, 0);
        Music music;
        fixed (byte* type = fileType)
        fixed (byte* bytes = data)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, bytes, data.Length);
        if (!Raylib.IsMusicValid(music))
            throw new InvalidDataException($"'{clip.Name}' could not be decoded as {clip.Format} music");
        return new MusicVoice(device, data, music);
    }

    public override void Play()
    {
        if (!Live) return;
        _paused = false;
        Raylib.PlayMusicStream(_music);
    }

    public override void Pause()
    {
        if (!Live || !Raylib.IsMusicStreamPlaying(_music)) return;
        Raylib.PauseMusicStream(_music);
        _paused = true;
    }

    public override void Resume()
    {
        if (!Live || !_paused) return;
        Raylib.ResumeMusicStream(_music);
        _paused = false;
    }

    public override void Stop()
    {
        if (!Live) return;
        Raylib.StopMusicStream(_music);
        _paused = false;
    }

    public override void Seek(double seconds)
    {
        if (!Live) return;
        // seeking to the very end would leave the decoder nothing to play; stay a millisecond short of it
        Raylib.SeekMusicStream(_music, (float)Math.Clamp(seconds, 0, Math.Max(0, _length - 0.001)));
    }

    public override void Tick()
    {
        if (Live && Raylib.IsMusicStreamPlaying(_music)) Raylib.UpdateMusicStream(_music);
    }

    protected override void Unload()
    {
        Raylib.StopMusicStream(_music);
        Raylib.UnloadMusicStream(_music);
        GC.KeepAlive(_data);
    }
}
