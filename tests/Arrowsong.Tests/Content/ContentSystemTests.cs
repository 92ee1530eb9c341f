/*
 * Tests the content system end to end: bundles are fetched over loopback HTTP into a cache folder,
 * checked against the catalogue, and opened as audio clips or stages. A test fills a ContentRig's
 * folders, creates a GameTest on the rig's data folder, and only then starts the content system,
 * whose cache lands under that folder. Transfers run on other threads while handles change in game
 * frames, so a test steps frames through Done or Pump before judging an unfinished handle. Answers
 * come from a ContentHost over the rig's files, or from a ScriptedHost where the server must
 * misbehave.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Arrowsong.Content;
using Arrowsong.Content.Bundles;
using Arrowsong.Content.Host;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using static Arrowsong.Tests.Content.ContentRig;

namespace Arrowsong.Tests.Content;

public sealed class ContentSystemTests
{
    /// <summary>
    /// WithSong puts these two keys in the catalogue; on a bare rig they are unknown until the test
    /// adds an item itself.
    /// </summary>
    private static readonly ContentReference Music = new(MusicKey);
    private static readonly ContentReference Stage = new(StageKey);

    /// <summary>
    /// Call this only after creating the GameTest. The default time-out of 5 s is below Pump's 10
    /// s, so one unanswered request ends as a failed handle with an Error instead of a bare "did
    /// not finish in time".
    /// </summary>
    private static ContentSystem StartContent(string remoteRoot, ContentRig rig, double timeoutSeconds = 5) =>
        ContentSystem.Start(new ContentSettings(remoteRoot) { Timeout = TimeSpan.FromSeconds(timeoutSeconds) });

    private static ContentHost Serve(ContentRig rig, ConcurrentQueue<string> requests)
    {
        var host = ContentHost.Start(rig.ContentRoot);
        // The host serves on other threads, hence the concurrent queue. Targets keep their leading
        // slash, as in "/catalog.json". Nobody knows the address until this method returns, so
        // subscribing after Start misses no request.
        host.RequestServed += r => requests.Enqueue(r.Target);
        return host;
    }

    /// <summary>
    /// Waits for the end of the operation, not for its success: a failed operation passes here too,
    /// so callers check Succeeded themselves.
    /// </summary>
    private static void Done(GameTest g, ContentOperation op) =>
        Assert.True(Pump(g, () => op.IsDone), $"'{op.Reference}' did not finish in time");

    /// <summary>A loopback address nothing listens on (the port was just taken and let go).</summary>
    private static string NobodyListening()
    {
        // Port 0 lets the system pick a free port.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        // Read before Stop, since only an active listener reports the port it was really given.
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    [Fact]
    public void A_full_download_then_a_second_run_fetches_only_the_catalogue()
    {
        using var rig = new ContentRig().WithSong();
        var requests = new ConcurrentQueue<string>();
        using var host = Serve(rig, requests);

        // The first run has a game of its own, disposed before the second run opens the same data
        // folder; only the files on disk carry over.
        using (var g = new GameTest(dataPath: rig.DataPath))
        {
            var content = StartContent(host.BaseUrl, rig);
            var music = content.DownloadDependencies(Music);
            var again = content.DownloadDependencies(Music); // asked twice at once: one transfer
            var stage = content.DownloadDependencies(Stage);

            // the transfers finish on other threads, but handles change only in a frame
            Assert.True(SpinWait.SpinUntil(() => requests.Count == 3, TimeSpan.FromSeconds(10)));
            // Gives the transfers time to finish after their requests were counted. No frame has
            // run yet, so the handle must still be at zero.
            Thread.Sleep(100);
            Assert.False(music.IsDone);
            Assert.Equal(0f, music.PercentComplete);

            var seen = new List<float>();
            // Pump evaluates the condition before each frame and once more when it holds, so the
            // list starts before the first frame and its last entry is the progress at completion.
            Assert.True(Pump(g, () => { seen.Add(music.PercentComplete); return music.IsDone && again.IsDone && stage.IsDone; }));
            Assert.True(music.Succeeded && again.Succeeded && stage.Succeeded, music.Error ?? stage.Error);
            Assert.Equal(1f, seen[^1]);
            Assert.Equal(seen.Order(), seen); // never goes back
            Assert.Equal(rig.Bytes(MusicPath), File.ReadAllBytes(Path.Combine(rig.CacheFolder, MusicPath)));

            // No frame is stepped here: WaitForCompletion has to finish the load by itself.
            var clip = content.LoadAudioClip(Music).WaitForCompletion();
            Assert.NotNull(clip);
            // TinyWav's 800 samples at 8000 a second last 0.1 s; the 3 is the number of decimal
            // places compared.
            Assert.Equal(0.1, clip!.LengthSeconds, 3);

            var built = content.InstantiateStage(Stage);
            Done(g, built);
            Assert.True(built.Succeeded, built.Error);
            Assert.Equal(StageKey, built.Result!.Name); // the default stage: an empty object named after the stage
            Assert.Contains(built.Result, g.Engine.Scenes.ActiveScene.GetRootGameObjects());
        }
        // Both sides are sorted because the two bundles may be asked for in either order. The
        // music path appears once although two handles wanted it, and loading the clip and the
        // stage added no request.
        Assert.Equal(new[] { "/catalog.json", "/" + MusicPath, "/" + StagePath }.Order(), requests.Order());

        // Without this the first run's three requests would still be in the queue and the final
        // check would fail.
        requests.Clear();
        using (var g = new GameTest(dataPath: rig.DataPath))
        {
            var content = StartContent(host.BaseUrl, rig);
            var music = content.DownloadDependencies(Music);
            var stage = content.DownloadDependencies(Stage);
            Assert.True(Pump(g, () => music.IsDone && stage.IsDone));
            Assert.True(music.Succeeded && stage.Succeeded);
            Assert.Equal(1f, music.PercentComplete);
            Assert.NotNull(content.LoadAudioClip(Music).WaitForCompletion());
        }
        Assert.Equal(["/catalog.json"], requests.ToArray());
    }

    /// <summary>
    /// NoCatalogue and NoServer fail before a bundle is requested; LongerThanCatalogue has no arm
    /// of its own in the host's script and is served by the last one. A new value would land there
    /// too unless it gets its own arm.
    /// </summary>
    public enum Fault { NotFound, ServerError, NeverAnswers, Truncated, WrongHash, LongerThanCatalogue, NoCatalogue, NoServer, Trickles, RedirectsElsewhere }

    /// <summary>
    /// Some expected texts quote limits set in the body: 0.3 s is Timeout and 0.5 s is SlowWindow,
    /// so a change there must be made here as well. NoCatalogue expects NotFound because the script
    /// answers the catalogue request with 404.
    /// </summary>
    [Theory]
    [InlineData(Fault.NotFound, "404", DownloadFailure.NotFound)]
    [InlineData(Fault.ServerError, "500", DownloadFailure.ServerError)]
    [InlineData(Fault.NeverAnswers, "did not answer within 0.3 s", DownloadFailure.NoConnection)]
    [InlineData(Fault.Truncated, "broke off", DownloadFailure.Interrupted)]
    [InlineData(Fault.WrongHash, "SHA-256", DownloadFailure.Corrupt)]
    [InlineData(Fault.LongerThanCatalogue, "expected", DownloadFailure.Corrupt)]
    [InlineData(Fault.NoCatalogue, "catalogue could not be fetched", DownloadFailure.NotFound)]
    [InlineData(Fault.NoServer, "could not reach the server", DownloadFailure.NoConnection)]
    [InlineData(Fault.Trickles, "slower than 1024 bytes a second for 0.5 s", DownloadFailure.TooSlow)]
    [InlineData(Fault.RedirectsElsewhere, "redirected to another host (http://content.invalid)", DownloadFailure.Redirected)]
    public void A_failed_download_names_its_cause_and_leaves_the_cache_clean(Fault fault, string reason, DownloadFailure cause)
    {
        using var rig = new ContentRig().WithSong();
        byte[] bundle = rig.Bytes(MusicPath);
        byte[] catalogue = File.ReadAllBytes(Path.Combine(rig.ContentRoot, "catalog.json"));
        byte[] tampered = (byte[])bundle.Clone();
        // Flips the bits of the last byte in a copy. The length still matches the catalogue, so
        // only the hash can tell the difference.
        tampered[^1] ^= 0xFF;
        // The arms are tried in order, so the guarded catalogue arm must precede the plain one.
        // Truncated declares the full length but sends half the bytes; the last arm sends the
        // whole bundle plus the five bytes of "extra", more than the catalogue's size.
        using var host = new ScriptedHost(path => path switch
        {
            "/catalog.json" when fault == Fault.NoCatalogue => new ScriptedHost.Status(404),
            "/catalog.json" => ScriptedHost.Ok(catalogue),
            _ => fault switch
            {
                Fault.NotFound => new ScriptedHost.Status(404),
                Fault.ServerError => new ScriptedHost.Status(500),
                Fault.NeverAnswers => new ScriptedHost.Silence(),
                Fault.Truncated => new ScriptedHost.Status(200, bundle[..(bundle.Length / 2)], DeclaredLength: bundle.Length),
                Fault.WrongHash => ScriptedHost.Ok(tampered),
                // about 100 bytes a second: alive (never idle for the 0.3 s time-out) but far too slow
                Fault.Trickles => new ScriptedHost.Trickle(bundle, 10, TimeSpan.FromMilliseconds(100)),
                Fault.RedirectsElsewhere => new ScriptedHost.Redirect("http://content.invalid/" + MusicPath),
                _ => ScriptedHost.Ok([.. bundle, .. "extra"u8]),
            },
        });
        using var g = new GameTest(dataPath: rig.DataPath);
        // NoServer ignores the scripted host and uses a closed port. The short limits make the
        // silent and the trickling server fail well within the 10 s that Done allows.
        var content = ContentSystem.Start(new ContentSettings(fault == Fault.NoServer ? NobodyListening() : host.BaseUrl)
        {
            Timeout = TimeSpan.FromSeconds(0.3),
            SlowWindow = TimeSpan.FromSeconds(0.5),
        });

        var op = content.DownloadDependencies(Music);
        Done(g, op);

        Assert.False(op.Succeeded);
        Assert.Contains(MusicKey, op.Error);
        Assert.Contains(reason, op.Error);
        Assert.Equal(cause, op.Failure);
        Assert.True(g.Log.Contains("Content: Could not download '" + MusicKey + "'", LogLevel.Error));
        Assert.False(content.IsLoadValid(Music));
        string[] left = FilesUnder(rig.CacheFolder);
        // The catalogue is saved only when it could be fetched. FilesUnder also lists temporary
        // files, so a partial bundle left behind would show up here.
        Assert.Equal(fault is Fault.NoCatalogue or Fault.NoServer ? [] : ["catalog.json"], left);
        Assert.True(g.Engine.IsRunning);
    }

    [Fact]
    public void Quitting_ends_open_handles_and_cancels_their_transfers()
    {
        using var rig = new ContentRig().WithSong();
        byte[] catalogue = File.ReadAllBytes(Path.Combine(rig.ContentRoot, "catalog.json"));
        using var host = new ScriptedHost(path => path == "/catalog.json" ? ScriptedHost.Ok(catalogue) : new ScriptedHost.Silence());
        // Declared outside the game's scope so that the handle can be examined after the game is
        // gone.
        ContentOperation op;
        using (var g = new GameTest(dataPath: rig.DataPath))
        {
            // With 60 s the time-out cannot be what ends the transfer; only quitting can.
            op = StartContent(host.BaseUrl, rig, timeoutSeconds: 60).DownloadDependencies(Music);
            // The two requests are the catalogue and the bundle, so at this point the bundle's
            // transfer is open and unanswered.
            Assert.True(Pump(g, () => host.Requests.Length == 2));
            g.Engine.RequestQuit();
            g.Frames(1);
        }
        Assert.True(op.IsDone);
        Assert.False(op.Succeeded);
        Assert.Contains("shut down", op.Error);
        Assert.Null(ContentSystem.Current);
        // The connection is closed and the temporary file removed on other threads, so both checks
        // poll for up to 5 s instead of looking once.
        Assert.True(SpinWait.SpinUntil(() => host.SilentConnectionsClosed == 1, TimeSpan.FromSeconds(5)), "the transfer went on");
        Assert.True(SpinWait.SpinUntil(() => FilesUnder(rig.CacheFolder).SequenceEqual(["catalog.json"]), TimeSpan.FromSeconds(5)),
            string.Join(", ", FilesUnder(rig.CacheFolder)));
    }

    /// <summary>
    /// Without a saved copy the first request has no catalogue at all; with one it falls back on a
    /// list that lacks the song. It fails either way, and neither outcome may stick.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_catalogue_that_could_not_be_fetched_is_fetched_again_on_the_next_request(bool copySaved)
    {
        using var rig = new ContentRig().WithSong();
        byte[] catalogue = File.ReadAllBytes(Path.Combine(rig.ContentRoot, "catalog.json"));
        if (copySaved)
        {
            // an earlier run's copy that knows nothing of the song: only the host's catalogue has it
            Directory.CreateDirectory(rig.CacheFolder);
            File.WriteAllText(Path.Combine(rig.CacheFolder, "catalog.json"), "{\"items\":{}}");
        }
        // Written by the test and read on the host's threads, hence the Volatile calls.
        bool hostDown = true;
        using var host = new ScriptedHost(path => path switch
        {
            "/catalog.json" when Volatile.Read(ref hostDown) => new ScriptedHost.Status(503),
            "/catalog.json" => ScriptedHost.Ok(catalogue),
            _ => ScriptedHost.Ok(rig.Bytes(MusicPath)),
        });
        using var g = new GameTest(dataPath: rig.DataPath);
        var content = StartContent(host.BaseUrl, rig);

        var first = content.DownloadDependencies(Music);
        Done(g, first);
        Assert.False(first.Succeeded);
        Volatile.Write(ref hostDown, false);
        var second = content.DownloadDependencies(Music);
        Done(g, second);

        Assert.True(second.Succeeded, second.Error);
        // The exact order shows that the first attempt stopped at the catalogue and the second
        // asked for it again before the bundle.
        Assert.Equal(["/catalog.json", "/catalog.json", "/" + MusicPath], host.Requests);
        Assert.True(content.IsPresent(Music));
        // The host's catalogue has replaced the older copy, byte for byte.
        Assert.Equal(catalogue, File.ReadAllBytes(Path.Combine(rig.CacheFolder, "catalog.json")));
    }

    [Fact]
    public void A_corrupt_bundle_in_the_cache_is_fetched_again()
    {
        using var rig = new ContentRig().WithSong();
        var requests = new ConcurrentQueue<string>();
        using var host = Serve(rig, requests);
        string saved = Path.Combine(rig.CacheFolder, MusicPath);
        Directory.CreateDirectory(Path.GetDirectoryName(saved)!);
        File.WriteAllBytes(saved, new byte[rig.Bytes(MusicPath).Length]); // right size, wrong bytes

        using var g = new GameTest(dataPath: rig.DataPath);
        var op = StartContent(host.BaseUrl, rig).DownloadDependencies(Music);
        Done(g, op);

        Assert.True(op.Succeeded, op.Error);
        Assert.Contains("/" + MusicPath, requests);
        Assert.Equal(rig.Bytes(MusicPath), File.ReadAllBytes(saved));
        Assert.True(g.Log.Contains("does not match the catalogue", LogLevel.Warning));
    }

    /// <summary>
    /// The first two paths resolve to escape.zip in the data folder, one level above the cache, and
    /// the third to the file system's root. The last looks harmless as text but passes through a
    /// link to another folder.
    /// </summary>
    [Theory]
    [InlineData("../escape.zip", false)]
    [InlineData("Music/../../escape.zip", false)]
    [InlineData("/escape.zip", false)]
    [InlineData("Linked/escape.zip", true)]
    public void A_catalogue_path_leading_out_of_the_cache_is_refused(string bundlePath, bool linkedFolder)
    {
        using var rig = new ContentRig();
        // The item is set directly because AddBundle would also write a file at this path, outside
        // the content folder.
        rig.Catalogue.Items[MusicKey] = new() { Type = "audio", Bundle = bundlePath, Size = 4, Sha256 = new string('0', 64), Entry = "music.wav" };
        rig.WriteCatalogue();
        string outside = Path.Combine(rig.Folder, "outside");
        Directory.CreateDirectory(outside);
        if (linkedFolder)
        {
            Directory.CreateDirectory(rig.CacheFolder);
            Directory.CreateSymbolicLink(Path.Combine(rig.CacheFolder, "Linked"), outside);
        }
        var requests = new ConcurrentQueue<string>();
        using var host = Serve(rig, requests);

        using var g = new GameTest(dataPath: rig.DataPath);
        var op = StartContent(host.BaseUrl, rig).DownloadDependencies(Music);
        Done(g, op);

        Assert.False(op.Succeeded);
        Assert.Contains("refused", op.Error);
        // The refusal comes before the bundle is requested, not after its download.
        Assert.Equal(["/catalog.json"], requests.ToArray());
        Assert.Empty(FilesUnder(outside));
        Assert.False(File.Exists(Path.Combine(rig.Folder, "escape.zip")));
        Assert.False(File.Exists(Path.Combine(rig.DataPath, "escape.zip")));
    }

    [Fact]
    public void Offline_the_saved_catalogue_and_the_verified_cache_still_play()
    {
        using var rig = new ContentRig().WithSong();
        var requests = new ConcurrentQueue<string>();
        // Fills the cache and saves the catalogue; the game and then the host are disposed before
        // the offline run starts.
        using (var host = Serve(rig, requests))
        using (var g = new GameTest(dataPath: rig.DataPath))
            Done(g, StartContent(host.BaseUrl, rig).DownloadDependencies(Music));

        using (var g = new GameTest(dataPath: rig.DataPath))
        {
            var content = StartContent(NobodyListening(), rig);
            var op = content.DownloadDependencies(Music);
            Done(g, op);
            Assert.True(op.Succeeded, op.Error);
            Assert.True(g.Log.Contains("using the copy saved", LogLevel.Warning));
            Assert.NotNull(content.LoadAudioClip(Music).WaitForCompletion());

            var missing = content.DownloadDependencies(Stage); // in the catalogue, never downloaded: needs the host
            Done(g, missing);
            Assert.False(missing.Succeeded);
            Assert.Contains("could not reach the server", missing.Error);
        }
    }

    [Fact]
    public void Releasing_one_handle_keeps_what_another_holds()
    {
        using var rig = new ContentRig().WithSong();
        using var host = ContentHost.Start(rig.ContentRoot);
        using var g = new GameTest(dataPath: rig.DataPath);
        var content = StartContent(host.BaseUrl, rig);
        Assert.False(content.IsLoadValid(Music));

        var first = content.LoadAudioClip(Music);
        Assert.True(content.IsLoadValid(Music)); // held from the request on
        var clip = first.WaitForCompletion();
        var second = content.LoadAudioClip(Music);
        // The clip is already loaded, so a second handle is done without a frame and shares the
        // same instance.
        Assert.True(second.IsDone);
        Assert.Same(clip, second.Result);

        content.Release(first);
        Assert.True(content.IsLoadValid(Music));
        Assert.NotNull(second.Result);
        content.Release(second);
        Assert.False(content.IsLoadValid(Music));
        // A surplus release only logs a warning; it does not throw.
        content.Release(second);
        Assert.True(g.Log.Contains("released twice", LogLevel.Warning));

        // An empty reference fails at once, with no frame needed.
        var empty = content.DownloadDependencies(ContentReference.Empty);
        Assert.True(empty.IsDone);
        Assert.False(empty.Succeeded);
        Assert.False(content.IsLoadValid(ContentReference.Empty));
    }

    [Fact]
    public void Local_keys_read_audio_from_disk_without_the_network()
    {
        using var rig = new ContentRig();
        string wav = Path.Combine(rig.Folder, "my song", "track.wav");
        Directory.CreateDirectory(Path.GetDirectoryName(wav)!);
        File.WriteAllBytes(wav, TinyWav(1600));
        string text = Path.Combine(rig.Folder, "my song", "notes.txt");
        File.WriteAllText(text, "not audio");
        using var g = new GameTest(dataPath: rig.DataPath);
        var content = StartContent(NobodyListening(), rig);
        var local = new ContentReference(ContentReference.LocalPrefix + wav);

        var download = content.DownloadDependencies(local);
        Assert.True(download.IsDone && download.Succeeded);
        var clip = content.LoadAudioClip(local).WaitForCompletion();
        // 1600 samples at 8000 a second last 0.2 s.
        Assert.Equal(0.2, clip!.LengthSeconds, 3);

        // Three refusals: a file that is not audio, an audio path that does not exist, and a stage
        // asked for by a local key.
        var refused = new[]
        {
            content.LoadAudioClip(new ContentReference(ContentReference.LocalPrefix + text)),
            content.DownloadDependencies(new ContentReference(ContentReference.LocalPrefix + wav + ".gone.wav")),
            content.InstantiateStage(local),
        };
        foreach (var op in refused)
        {
            Done(g, op);
            Assert.False(op.Succeeded);
        }
        Assert.Contains("only audio files", refused[0].Error);
        // Nobody listens at the remote address, so an attempt to fetch the catalogue would have
        // left a message about it.
        Assert.DoesNotContain(g.Log.Messages, m => m.Contains("catalogue"));
    }

    [Fact]
    public void The_stage_builder_gets_the_description_and_the_images()
    {
        using var rig = new ContentRig().WithSong();
        using var host = ContentHost.Start(rig.ContentRoot);
        using var g = new GameTest(dataPath: rig.DataPath);
        var content = StartContent(host.BaseUrl, rig);
        StageBundle? given = null;
        content.StageBuilder = stage => { given = stage; return new GameObject("built stage"); };

        var op = content.InstantiateStage(Stage);
        Done(g, op);
        Assert.True(op.Succeeded, op.Error);
        Assert.Equal("built stage", op.Result!.Name);
        Assert.Equal("{\"layers\":[\"sky.png\"]}", given!.StageJson);
        // Images are keyed by their entry name in the zip and hold the raw bytes WithSong packed.
        Assert.Equal([1, 2, 3, 4], given.Images["sky.png"]);

        // An exception from the builder must end up in the handle's Error instead of escaping
        // through the frame loop.
        content.StageBuilder = _ => throw new InvalidOperationException("bad stage");
        var broken = content.InstantiateStage(Stage);
        Done(g, broken);
        Assert.False(broken.Succeeded);
        Assert.Contains("bad stage", broken.Error);

        // A key of the wrong kind gives a null result and an Error, not an exception.
        var wrongKind = content.LoadAudioClip(Stage);
        Assert.Null(wrongKind.WaitForCompletion());
        Assert.Contains("not an audio clip", wrongKind.Error);
    }
}
