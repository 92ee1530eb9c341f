/*
 * Exercises AssetPath together with the AssetParcelManager downloads behind it and the FileHelper
 * that saves their files. A test that needs the disk or a host builds things in a fixed order: the
 * rig with its folders, the host, a GameTest on the rig's data path, then ContentSystem.Start with
 * the host's address. Answers from downloads arrive as frames run, so tests step the game until
 * the completion callback has fired. The using declarations undo everything in reverse, so the
 * game ends before its host and folders go away.
 */
using System.Collections.Concurrent;
using Arrowsong.Content.Bundles;
using Arrowsong.Content.Host;
using Arrowsong.Engine;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Logging;
using static Arrowsong.Tests.Content.ContentRig;

namespace Arrowsong.Tests.Content;

public sealed class AssetPathTests
{
    /// <summary>
    /// The address is the host's base URL followed by rootFolder and remotePath, here
    /// Music/forest-run.zip; the saved copy has the same relative path under AssetParcels.
    /// </summary>
    private static AssetPath Music(string remotePath = "forest-run.zip") => new() { rootFolder = "Music", remotePath = remotePath };

    /// <summary>
    /// An empty path gives the text "null", while a path ending in a slash gives an empty name.
    /// </summary>
    [Theory]
    [InlineData("", "null")]
    [InlineData("forest-run.zip", "forest-run.zip")]
    [InlineData("songs/2024/forest-run.zip", "forest-run.zip")]
    [InlineData("songs/", "")]
    public void GetName_is_the_part_after_the_last_slash(string remotePath, string name) =>
        Assert.Equal(name, Music(remotePath).GetName());

    [Fact]
    public void A_built_in_asset_counts_as_downloaded_without_looking_at_the_disk()
    {
        // with no engine there is no writable folder: any look at the disk would throw
        Assert.Null(GameEngine.Current);
        // The paths name nothing that exists, so true can only come from isLocal.
        Assert.True(new AssetPath { isLocal = true, rootFolder = "Music", localPath = "x", remotePath = "missing.zip" }.IsDownloaded());
    }

    [Fact]
    public void A_bundle_on_the_device_reports_success_then_progress_1_at_once_with_no_network()
    {
        using var rig = new ContentRig();
        // This host answers 500 to whatever it is asked, so a success has to come from the file on
        // disk.
        using var host = new ScriptedHost(_ => new ScriptedHost.Status(500));
        using var g = new GameTest(dataPath: rig.DataPath);
        ContentSystem.Start(new ContentSettings(host.BaseUrl));
        var asset = Music();
        // With false the path is taken relative to the writable folder, which puts the file where
        // the asset looks for it.
        FileHelper.SaveFile([1, 2, 3], "AssetParcels/Music/forest-run.zip", false);
        Assert.True(asset.IsDownloaded());

        var calls = new List<string>();
        asset.Download(ok => calls.Add("complete " + ok), p => calls.Add("update " + p));

        // Both callbacks ran inside Download, before any frame, with completion ahead of progress.
        // A download that fails reports progress 1 first and completion last, so callers cannot
        // rely on one order.
        Assert.Equal(["complete True", "update 1"], calls);
        g.Frames(3);
        Assert.Empty(host.Requests);
    }

    [Fact]
    public void With_content_read_in_place_a_bundle_comes_from_the_content_folder()
    {
        using var rig = new ContentRig().WithSong();
        using var g = new GameTest(dataPath: rig.DataPath);
        ContentSystem.Start(ContentSettings.InPlace(rig.ContentRoot));
        bool? saved = null;

        // Reading in place still answers through frames, unlike a bundle already saved. The
        // progress callback may be null.
        Music().Download(ok => saved = ok, null);
        Assert.True(Pump(g, () => saved != null));
        Assert.True(saved);
        Assert.Equal(rig.Bytes(MusicPath), File.ReadAllBytes(Path.Combine(rig.CacheFolder, "Music", "forest-run.zip")));

        // Cleared so that Pump waits for the second answer and does not stop at the first.
        saved = null;
        Music("missing.zip").Download(ok => saved = ok, null);
        Assert.True(Pump(g, () => saved != null));
        Assert.False(saved);
        Assert.True(g.Log.Contains("the content folder has no such file"));
    }

    [Fact]
    public void A_download_is_saved_whole_logged_and_loadable()
    {
        using var rig = new ContentRig().WithSong();
        using var host = ContentHost.Start(rig.ContentRoot);
        using var g = new GameTest(dataPath: rig.DataPath);
        ContentSystem.Start(new ContentSettings(host.BaseUrl));
        var asset = Music();
        var progress = new List<float>();
        bool? saved = null;

        asset.Download(ok => saved = ok, progress.Add);
        Assert.True(Pump(g, () => saved != null));

        string file = Path.Combine(rig.CacheFolder, "Music", "forest-run.zip");
        Assert.True(saved);
        Assert.Equal(rig.Bytes(MusicPath), File.ReadAllBytes(file));
        // The exact listing includes hidden files, so a temporary file left beside the finished
        // bundle would fail here.
        Assert.Equal(["forest-run.zip"], FilesUnder(Path.Combine(rig.CacheFolder, "Music")));
        Assert.Equal(1f, progress[^1]);
        Assert.True(g.Log.Contains("StartDownload At: " + host.BaseUrl + "Music/forest-run.zip"));
        Assert.True(g.Log.Contains("AssetParcelManager > DownloadAsset_WWW : download success"));
        Assert.True(g.Log.Contains("save ok: " + file));
        // The count has to return to zero once the answer is in; otherwise finished requests would
        // pile up in the manager.
        Assert.Equal(0, AssetParcelManager.Instance!.OpenRequests);

        var clip = asset.LoadObject<AudioClip>();
        // TinyWav writes 800 samples at 8000 Hz, and 800 / 8000 = 0.1 s.
        Assert.Equal(0.1, clip!.LengthSeconds, 3);
        AudioClip? later = null;
        bool called = false;
        var op = asset.LoadObjectAsync<AudioClip>(c => { later = c; called = true; });
        Assert.False(called); // handed over on a later frame
        Assert.True(Pump(g, () => op.IsDone));
        Assert.True(called);
        Assert.Same(later, op.Result);
        Assert.NotNull(later);

        // Both callbacks may be left out; the outcome is then seen in the log.
        asset.Download();
        Assert.True(g.Log.Contains("Save: True"));
    }

    public enum Fault { NotFound, ServerError, Truncated }

    [Theory]
    [InlineData(Fault.NotFound)]
    [InlineData(Fault.ServerError)]
    [InlineData(Fault.Truncated)]
    public void A_failed_download_saves_nothing_and_reports_failure(Fault fault)
    {
        using var rig = new ContentRig();
        // The truncated answer has status 200 and declares 5000 bytes but sends 1000, so the
        // status alone would pass for success.
        using var host = new ScriptedHost(_ => fault switch
        {
            Fault.NotFound => new ScriptedHost.Status(404),
            Fault.ServerError => new ScriptedHost.Status(500),
            _ => new ScriptedHost.Status(200, new byte[1000], DeclaredLength: 5000),
        });
        using var g = new GameTest(dataPath: rig.DataPath);
        ContentSystem.Start(new ContentSettings(host.BaseUrl));
        var calls = new List<string>();

        Music().Download(ok => calls.Add("complete " + ok), p => calls.Add("update " + p));
        Assert.True(Pump(g, () => calls.Any(c => c.StartsWith("complete"))));

        // Progress ends at 1 on failure too, so a full bar says that the download is over, not
        // that it worked. Only the completion callback carries the result. Earlier progress values
        // may vary, hence the last two calls.
        Assert.Equal(["update 1", "complete False"], calls.TakeLast(2));
        Assert.Empty(FilesUnder(rig.CacheFolder));
        Assert.True(g.Log.Contains("AssetParcelManager: the download of " + host.BaseUrl + "Music/forest-run.zip failed", LogLevel.Warning));
        Assert.False(g.Log.Contains("download success"));
    }

    /// <summary>
    /// Either part of the path can climb. AssetParcels/Music/../../escape.zip and
    /// AssetParcels/../escape.zip both come out as escape.zip in the data folder, one level above
    /// the bundle folder.
    /// </summary>
    [Theory]
    [InlineData("Music", "../../escape.zip")]
    [InlineData("..", "escape.zip")]
    public void A_path_leading_out_of_the_bundle_folder_is_refused(string rootFolder, string remotePath)
    {
        using var rig = new ContentRig();
        // The host would deliver three good bytes, so a path that was let through would leave a
        // file for the search below to find.
        using var host = new ScriptedHost(_ => ScriptedHost.Ok([1, 2, 3]));
        using var g = new GameTest(dataPath: rig.DataPath);
        ContentSystem.Start(new ContentSettings(host.BaseUrl));
        var calls = new List<string>();

        var asset = new AssetPath { rootFolder = rootFolder, remotePath = remotePath };
        asset.Download(ok => calls.Add("complete " + ok), p => calls.Add("update " + p));
        g.Frames(3);

        Assert.Equal(["update 1", "complete False"], calls);
        Assert.False(asset.IsDownloaded());
        Assert.Empty(host.Requests);
        Assert.DoesNotContain(FilesUnder(rig.Folder), f => f.EndsWith("escape.zip"));
        Assert.True(g.Log.Contains("is refused", LogLevel.Error));
    }

    [Fact]
    public void Stopping_a_download_routine_early_disposes_its_request()
    {
        using var rig = new ContentRig();
        using var host = new ScriptedHost(_ => new ScriptedHost.Silence());
        using var g = new GameTest(dataPath: rig.DataPath);
        ContentSystem.Start(new ContentSettings(host.BaseUrl));
        var manager = AssetParcelManager.Instance!;
        bool answered = false;

        var routine = manager.StartDownloadAsset(host.BaseUrl + "Music/slow.zip", (_, _) => answered = true, null);
        // The request must have reached the host before the routine is stopped, or there would be
        // no open connection to see closed.
        Assert.True(Pump(g, () => host.Requests.Length == 1));
        Assert.Equal(1, manager.OpenRequests);

        manager.StopCoroutine(routine);
        g.Frames(1);
        Assert.Equal(0, manager.OpenRequests);
        // The host notices the closed socket on its own thread and in real time, so this waits
        // without stepping frames.
        Assert.True(SpinWait.SpinUntil(() => host.SilentConnectionsClosed == 1, TimeSpan.FromSeconds(5)), "the connection stayed open");
        Assert.False(answered);
    }

    [Fact]
    public void SaveFile_writes_whole_files_under_the_writable_folder()
    {
        using var rig = new ContentRig();
        using var g = new GameTest(dataPath: rig.DataPath);

        // Without a path there is nowhere to save: null and an empty string both return null and
        // do not throw.
        Assert.Null(FileHelper.SaveFile([1], null, false));
        Assert.Null(FileHelper.SaveFile([1], "", true));
        string? path = FileHelper.SaveFile([1, 2], "a/b/c.bin", false);
        Assert.Equal(FileHelper.GetWritablePath("a/b/c.bin"), path);
        Assert.Equal(rig.DataPath + Path.DirectorySeparatorChar + "a/b/c.bin", path);
        // True marks the path as already complete, as the first save returned it. Saving again
        // replaces the content: the two bytes 1, 2 give way to the single byte 3.
        FileHelper.SaveFile([3], path, true);

        Assert.Equal([3], File.ReadAllBytes(path!));
        Assert.Equal(["c.bin"], FilesUnder(Path.Combine(rig.DataPath, "a", "b")));
    }
}
