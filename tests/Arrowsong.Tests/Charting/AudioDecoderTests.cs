/*
 * Builds WAV files byte by byte from a known sine, decodes them, and compares the result with
 * values worked out from the same sine. Wav writes the channels and Mixed gives the mono mean
 * expected of them, so the two must keep the same rule for the second channel. DecodeFile is also
 * compared with Decode on the same bytes, which must agree exactly. The Vorbis test needs a
 * recording on the machine and is skipped where there is none.
 */
using System.Buffers.Binary;
using Arrowsong.Charting;
using Arrowsong.Tests.Catalogue;

namespace Arrowsong.Tests.Charting;

/// <summary>Decoding in blocks: a WAV file read from disk a block at a time, a Vorbis stream in stretches on several
/// threads, both giving the samples a decode of the whole gives.</summary>
public sealed class AudioDecoderTests
{
    /// <summary>
    /// Format 1 is integer PCM and 3 is floating point. The rows cover each sample width the writer
    /// knows, mono and stereo, rates on both sides of the halving limit, and one extensible header.
    /// </summary>
    [Theory]
    [InlineData(1, 16, 1, 22050, false)]
    [InlineData(1, 8, 2, 22050, false)]
    [InlineData(1, 24, 2, 44100, false)]
    [InlineData(1, 32, 1, 48000, true)]
    [InlineData(3, 32, 2, 44100, false)]
    public void A_wav_file_read_in_blocks_gives_its_samples_mixed_and_reduced(int format, int bits, int channels, int rate, bool extensible)
    {
        using var data = new TestFolder();
        // a left channel that climbs and a right one that falls: their mean is known at every frame
        int frames = 3 * rate + 7;
        var left = new float[frames];
        // A 440 Hz sine peaking at 0.5, well below full scale so that no width clips it.
        for (int i = 0; i < frames; i++) left[i] = (float)(0.5 * Math.Sin(2 * Math.PI * 440 * i / rate));
        string path = data.Write("music.wav", Wav(left, channels, rate, format, bits, extensible));

        var fromFile = AudioDecoder.DecodeFile(path, 1 << 30);
        var fromBytes = AudioDecoder.Decode(File.ReadAllBytes(path));

        int factor = rate / fromFile.SampleRate;
        Assert.Equal(rate > 24000 ? 2 : 1, factor);
        // Integer division drops a frame without a partner: at 44100 Hz there are 132307 frames,
        // which give 66153 samples.
        Assert.Equal(frames / factor, fromFile.Samples.Length);
        Assert.Equal(fromBytes.Samples, fromFile.Samples);
        // An 8-bit sample can only be right to about one step, 2/256 or 0.0078; the wider formats
        // must come within 0.0001.
        double step = bits == 8 ? 2.0 / 256 : 1e-4;
        for (int i = 0; i < fromFile.Samples.Length; i += 997)
        {
            double expected = 0;
            // With factor 2 each output sample is the mean of two neighbouring frames, each
            // already mixed to mono.
            for (int k = 0; k < factor; k++) expected += Mixed(left, i * factor + k, channels);
            Assert.Equal(expected / factor, fromFile.Samples[i], step);
        }
    }

    [Fact]
    public void A_file_that_is_no_audio_or_holds_no_sound_says_so()
    {
        using var data = new TestFolder();
        string text = data.Write("notes.wav", "these are my notes");
        string empty = data.Write("empty.wav", Wav([], 1, 22050, 1, 16, false));

        Assert.Contains("not WAV, OGG or MP3", Assert.Throws<InvalidDataException>(() => AudioDecoder.DecodeFile(text, 1 << 20)).Message);
        Assert.Contains("no sound", Assert.Throws<InvalidDataException>(() => AudioDecoder.DecodeFile(empty, 1 << 20)).Message);
        // The text has 18 bytes and the limit is 4, so the size is refused before the content is
        // judged. Assert.Throws wants exactly IOException, not the InvalidDataException above.
        Assert.Throws<IOException>(() => AudioDecoder.DecodeFile(text, 4));
    }

    [SkippableRecordingFact]
    public void A_vorbis_stream_decoded_in_stretches_on_several_threads_gives_the_samples_of_one_pass()
    {
        var bytes = File.ReadAllBytes(RecordingTests.RecordingPath);

        var once = AudioDecoder.Ogg(bytes, parallel: false);
        var stretches = AudioDecoder.Ogg(bytes, parallel: true);

        // Guards the test itself: a shorter recording might fit in too few stretches to exercise
        // the joins between them.
        Assert.True(once.Seconds > 3 * AudioDecoder.OggBlockSeconds, "the recording is long enough for several stretches");
        Assert.Equal(once.SampleRate, stretches.SampleRate);
        Assert.Equal(once.Samples, stretches.Samples);
    }

    /// <summary>
    /// The second channel is minus half the first, so the stereo mean is a quarter of it: 0.4 and
    /// -0.2 give 0.1. A decoder that took only one channel would be far off.
    /// </summary>
    private static double Mixed(float[] left, int frame, int channels) => channels == 1 ? left[frame] : (left[frame] - left[frame] * 0.5) / 2;

    /// <summary>A WAV file with a LIST chunk of odd length before the sound, as tagging tools write them.</summary>
    private static byte[] Wav(float[] left, int channels, int rate, int format, int bits, bool extensible)
    {
        int width = bits / 8, frame = width * channels;
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        w.Write("RIFF"u8);
        // The RIFF size is not known yet; it is filled in at the end, once the length is.
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(extensible ? 40 : 16);
        w.Write((short)(extensible ? 0xFFFE : format));
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * frame);
        w.Write((short)frame);
        w.Write((short)bits);
        // The extension is 22 bytes (2 + 4 + 2 + 14), which with its own length field brings the
        // 16-byte header to 40. The tag 0xFFFE only announces it; the real format stands in the
        // first two bytes of the last 16.
        if (extensible)
        {
            w.Write((short)22);
            w.Write((short)bits);
            w.Write(0);
            w.Write((short)format);
            w.Write(new byte[14]);
        }
        w.Write("LIST"u8);
        // The length says 5 while 6 bytes follow: RIFF pads odd chunks to an even length without
        // counting the pad. A reader that forgets this looks for "data" one byte too early.
        w.Write(5);
        w.Write("INFOx"u8);
        w.Write((byte)0);
        w.Write("data"u8);
        w.Write(left.Length * frame);
        var sample = new byte[4];
        foreach (float l in left)
            for (int c = 0; c < channels; c++)
            {
                float v = c == 0 ? l : -l * 0.5f;
                switch (bits)
                {
                    // 8-bit WAV samples are unsigned around 128, so 0 is stored as 128 and 0.5 as
                    // 192.
                    case 8: w.Write((byte)Math.Clamp(Math.Round(v * 128 + 128), 0, 255)); break;
                    case 16: w.Write((short)Math.Round(v * 32767)); break;
                    case 24:
                        // The value is written as a 32-bit number and its low three bytes are
                        // kept; in little-endian order these come first and still carry the sign.
                        BinaryPrimitives.WriteInt32LittleEndian(sample, (int)Math.Round(v * 8388607));
                        w.Write(sample, 0, 3);
                        break;
                    default:
                        if (format == 3) w.Write(v); else w.Write((int)Math.Round(v * 2147483647.0));
                        break;
                }
            }
        w.Flush();
        var bytes = s.ToArray();
        // The size at offset 4 leaves out the 8 bytes of the "RIFF" tag and the size field itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    private sealed class SkippableRecordingFactAttribute : FactAttribute
    {
        public SkippableRecordingFactAttribute()
        {
            // Skip is set while the attribute is constructed, so a missing recording shows as a
            // skipped test with the reason and not as a failure.
            if (!File.Exists(RecordingTests.RecordingPath)) Skip = $"no recording at {RecordingTests.RecordingPath} (apt-get install pushover-data to include it)";
        }
    }
}
