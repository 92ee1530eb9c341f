using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Desktop.Audio;
using Arrowsong.Engine.Logging;
using Xunit.Abstractions;

namespace Arrowsong.Engine.Tests.Window;

/// <summary>
/// The sound device needs no window. Which test has something to check depends on the machine: one without a
/// sound card runs silent on a stopwatch, one with a device (or ALSA's null device) plays for real.
/// </summary>
public sealed class RaylibAudioTests(ITestOutputHelper output)
{
    private static readonly AudioClip Music = AudioClip.FromBytes("music", Tone.Wav(2.0));

    [Fact]
    public void Without_a_sound_device_voices_run_silent_on_a_stopwatch()
    {
        using var log = new LogCapture();
        using var audio = new RaylibAudio();
        if (audio.IsRealDevice)
        {
            output.WriteLine("a sound device is present: the silent clock is not used here");
            return;
        }
        using var voice = audio.CreateVoice(Music, stream: true);
        voice.Play();
        Thread.Sleep(60);
        audio.Update();
        Assert.True(voice.IsPlaying);
        Assert.InRange(voice.Position, 0.05, 1.0);

        voice.Pause();
        double paused = voice.Position;
        Thread.Sleep(30);
        Assert.Equal(paused, voice.Position);

        // one line however many voices are made
        using var another = audio.CreateVoice(Music, stream: false);
        Assert.Equal(1, log.Count("audio: no sound device found; the game runs silent on a stopwatch clock"));
    }

    [Fact]
    public void With_a_sound_device_music_streams_and_sounds_overlap()
    {
        using var audio = new RaylibAudio();
        if (!audio.IsRealDevice)
        {
            output.WriteLine("no sound device on this machine: nothing to play");
            return;
        }
        using var music = audio.CreateVoice(Music, stream: true);
        music.Loop = false;
        music.Play();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true); // the stream's bytes must not move
        // a device may take a while to pull its first period (a lone null sink idles in 2 s blocks): wait for it
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (music.Position <= 0 && waited.Elapsed.TotalSeconds < 3) { audio.Update(); Thread.Sleep(10); }
        Assert.True(music.IsPlaying);
        Assert.True(music.Position > 0, "music position advances");

        music.Seek(1.5);
        audio.Update();
        Assert.InRange(music.Position, 1.4, 2.0);
        music.Pause();
        Assert.True(music.IsPaused);
        Assert.False(music.IsPlaying);

        var chime = AudioClip.FromBytes("chime", Tone.Wav(3.0, hz: 880));
        using var first = audio.CreateVoice(chime, stream: false);
        using var second = audio.CreateVoice(chime, stream: false);
        first.Play();
        second.Play();
        Assert.True(first.IsPlaying && second.IsPlaying, "two one-shots of one clip play at once");
        second.Stop();
        Assert.True(first.IsPlaying);
        Assert.False(second.IsPlaying);
    }

    [Fact]
    public void With_a_sound_device_qoa_music_streams_and_plays_as_a_sound()
    {
        using var audio = new RaylibAudio();
        if (!audio.IsRealDevice)
        {
            output.WriteLine("no sound device on this machine: nothing to decode");
            return;
        }
        var samples = new short[3 * 22050];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(Math.Sin(i * 2 * Math.PI * 440 / 22050) * 8000);
        var clip = AudioClip.FromBytes("qoa tone", QoaEncoder.Encode(samples, 22050));
        using var music = audio.CreateVoice(clip, stream: true);
        music.Play();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (music.Position <= 0 && waited.Elapsed.TotalSeconds < 3) { audio.Update(); Thread.Sleep(10); }
        Assert.True(music.Position > 0, "the QOA stream advances");
        // raylib seeks QOA to the start of a frame (5120 samples, 0.23 s here) and reports where it really plays
        music.Seek(2.0);
        audio.Update();
        Assert.InRange(music.Position, 2.0 - 0.3, 2.5);

        using var sound = audio.CreateVoice(clip, stream: false);
        sound.Play();
        Assert.True(sound.IsPlaying, "a QOA clip decodes into a sound");
    }

    [Fact]
    public void With_a_sound_device_an_undecodable_clip_fails_loudly()
    {
        using var audio = new RaylibAudio();
        if (!audio.IsRealDevice)
        {
            output.WriteLine("no sound device on this machine: clips are never decoded");
            return;
        }
        var broken = AudioClip.FromBytes("broken", Tone.Undecodable());
        Assert.Throws<InvalidDataException>(() => audio.CreateVoice(broken, stream: true));
        Assert.Throws<InvalidDataException>(() => audio.CreateVoice(broken, stream: false));
    }
}
