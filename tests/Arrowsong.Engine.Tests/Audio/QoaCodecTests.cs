/*
 * Checks the QOA encoder and decoder against each other, and the decoder against damaged input.
 * Most tests send a signal from Signals through RoundTrip, which checks the header fields and
 * length, then judge the lossy result by signal-to-noise ratio or peak error. The damage tests
 * change or cut the bytes of a good file and accept only InvalidDataException as a refusal.
 */
using System.Buffers.Binary;
using Arrowsong.Engine.Audio;
using Xunit.Abstractions;

namespace Arrowsong.Engine.Tests.Audio;

public sealed class QoaCodecTests(ITestOutputHelper output)
{
    private static short[] RoundTrip(short[] samples, int channels = 1)
    {
        var decoded = QoaDecoder.Decode(QoaEncoder.Encode(samples, Signals.Rate, channels));
        Assert.Equal(channels, decoded.Channels);
        Assert.Equal(Signals.Rate, decoded.SampleRate);
        // Both lengths count the samples of all channels together, since the channels are
        // interleaved.
        Assert.Equal(samples.Length, decoded.Samples.Length);
        return decoded.Samples;
    }

    // A sample can move at most 7 × 2048 from its prediction, so a full-scale edge takes three or four samples and
    // a lone full-scale click is never reached: their floors are what the format allows, and well above what a
    // predictor that ran away (or a 32-bit sum that wrapped) would leave.
    public static TheoryData<string, short[], double> HardSignals => new()
    {
        { "a 440 Hz tone", Signals.Sine(Signals.Rate, 440), 55 },
        { "a full-scale square wave at 441 Hz", Signals.Square(Signals.Rate, 50), 8 },
        { "a full-scale square wave at 55 Hz", Signals.Square(Signals.Rate, 400), 16 },
        { "a full-scale click in silence", Signals.Click(4000, 1234, short.MaxValue), 2 },
        { "white noise", Signals.Noise(Signals.Rate, 12000, 7), 14 },
    };

    [Theory]
    [MemberData(nameof(HardSignals))]
    public void A_round_trip_keeps_the_signal_above_a_floor(string name, short[] samples, double floorDb)
    {
        var decoded = RoundTrip(samples);
        double snr = Signals.Snr(samples, decoded);
        output.WriteLine($"{name}: {snr:F1} dB, peak error {Signals.PeakError(samples, decoded)}");
        Assert.True(snr > floorDb, $"{name}: {snr:F1} dB is below {floorDb} dB");
    }

    [Fact]
    public void Silence_stays_all_but_silent_and_a_click_does_not_ring_on()
    {
        // Three full frames and 7 samples more, so the last frame ends inside a 20-sample slice
        // and the padding must not show in the length.
        var quiet = RoundTrip(new short[3 * QoaFormatLength + 7]);
        Assert.True(Signals.PeakError(new short[quiet.Length], quiet) <= 2, "silence decodes within 2 steps of 0");

        var click = Signals.Click(3 * QoaFormatLength, 1000, short.MinValue);
        var decoded = RoundTrip(click);
        // a frame after the click the predictor must have settled back to near silence
        int tail = 0;
        // The cast to int comes first because Math.Abs on a short throws for -32768.
        for (int i = 1000 + QoaFormatLength; i < decoded.Length; i++) tail = Math.Max(tail, Math.Abs((int)decoded[i]));
        Assert.True(tail <= 16, $"the click still rings at {tail} a frame later");
    }

    [Fact]
    public void Floats_beyond_full_scale_are_clipped_not_wrapped()
    {
        var loud = new float[Signals.Rate / 2];
        // Peaks at 1.6 times full scale. Without clipping, 1.6 × 32767 is about 52427, which would
        // wrap to about -13109 as a short and ruin the ratio below.
        for (int i = 0; i < loud.Length; i++) loud[i] = 1.6f * MathF.Sin(2 * MathF.PI * 220 * i / Signals.Rate);
        var clipped = new short[loud.Length];
        for (int i = 0; i < loud.Length; i++) clipped[i] = (short)MathF.Round(Math.Clamp(loud[i], -1f, 1f) * 32767f);

        var decoded = QoaDecoder.Decode(QoaEncoder.Encode(loud, Signals.Rate)).Samples;
        Assert.True(Signals.Snr(clipped, decoded) > 30, $"{Signals.Snr(clipped, decoded):F1} dB against the clipped input");
    }

    /// <summary>
    /// Lengths are per channel and sit around the format's edges: a slice holds 20 samples and a
    /// frame 256 slices, or 5120. So 19 and 21 straddle a slice, 5119 to 5121 a frame, and 3 * 5120
    /// + 41 ends one sample into the third slice of a fourth frame.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(19, 1)]
    [InlineData(21, 2)]
    [InlineData(5119, 1)]
    [InlineData(5120, 2)]
    [InlineData(5121, 1)]
    [InlineData(3 * 5120 + 41, 2)]
    public void Any_length_and_channel_count_round_trips_with_its_length(int length, int channels)
    {
        // In stereo the second channel is a 660 Hz tone against 330 Hz in the first, so swapped or
        // mixed channels fail the checks below.
        var samples = Signals.Sine(length, 330, 6000, channels);
        var bytes = QoaEncoder.Encode(samples, Signals.Rate, channels);
        var info = QoaDecoder.ReadInfo(bytes);
        Assert.Equal((channels, Signals.Rate, length), (info.Channels, info.SampleRate, info.SamplesPerChannel));
        Assert.Equal((double)length / Signals.Rate, AudioProbe.Length(bytes, ".qoa"), 9);

        var decoded = RoundTrip(samples, channels);
        // the channels stay apart: each is close to its own source, not to the other's
        for (int c = 0; c < channels; c++)
        {
            var source = Channel(samples, channels, c);
            var back = Channel(decoded, channels, c);
            // Under 40 samples the ratio is not tested, as the predictor has had little time to
            // adapt; the peak error below still bounds those cases.
            Assert.True(length < 40 || Signals.Snr(source, back) > 35, $"channel {c}: {Signals.Snr(source, back):F1} dB");
            Assert.True(Signals.PeakError(source, back) < 1500, $"channel {c}: peak error {Signals.PeakError(source, back)}");
        }
    }

    [Fact]
    public void The_size_is_3_point_2_bits_a_sample_plus_headers()
    {
        var bytes = QoaEncoder.Encode(Signals.Sine(10 * 5120, 440), Signals.Rate);
        // An 8-byte file header, then ten frames of 8 header bytes, 16 bytes of predictor state
        // for the one channel and 256 slices of 8 bytes: 8 + 10 × 2072 = 20728. A slice packs 20
        // samples in 64 bits, hence 3.2 bits each.
        Assert.Equal(8 + 10 * (8 + 16 + 256 * 8), bytes.Length);
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_damaged_file_is_refused_with_a_plain_message(string what, byte[] bytes, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => QoaDecoder.Decode(bytes));
        Assert.Contains(message, e.Message);
        // Loading the same bytes as a clip must fail with the same exception type, not wrap it or
        // return a clip.
        Assert.Throws<InvalidDataException>(() => AudioClip.FromBytes(what, bytes, ".qoa"));
    }

    public static TheoryData<string, byte[], string> BrokenFiles()
    {
        // Two full frames and a third of 100 samples, so there is a later frame to contradict the
        // first and a short one at the end.
        var good = QoaEncoder.Encode(Signals.Sine(2 * 5120 + 100, 440), Signals.Rate);
        // Offset of the second frame's header, 2080: the file header plus one full mono frame.
        int second = 8 + 8 + 16 + 256 * 8;
        // Each case changes its own clone, so the damage does not add up. Offsets are big-endian
        // fields: samples per channel at 4, then in the first frame header the channel count at 8,
        // sample rate at 9 (3 bytes), frame samples at 12 and frame size in bytes at 14.
        byte[] With(Action<byte[]> change) { var b = (byte[])good.Clone(); change(b); return b; }
        return new()
        {
            { "empty", [], "not a QOA file" },
            { "another format", "RIFF\0\0\0\0WAVE"u8.ToArray(), "not a QOA file" },
            { "the file header only", good[..8], "truncated" },
            { "cut inside the first frame", good[..100], "truncated" },
            { "cut inside the last slice", good[..^3], "truncated" },
            { "no samples declared", With(b => BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(4), 0)), "no samples" },
            { "more samples declared than held", With(b => BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(4), 3 * 5120 + 100)), "frame 2" },
            { "no channels", With(b => b[8] = 0), "0 channels" },
            { "a sample rate of 0", With(b => b.AsSpan(9, 3).Clear()), "sample rate of 0" },
            { "a second frame in stereo", With(b => b[second] = 2), "changes the format" },
            { "a frame longer than a frame can be", With(b => BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(12), 5121)), "5121 samples" },
            { "a frame size that does not add up", With(b => BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(14), 100)), "100 bytes" },
        };
    }

    [Fact]
    public void Random_damage_never_fails_any_other_way()
    {
        // The fixed seed below makes a failing trial repeatable. In stereo the headers and
        // predictor state fill the first 8 + 8 + 32 = 48 bytes, where about two thirds of the hits
        // are aimed.
        var good = QoaEncoder.Encode(Signals.Sine(5120 + 300, 440, 6000, 2), Signals.Rate, 2);
        var random = new Random(3);
        for (int trial = 0; trial < 500; trial++)
        {
            var bytes = (byte[])good.Clone();
            // the headers are where damage can mislead a reader; residual bits are all valid audio
            int at = random.Next(3) == 0 ? random.Next(bytes.Length) : random.Next(8 + 8 + 32);
            bytes[at] = (byte)random.Next(256);
            // About one trial in four is also cut short, possibly to nothing. A decode that
            // succeeds is fine too, since the new byte may be harmless or equal to the old one.
            int keep = random.Next(4) == 0 ? random.Next(bytes.Length) : bytes.Length;
            try { QoaDecoder.Decode(bytes.AsSpan(0, keep)); }
            catch (InvalidDataException) { }
        }
    }

    [Fact]
    public void Bad_arguments_to_the_encoder_are_refused()
    {
        Assert.Throws<ArgumentException>(() => QoaEncoder.Encode(ReadOnlySpan<short>.Empty, Signals.Rate));
        Assert.Throws<ArgumentException>(() => QoaEncoder.Encode(new short[3], Signals.Rate, channels: 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => QoaEncoder.Encode(new short[3], 0));
        // Nine samples divide evenly by nine channels, so only the channel count can be the reason
        // for refusal. Assert.Throws wants the exact exception type.
        Assert.Throws<ArgumentOutOfRangeException>(() => QoaEncoder.Encode(new short[9], Signals.Rate, channels: 9));
    }

    private const int QoaFormatLength = 5120;

    private static short[] Channel(short[] interleaved, int channels, int c)
    {
        // The length must be a multiple of channels; sample i of channel c sits at i * channels +
        // c.
        var one = new short[interleaved.Length / channels];
        for (int i = 0; i < one.Length; i++) one[i] = interleaved[i * channels + c];
        return one;
    }
}
