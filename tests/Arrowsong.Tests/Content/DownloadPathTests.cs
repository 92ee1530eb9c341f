/*
 * Takes the content system from its start to a checked file on disk, over HTTP and from a local
 * folder. Most tests fill a ContentRig with a song, serve or open its content root, start a
 * GameTest on the rig's data path and then ContentSystem, and pump the game until the download
 * handles are done. They then compare the cache folder, the error or the log with what the rig
 * holds. The redirect rule and the full disk are tested directly on HttpFetch, without a game.
 */
using Arrowsong.Content;
using Arrowsong.Content.Bundles;
using Arrowsong.Content.Host;
using static Arrowsong.Tests.Content.ContentRig;

namespace Arrowsong.Tests.Content;

/// <summary>The whole download path against real static hosts, a local folder read in place, and the disk's faults.</summary>
public sealed class DownloadPathTests
{
    private static readonly ContentReference Music = new(MusicKey);
    private static readonly ContentReference Stage = new(StageKey);

    /// <summary>
    /// Holds each kind of host to the same checks: both handles run at once, the cached bundle must
    /// equal the rig's bytes under the same relative path, and the clip must then load.
    /// </summary>
    private static void DownloadsBoth(ContentRig rig, string remoteRoot)
    {
        using var g = new GameTest(dataPath: rig.DataPath);
        var content = ContentSystem.Start(new ContentSettings(remoteRoot) { Timeout = TimeSpan.FromSeconds(10) });
        var music = content.DownloadDependencies(Music);
        var stage = content.DownloadDependencies(Stage);
        Assert.True(Pump(g, () => music.IsDone && stage.IsDone), "the downloads did not finish");
        Assert.True(music.Succeeded && stage.Succeeded, music.Error ?? stage.Error);
        Assert.Equal(rig.Bytes(MusicPath), File.ReadAllBytes(Path.Combine(rig.CacheFolder, MusicPath)));
        Assert.NotNull(content.LoadAudioClip(Music).WaitForCompletion());
    }

    [Fact]
    public void Downloads_from_the_Kestrel_host()
    {
        using var rig = new ContentRig().WithSong();
        using var host = ContentHost.Start(rig.ContentRoot);
        DownloadsBoth(rig, host.BaseUrl);
    }

    [PythonFact]
    public void Downloads_from_a_plain_static_file_server()
    {
        using var rig = new ContentRig().WithSong();
        using var server = PythonHttpServer.Start(rig.ContentRoot);
        DownloadsBoth(rig, server.BaseUrl);
    }

    [Fact]
    public void A_redirect_on_the_same_host_is_followed()
    {
        using var rig = new ContentRig().WithSong();
        // A request for "/catalog.json" is sent on to "/moved/catalog.json"; cutting the seven
        // characters of "/moved/" leaves "catalog.json". The leading slash has to go too, since
        // Path.Combine drops the content root when its second argument is rooted.
        using var host = new ScriptedHost(path => path.StartsWith("/moved/")
            ? ScriptedHost.Ok(File.ReadAllBytes(Path.Combine(rig.ContentRoot, path["/moved/".Length..])))
            : new ScriptedHost.Redirect("/moved" + path));
        DownloadsBoth(rig, host.BaseUrl);
        Assert.Contains("/moved/" + MusicPath, host.Requests);
    }

    /// <summary>
    /// The cases pin host, port and scheme together: letter case is ignored, http to https passes
    /// although the default port moves from 80 to 443, while 8080 to 9090 on one host name does
    /// not.
    /// </summary>
    [Theory]
    [InlineData("http://a.test/x", "http://A.test/y", true)]
    [InlineData("http://a.test/x", "https://a.test/y", true)]    // an upgrade to the same host
    [InlineData("https://a.test/x", "http://a.test/y", false)]   // never a downgrade
    [InlineData("http://a.test:8080/x", "http://a.test:9090/y", false)]
    [InlineData("http://a.test/x", "http://cdn.a.test/y", false)]
    [InlineData("http://a.test/x", "ftp://a.test/y", false)]
    public void Only_the_same_host_counts_for_a_redirect(string from, string to, bool same) =>
        Assert.Equal(same, HttpFetch.IsSameHost(new Uri(from), new Uri(to)));

    [Fact]
    public async Task A_full_disk_is_named_as_such()
    {
        using var rig = new ContentRig().WithSong();
        using var host = ContentHost.Start(rig.ContentRoot);
        using var http = HttpFetch.CreateClient();
        var limits = new FetchLimits(TimeSpan.FromSeconds(5), 1024, TimeSpan.FromSeconds(30));

        // The host serves the real bundle, so the failure comes from the destination; GetAsync has
        // to turn its IOException into a ContentException that carries the cause.
        var e = await Assert.ThrowsAsync<ContentException>(() => HttpFetch.GetAsync(http, new Uri(host.BaseUrl + MusicPath),
            new FullDisk(), new DownloadProgress(), limits, null, 1 << 20, null, CancellationToken.None));

        Assert.Equal(DownloadFailure.DiskFull, e.Cause);
        Assert.Equal("Fail to download \"Song\": the disk is full", Arrowsong.Content.Level.LevelManager.Notice("Song", e.Cause));
    }

    [Fact]
    public void Unfinished_downloads_of_an_earlier_run_are_swept_at_start()
    {
        using var rig = new ContentRig().WithSong();
        string folder = Path.Combine(rig.CacheFolder, "Music");
        Directory.CreateDirectory(folder);
        // The name is asked of AtomicFile, so the leftover follows its naming rule instead of a
        // copy of that rule here.
        string leftover = AtomicFile.TempPathFor(Path.Combine(folder, "forest-run.zip"));
        File.WriteAllText(leftover, "half");
        File.WriteAllText(Path.Combine(folder, "notes.part"), "not ours: no leading dot");

        using var g = new GameTest(dataPath: rig.DataPath);
        // No host is started for this address and nothing is pumped afterwards, so the sweep must
        // be complete by the time Start returns.
        ContentSystem.Start(new ContentSettings("http://127.0.0.1:9/"));

        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(Path.Combine(folder, "notes.part")));
        // The count of one also shows that notes.part was not taken for a leftover.
        Assert.True(g.Log.Contains("removed 1 unfinished download"));
    }

    [Fact]
    public void The_local_folder_is_read_in_place_checked_once_and_remembered_across_runs()
    {
        using var rig = new ContentRig().WithSong();
        string bundle = Path.Combine(rig.ContentRoot, MusicPath);

        // Each call stands for one run of the game: the GameTest is disposed on return, and the
        // next call starts a new one on the same data path. The handle is still read after that.
        ContentOperation Run(bool play = false)
        {
            using var g = new GameTest(dataPath: rig.DataPath);
            var content = ContentSystem.Start(ContentSettings.InPlace(rig.ContentRoot));
            Assert.True(content.IsLocal);
            var op = content.DownloadDependencies(Music);
            Assert.True(Pump(g, () => op.IsDone));
            if (play) Assert.NotNull(content.LoadAudioClip(Music).WaitForCompletion());
            return op;
        }

        Assert.True(Run(play: true).Succeeded);
        Assert.DoesNotContain(FilesUnder(rig.CacheFolder), f => f.EndsWith(".zip")); // no second copy

        // same length and time stamp: trusted without hashing again (the bytes are not read until played)
        var written = File.GetLastWriteTimeUtc(bundle);
        byte[] good = File.ReadAllBytes(bundle);
        byte[] flipped = (byte[])good.Clone();
        // XOR with 0xFF inverts all eight bits, so 0x00 becomes 0xFF: the content surely differs
        // while the length stays the same.
        flipped[^1] ^= 0xFF;
        File.WriteAllBytes(bundle, flipped);
        // Has to follow the write, which gives the file a new time stamp.
        File.SetLastWriteTimeUtc(bundle, written);
        var trusted = Run();
        Assert.True(trusted.Succeeded, trusted.Error);

        // a changed time stamp is checked again, and a mismatch is corrupt content, not a reason to download
        File.SetLastWriteTimeUtc(bundle, written.AddMinutes(1));
        // The file still holds the flipped byte; since the run that succeeded, only the time stamp
        // has moved.
        var refused = Run();
        Assert.False(refused.Succeeded);
        Assert.Equal(DownloadFailure.Corrupt, refused.Failure);
        Assert.Contains("content build", refused.Error);
    }

    [Fact]
    public void Cancelling_one_of_two_handles_on_a_bundle_keeps_the_transfer_for_the_other()
    {
        using var rig = new ContentRig().WithSong();
        byte[] bundle = rig.Bytes(MusicPath);
        byte[] catalogue = File.ReadAllBytes(Path.Combine(rig.ContentRoot, "catalog.json"));
        // Sends the bundle in about ten chunks 30 ms apart, roughly 300 ms in all, which leaves
        // time to cancel during the transfer. Math.Max keeps the chunk at one byte or more: for a
        // bundle under ten bytes the division gives 0, and the host's loop would never advance.
        using var host = new ScriptedHost(path => path == "/catalog.json"
            ? ScriptedHost.Ok(catalogue)
            : new ScriptedHost.Trickle(bundle, Math.Max(1, bundle.Length / 10), TimeSpan.FromMilliseconds(30)));
        using var g = new GameTest(dataPath: rig.DataPath);
        var content = ContentSystem.Start(new ContentSettings(host.BaseUrl) { MinBytesPerSecond = 0 });
        var first = content.DownloadDependencies(Music);
        var second = content.DownloadDependencies(Music);
        // The catalogue is one request, so a second means that the bundle has been asked for;
        // cancelling sooner would not test a running transfer.
        Assert.True(Pump(g, () => host.Requests.Length >= 2));

        content.Cancel(first);

        // Read without pumping in between: the cancelled handle must show its failure as soon as
        // Cancel returns.
        Assert.Equal(DownloadFailure.Cancelled, first.Failure);
        Assert.True(Pump(g, () => second.IsDone));
        Assert.True(second.Succeeded, second.Error);
        Assert.Equal(bundle, File.ReadAllBytes(Path.Combine(rig.CacheFolder, MusicPath)));
    }

    /// <summary>A destination that fails as a full disk does on its first write.</summary>
    private sealed class FullDisk : MemoryStream
    {
        /// <summary>
        /// Only this overload fails, so the code under test must write through it; the others still
        /// store into memory. The error comes back inside the ValueTask and surfaces when that is
        /// awaited. The 28 becomes the exception's HResult and is the Linux error number for the
        /// condition in the message.
        /// </summary>
        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken ct = default) =>
            ValueTask.FromException(new IOException("No space left on device", 28));
    }
}
