using Arrowsong.Core.Common;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Resources;
using Arrowsong.Engine.Storage;
using Arrowsong.Engine.Timing;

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
    private readonly List<Fade> _fades = new();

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

    protected override void Update()
    {
        // fades run on the game clock, like any tween of the game
        for (int i = _fades.Count - 1; i >= 0; i--)
        {
            var f = _fades[i];
            f.Elapsed += Time.DeltaTime;
            float t = Math.Min(1f, f.Elapsed / FadeSeconds);
            f.Source.Volume = f.RestoreVolume * (1f - EaseOutQuad(t));
            if (t < 1f) continue;
            _fades.RemoveAt(i);
            f.Source.Stop();
            f.Source.Volume = f.RestoreVolume;
            f.Complete?.Invoke();
        }
    }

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

    private void FadeOut(AudioSource? source, Action? complete)
    {
        if (source == null) { complete?.Invoke(); return; }
        _fades.Add(new Fade(source, source.Volume, complete));
    }

    private void SetUpSources()
    {
        speaker ??= AddComponent<AudioSource>();
        music ??= AddComponent<AudioSource>();
        speaker.Stream = false;
        speaker.Mute = IsMuteSound;
        music.Mute = IsMuteMusic;
        music.Volume = 1f;
        music.Loop = true;
    }

    private static float EaseOutQuad(float t) => 1f - (1f - t) * (1f - t);

    private sealed class Fade(AudioSource source, float restoreVolume, Action? complete)
    {
        public AudioSource Source { get; } = source;
        public float RestoreVolume { get; } = restoreVolume;
        public Action? Complete { get; } = complete;
        public float Elapsed;
    }
}
