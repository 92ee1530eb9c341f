using Arrowsong.App;
using Arrowsong.Content;
using Arrowsong.Content.Bundles;
using Arrowsong.Content.Level;
using Arrowsong.Engine.Backends;
using Arrowsong.Tests.Generator;

namespace Arrowsong.Tests.App;

public sealed class FirstStartTests
{
    // the game's own first start (`--headless --seconds 12` on empty folders): the songs build behind the start-up
    // screen while the virtual clock stands still, and the run's 12 s begin at the screen's end, not before
    [Fact]
    public void A_timed_headless_first_start_waits_for_the_build_and_reaches_the_menu()
    {
        string data = Path.Combine(Path.GetTempPath(), "arrowsong-tests", Guid.NewGuid().ToString("N"));
        var backend = new HeadlessBackend();
        var options = new GameOptions
        {
            DataDir = data, Headless = true, Seconds = 12, BuildContentInBackground = true, ContentBuild = BuiltSubset.Options,
        };
        using (var host = GameHost.Create(backend, options))
        {
            host.Run();
            Assert.Equal("Menu", host.Engine.Scenes.ActiveScene.Name);
            Assert.True(host.Engine.Time.TimeAsDouble >= 12);
            Assert.Contains(host.Songs.mod.SelectMany(m => m.songs), s => s.nameJson == "tutorial" && s.unavailable == null);
            Assert.True(backend.HeldSeconds > 0, "the build took no wall time at all");
        }
        Directory.Delete(data, true);
    }

    [Fact]
    public void The_first_start_builds_content_and_plays_it_in_place_with_no_second_copy()
    {
        string data = Path.Combine(Path.GetTempPath(), "arrowsong-tests", Guid.NewGuid().ToString("N"));
        string content = Path.Combine(data, "content");
        var console = new StringWriter();
        // The folder name holds a fresh Guid, so nothing can be there yet and a true result has to
        // come from a real build.
        Assert.True(ContentFolder.EnsureBuilt(content, console, BuiltSubset.Options));
        Assert.Contains("Building the song content", console.ToString());
        Assert.True(ContentFolder.IsComplete(content));

        void DownloadFirstSong()
        {
            using var host = GameHost.Create(new HeadlessBackend(), new GameOptions { DataDir = data });
            host.Engine.Start("Preload");
            host.Engine.RunUntil(() => host.Engine.Scenes.ActiveScene.Name == "Menu", 2000);
            var song = host.Songs.mod[0].songs[0];
            // the level loader's download items, reporting real progress
            var loader = LevelManager.Instance!;
            loader.AddToDownload(song.music, false);
            loader.AddToDownload(song.level, false);
            // Each AddToDownload call adds one flag to totalDone, so two items give two flags, and
            // the wait below ends when both are true.
            Assert.Equal(2, loader.totalDone.Count);
            // headless frames run far faster than the loopback transfer: bound the wait by the wall clock
            var wall = System.Diagnostics.Stopwatch.StartNew();
            while (!loader.totalDone.TrueForAll(done => done) && wall.Elapsed < TimeSpan.FromSeconds(60)) host.Engine.Step();
            Assert.True(loader.totalDone.TrueForAll(done => done), "the downloads did not finish");
            Assert.Equal("Menu", host.Engine.Scenes.ActiveScene.Name); // no download failed (that would go back)
            Assert.True(ContentSystem.Instance.IsLocal);
        }

        DownloadFirstSong();
        string cache = Path.Combine(data, "AssetParcels");
        Assert.Empty(Directory.GetFiles(cache, "*.zip", SearchOption.AllDirectories)); // read in place, never copied
        Assert.True(File.Exists(Path.Combine(cache, "verified.json")));                 // the checks are remembered
        // The second round starts with verified.json already on disk and has to pass the same
        // checks, which is why the data folder is deleted only after it.
        DownloadFirstSong();
        Directory.Delete(data, true);
    }
}
