using Arrowsong.Engine.Audio;

namespace Arrowsong.Audio;

/// <summary>One-shot sound effects on the sound manager's speaker.</summary>
public static class SoundEffects
{
    /// <summary>Sets the speaker's volume (it stays for later one-shots) and plays the clip once on it.</summary>
    public static void Play(AudioClip? audioClip, float volume)
    {
        var manager = SoundManager.Instance;
        if (manager?.speaker == null) return;
        manager.speaker.Volume = volume;
        manager.speaker.PlayOneShot(audioClip);
    }
}
