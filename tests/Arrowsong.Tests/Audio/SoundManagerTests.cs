/*
 * Drives the sound and vibration managers inside a simulated game whose clock moves only when a
 * test asks for frames or seconds. Start builds the game, registers a small sound table and
 * initialises the manager; each test then disposes the game it was handed. Clips are silent, so
 * the tests look at state such as clip, volume, position and mute rather than at sound.
 */
using Arrowsong.Audio;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Storage;

namespace Arrowsong.Tests.Audio;

public sealed class SoundManagerTests
{
    /// <summary>
    /// A new float array is all zeros, so this is silence at 8000 samples a second: 4 seconds make
    /// 32000 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) =>
        AudioClip.FromBytes(name, WavEncoder.Encode(new float[(int)(seconds * 8000)], 8000), ".wav");

    /// <summary>
    /// The game must exist before SoundManager.Instance is used, and the table is registered before
    /// Init. The caller owns the returned game.
    /// </summary>
    private static (GameTest Game, SoundManager Sound) Start()
    {
        var g = new GameTest(frameStep: 0.05);
        g.Engine.Resources.RegisterValue(SoundTable.ResourceName, new SoundTable { bg = Clip("bg", 4), win = Clip("win", 2) });
        var s = SoundManager.Instance!;
        s.Init();
        return (g, s);
    }

    [Fact]
    public void Settings_default_to_on_and_persist_as_integers()
    {
        var (g, s) = Start();
        using var _ = g;
        Assert.False(s.IsMuteSound);
        Assert.False(s.IsMuteMusic);
        Assert.False(VibrateManager.Instance!.IsMute);

        s.IsMuteMusic = true;
        Assert.True(s.music!.Mute);
        Assert.Equal(1, PlayerPrefs.GetInt("music"));
        // Written straight to the store, past the property, to show how the getter reads a value
        // other than 0 and 1.
        PlayerPrefs.SetInt("sound", 2); // only 1 means muted
        Assert.False(s.IsMuteSound);
    }

    [Fact]
    public void Playing_over_a_playing_track_fades_it_out_first()
    {
        var (g, s) = Start();
        using var _ = g;
        var song = Clip("song", 10);
        s.PlayMusic(song, false);
        Assert.True(s.music!.IsPlaying);
        Assert.False(s.music.Loop);
        Assert.True(g.Log.Contains("play music: song"));
        g.Seconds(1);

        s.PlayMusic(s.SoundTable.win, true);
        // Halfway through the half-second fade, so the volume must lie clearly between full and
        // silent.
        g.Seconds(0.25);
        Assert.Same(song, s.music.Clip);                   // still the song, fading
        Assert.InRange(s.music.Volume, 0.05f, 0.95f);
        // That makes 0.6 s since the request, so the new clip has played for about 0.1 s.
        g.Seconds(0.35);
        Assert.Same(s.SoundTable.win, s.music.Clip);       // the win clip took over after 0.5 s
        Assert.True(s.music.Loop);
        Assert.Equal(1f, s.music.Volume);                  // at the volume the song had before its fade
        Assert.InRange(s.MusicTime, 0f, 0.2f);             // from its beginning
    }

    [Fact]
    public void Pause_keeps_the_position_and_the_time_follows_the_music()
    {
        var (g, s) = Start();
        using var _ = g;
        s.PlayMusic(Clip("song", 10), false);
        g.Seconds(2);
        Assert.InRange(s.MusicTime, 1.9f, 2.1f);
        Assert.Equal(10f, s.TotalMusicTime, 2);
        s.PauseMusic();
        g.Seconds(1);
        // A second has passed while paused, yet the position must still be about 2.
        float paused = s.MusicTime;
        Assert.InRange(paused, 1.9f, 2.1f);
        s.ResumeMusic();
        g.Seconds(1);
        Assert.InRange(s.MusicTime, paused + 0.9f, paused + 1.1f);
    }

    [Fact]
    public void One_shots_take_the_speaker_volume_and_mute_at_once()
    {
        var (g, s) = Start();
        using var _ = g;
        SoundEffects.Play(Clip("a", 1), 0.3f);
        // No volume is given here, and the speaker keeps the 0.3 of the call before.
        s.PlayOneShot(Clip("b", 1));
        Assert.Equal(0.3f, s.speaker!.Volume);
        s.IsMuteSound = true;
        Assert.True(s.speaker.Mute);
        // Longer than both one-second clips: they run out while muted, so none is left to be heard
        // after unmuting.
        g.Seconds(2);
        s.IsMuteSound = false;
        Assert.Equal(0, s.speaker.OneShotCount);
    }

    [Fact]
    public void A_hit_pulses_only_while_vibration_is_on()
    {
        var (g, _) = Start();
        using var __ = g;
        var v = VibrateManager.Instance!;
        v.Init();
        v.VibratePop();
        Assert.Equal(1, Vibration.PulsesRequested);
        v.IsMute = true;
        v.VibratePop();
        // Still 1, because the muted call requested no pulse.
        Assert.Equal(1, Vibration.PulsesRequested);
        Assert.Equal(0, Vibration.AndroidVersion);
    }
}
