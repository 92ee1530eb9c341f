/*
 * Plays an encoded clip on the virtual device against a clock the test moves by hand, so playback
 * time is exact and no real time is waited for.
 */
using Arrowsong.Engine.Audio;

namespace Arrowsong.Engine.Tests.Audio;

public sealed class VirtualQoaTests
{
    [Fact]
    public void The_headless_device_plays_a_qoa_clip_for_its_length()
    {
        double now = 10;
        // Seven samples over two seconds make a length that a duration rounded to whole seconds
        // would miss.
        var clip = AudioClip.FromBytes("tone", QoaEncoder.Encode(Signals.Sine(2 * Signals.Rate + 7, 440), Signals.Rate));
        Assert.Equal(".qoa", clip.Format);
        Assert.Equal(2 + 7.0 / Signals.Rate, clip.LengthSeconds, 9);

        using var voice = new VirtualAudioDevice(() => now).CreateVoice(clip, stream: true);
        voice.Play();
        now += 1.25;
        Assert.True(voice.IsPlaying);
        Assert.Equal(1.25, voice.Position, 9);
        now += 1;
        Assert.Equal(clip.LengthSeconds, voice.Position, 9);
        Assert.False(voice.IsPlaying);
    }
}
