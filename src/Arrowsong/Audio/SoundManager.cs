using Arrowsong.Core.Common;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Resources;
using Arrowsong.Engine.Storage;
using Arrowsong.Engine.Tweens;

namespace Arrowsong.Audio;

/// <summary>
/// Owns the two audio sources — <see cref="speaker"/> for one-shot effects and <see cref="music"/> for the menu
/// track or the song — fades, pauses and resumes the music, and reports its position (the clock of a match).
/// </summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    private const string SoundKey = "sound";
    private const string MusicKey = "music";
    private const float FadeSeconds = 0.5f;

    public AudioSource? speaker;
    public AudioSource? music;
    private SoundTable? _soundTable;

    public SoundTable SoundTable
    {
        get => _soundTable ??= Resources.Load<SoundTable>(SoundTable.ResourceName) ?? new SoundTable();
        set => _soundTable = value;
    }

    public bool IsMuteSound
    {
        get => PlayerPrefs.GetInt(SoundKey) == 1;
        set
        {
            if (speaker != null) speaker.Mute = value;
            PlayerPrefs.SetInt(SoundKey, value ? 1 : 0);
        }
    }

    public bool IsMuteMusic
    {
        get => PlayerPrefs.GetInt(MusicKey) == 1;
        set
        {
            if (music != null) music.Mute = value;
            PlayerPrefs.SetInt(MusicKey, value ? 1 : 0);
        }
    }

    /// <summary>Playback position of the music in seconds.</summary>
    public float MusicTime => music?.Time ?? 0f;

    /// <summary>Length in seconds of the clip assigned to the music source.</summary>
    public float TotalMusicTime => music?.Clip?.Length ?? 0f;

    protected override void Awake() => SetUpSources();

    public void Init()
    {
        _soundTable = Resources.Load<SoundTable>(SoundTable.ResourceName) ?? new SoundTable();
        SetUpSources();
    }

    public void ForceStopMusic() => music?.Stop();

    public void StopMusic() => FadeOut(music, null);

    public void StopMusic(Action complete) => FadeOut(music, complete ?? throw new ArgumentNullException(nameof(complete)));

    public void StopSound() => FadeOut(speaker, null);

    public void PauseMusic() => music?.Pause();

    public void ResumeMusic() => music?.UnPause();

    public void PlayMusic() => PlayMusic(SoundTable.bg, true);

    public void PlayMusic(AudioClip? audioClip, bool isLoop)
    {
        if (music == null) return;
        if (music.IsPlaying)
        {
            StopMusic(() => Start(audioClip, isLoop, log: false));
            return;
        }
        Start(audioClip, isLoop, log: true);
    }

    /// <summary>
    /// Starts a clip on the music source in this frame, cutting what it plays: a fade still under way (a preview or
    /// the menu music on its way out) ends now, its source stopped and its volume put back. The match starts its
    /// clock in the same frame and reads it from this source, so its music cannot wait for another's fade.
    /// </summary>
    public void PlayMusicNow(AudioClip? audioClip, bool isLoop)
    {
        if (music == null) return;
        Tweener.Complete(music);
        if (music.IsPlaying || music.IsPaused) music.Stop();
        Start(audioClip, isLoop, log: true);
    }

    public void SetVolume(float value)
    {
        if (speaker != null) speaker.Volume = value;
    }

    public void PlayOneShot(AudioClip? audioClip) => speaker?.PlayOneShot(audioClip);

    private void Start(AudioClip? clip, bool isLoop, bool log)
    {
        var source = music!;
        source.Clip = clip;
        source.Loop = isLoop;
        if (log) Log.Info("play music: " + (clip?.Name ?? ""));
        source.Play();
    }

    /// <summary>
    /// Fades the source to silence over 0.5 s with the tween's default ease, then stops it and restores the volume it
    /// had when the fade began. A later fade does not cancel an earlier one: both run to their ends.
    /// </summary>
    private void FadeOut(AudioSource? source, Action? complete)
    {
        if (source == null) { complete?.Invoke(); return; }
        float restore = source.Volume;
        source.TweenVolume(0f, FadeSeconds).WhenCompleted(() =>
        {
            source.Stop();
            source.Volume = restore;
            complete?.Invoke();
        });
    }

    private void SetUpSources()
    {
        speaker ??= AddComponent<AudioSource>();
        music ??= AddComponent<AudioSource>();
        speaker.Stream = false;
        music.Channel = AudioChannel.Music;
        speaker.Mute = IsMuteSound;
        music.Mute = IsMuteMusic;
        music.Volume = 1f;
        music.Loop = true;
    }
}
