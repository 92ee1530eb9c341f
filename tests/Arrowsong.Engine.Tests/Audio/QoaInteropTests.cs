using Arrowsong.Engine.Audio;
using Raylib_cs;

namespace Arrowsong.Engine.Tests.Audio;

/// <summary>
/// Our files against raylib's own QOA decoder (it needs no sound device): every sample the same, so what the game
/// plays is what our decoder and the quality figures see.
/// </summary>
public sealed unsafe class QoaInteropTests
{
    public static TheoryData<string, short[], int> Files => new()
    {
        { "a tone in stereo", Signals.Sine(3 * 5120 + 17, 440, 9000, channels: 2), 2 },
        { "a full-scale square wave", Signals.Square(2 * 5120 + 3, 50), 1 },
        { "white noise", Signals.Noise(5120 + 1, 20000, 5), 1 },
        { "one sample", [12345], 1 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Raylib_decodes_our_files_to_the_samples_our_decoder_gives(string name, short[] samples, int channels)
    {
        var bytes = QoaEncoder.Encode(samples, Signals.Rate, channels);
        var ours = QoaDecoder.Decode(bytes).Samples;

        var wave = Raylib.LoadWaveFromMemory(".qoa", bytes);
        try
        {
            Assert.True(Raylib.IsWaveValid(wave), $"{name}: raylib reads the file");
            Assert.Equal((uint)(samples.Length / channels), wave.SampleCount); // the frame count, by this binding's name
            Assert.Equal((uint)channels, wave.Channels);
            Assert.Equal((uint)Signals.Rate, wave.SampleRate);
            float* theirs = Raylib.LoadWaveSamples(wave);
            try
            {
                for (int i = 0; i < ours.Length; i++)
                    if (theirs[i] != ours[i] / 32768f)
                        Assert.Fail($"{name}: sample {i} is {theirs[i] * 32768f} in raylib and {ours[i]} here");
            }
            finally { Raylib.UnloadWaveSamples(theirs); }
        }
        finally { Raylib.UnloadWave(wave); }
    }
}
