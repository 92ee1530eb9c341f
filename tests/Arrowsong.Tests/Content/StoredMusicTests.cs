/*
 * Checks the stored form of music at two levels. The first test encodes part of a generated song,
 * decodes it, and measures loss, size and repeatability. The second packs encoded samples into a
 * zip bundle and loads it through BundleArchive, once whole and once cut short.
 */
using System.IO.Compression;
using Arrowsong.Content;
using Arrowsong.Content.Bundles;
using Arrowsong.Content.Generator;
using Arrowsong.Content.Generator.Catalog;
using Arrowsong.Content.Generator.Music;
using Arrowsong.Engine.Audio;

namespace Arrowsong.Tests.Content;

/// <summary>The generator's music as it is stored: QOA, close to the synthesized source.</summary>
public sealed class StoredMusicTests
{
    [Fact]
    public void A_generated_song_survives_storage_within_a_floor()
    {
        var plan = CatalogPlanner.Plan(ContentBuildOptions.DefaultSeed).Songs.First(p => p.NameJson == "morning-drill");
        // The excerpt starts at the midpoint, so the render needs at least forty seconds' worth of
        // samples, or AsSpan throws.
        var pcm = Synthesizer.Render(PlannedSong.Create(plan).Score, plan.Seed);
        // twenty seconds from the middle, where every part plays
        var excerpt = pcm.AsSpan(pcm.Length / 2, 20 * Score.SampleRate);
        var stored = QoaEncoder.Encode(excerpt, Score.SampleRate);
        var back = QoaDecoder.Decode(stored).Samples;

        double signal = 0, noise = 0;
        for (int i = 0; i < excerpt.Length; i++)
        {
            // Brings the source to the decoder's 16-bit scale: 0.5 becomes 16384. Rounding here
            // keeps that step out of the measured noise.
            double x = MathF.Round(Math.Clamp(excerpt[i], -1f, 1f) * 32767f), e = x - back[i];
            signal += x * x;
            noise += e * e;
        }
        // Ratio of energies in decibels; 27 dB means the signal holds about 500 times the energy
        // of the error.
        double snr = 10 * Math.Log10(signal / noise);
        Assert.True(snr > 27, $"the stored music is {snr:F1} dB from its source");
        // QOA packs 20 samples into 8 bytes, against 40 bytes as 16-bit PCM, which gives 0.20;
        // headers add slightly to that.
        Assert.InRange(stored.Length, 0.19 * 2 * excerpt.Length, 0.21 * 2 * excerpt.Length); // a fifth of 16-bit PCM
        Assert.True(QoaEncoder.Encode(excerpt, Score.SampleRate).AsSpan().SequenceEqual(stored), "the encoder is deterministic");
    }

    [Fact]
    public void A_music_bundle_is_read_as_qoa_and_a_cut_one_says_why_it_fails()
    {
        // A QOA frame holds up to 5120 samples per channel, so this makes three full frames and a
        // last one of 11, shorter than a single 20-sample slice. The exact length check below
        // would catch padding.
        var samples = new float[3 * 5120 + 11];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.4f * MathF.Sin(i * 0.05f);
        var qoa = QoaEncoder.Encode(samples, Score.SampleRate);
        string folder = Path.Combine(Path.GetTempPath(), "arrowsong-qoa-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The music is cut before it is zipped, so the archive itself is valid and the failure
            // has to come from reading the QOA data.
            string whole = Bundle(folder, "whole.zip", qoa), cut = Bundle(folder, "cut.zip", qoa[..(qoa.Length / 2)]);
            var clip = BundleArchive.LoadObject<AudioClip>(whole, "music")!;
            Assert.Equal(".qoa", clip.Format);
            Assert.Equal((double)samples.Length / Score.SampleRate, clip.LengthSeconds, 9);

            var e = Assert.Throws<ContentException>(() => BundleArchive.LoadObject<AudioClip>(cut, "music"));
            Assert.Contains("'music.qoa'", e.Message);
            Assert.Contains("truncated", e.Message);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    private static string Bundle(string folder, string name, byte[] music)
    {
        string path = Path.Combine(folder, name);
        // Disposal runs in reverse order: the entry closes first, then the archive writes its
        // directory, so the caller gets the path of a finished file.
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        using var entry = zip.CreateEntry(SongBuilder.MusicEntry).Open();
        entry.Write(music);
        return path;
    }
}
