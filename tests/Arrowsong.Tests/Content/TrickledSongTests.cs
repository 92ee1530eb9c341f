using System.Diagnostics;
using System.IO.Compression;
using Arrowsong.Content;
using Arrowsong.Content.Bundles;
using Arrowsong.Match;
using Arrowsong.Tests.Match;
using static Arrowsong.Tests.Content.ContentRig;

namespace Arrowsong.Tests.Content;

/// <summary>
/// A song whose 10 MB music bundle comes from a host that sends it a few KiB at a time and stops mid-body until
/// the test lets it go: the frame loop must never wait for it.
/// </summary>
public sealed class TrickledSongTests
{
    private const int BundleBytes = 10 * 1024 * 1024;
    private const int Chunk = 4 * 1024;
    private const int HoldAt = 1024 * 1024;

    //  request ─ 1 MiB ─┤ held: frames run, the loading popup stays up ├─ release (or Back) ─ rest ─ song starts
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void While_the_host_holds_the_body_frames_go_on_and_then_the_song_starts_or_Back_leaves(bool back)
    {
        using var content = new ContentRig();
        byte[] bundle = NoiseMusicBundle();
        content.AddBundle(MusicKey, "audio", MusicPath, "music.wav", bundle);
        var release = new TaskCompletionSource();
        using var host = new ScriptedHost(path => path == "/" + MusicPath
            ? new ScriptedHost.Held(bundle, Chunk, HoldAt, release.Task)
            : ScriptedHost.Ok(File.ReadAllBytes(Path.Combine(content.ContentRoot, path.TrimStart('/')))));

        using var rig = new MatchRig(Chart());
        ContentSystem.Start(new ContentSettings(host.BaseUrl) { CacheFolder = content.CacheFolder });
        rig.Song.music = new ContentReference(MusicKey);
        // the rig steps up to 20 s of frames waiting for the song to load; the held body keeps it loading
        rig.Start(waitForMusic: false);
        Assert.True(SpinWait.SpinUntil(() => host.HeldBytesSent >= HoldAt, TimeSpan.FromSeconds(10)), "the transfer never reached the hold");

        int before = rig.Frame;
        var real = Stopwatch.StartNew();
        while (real.Elapsed < TimeSpan.FromSeconds(0.5)) Step(rig);
        Assert.True(rig.Frame - before > 100, $"only {rig.Frame - before} frames ran while the body was held");
        Assert.False(rig.Game.IsSongLoaded);
        Assert.NotNull(rig.Popup<Loading>());
        Assert.InRange(host.HeldBytesSent, HoldAt, bundle.Length - 1);

        if (back)
        {
            rig.Popup<Loading>()!.backButton!.Click();
            Assert.True(Pump(rig, () => rig.InMenu), "Back did not leave for the menu");
            Assert.True(rig.G.Log.Contains("cancelled by the player"));
            Assert.False(rig.G.Log.Contains("could not be played"));
            release.SetResult();
            return;
        }
        release.SetResult();
        Assert.True(Pump(rig, () => rig.Game.isPlay, seconds: 30), "the song did not start after the body came");
        Assert.Equal(bundle.Length, host.HeldBytesSent);
        Assert.Null(rig.Popup<Loading>());
    }

    private static void Step(MatchRig rig)
    {
        rig.Frames(1);
        Thread.Sleep(1);
    }

    private static bool Pump(MatchRig rig, Func<bool> until, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!until())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Step(rig);
        }
        return true;
    }

    private static string Chart() => Rhythm.ChartText.Chart(Rhythm.ChartText.Section(true, "[4000, 0, 0]"));

    // noise does not compress: the stored bundle is as large as its WAV
    private static byte[] NoiseMusicBundle()
    {
        const int headerBytes = 44;
        const int entryOverhead = 200;
        var wav = TinyWav((BundleBytes - headerBytes - entryOverhead) / 2);
        new Random(7).NextBytes(wav.AsSpan(headerBytes));
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        using (var s = zip.CreateEntry("music.wav", CompressionLevel.NoCompression).Open())
            s.Write(wav);
        var bytes = ms.ToArray();
        Assert.InRange(bytes.Length, BundleBytes - 1024, BundleBytes + 1024);
        return bytes;
    }
}
