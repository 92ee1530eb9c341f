using Arrowsong.App;
using Arrowsong.Content;
using Arrowsong.Content.Bundles;
using Arrowsong.Content.Level;
using Arrowsong.Engine.Backends;
using Arrowsong.Tests.Generator;

namespace Arrowsong.Tests.App;

public sealed class FirstStartTests
{
    [Fact]
    public void The_first_start_builds_content_the_host_serves_it_and_a_second_run_fetches_nothing()
    {
        string data = Path.Combine(Path.GetTempPath(), "arrowsong-tests", Guid.NewGuid().ToString("N"));
        string content = Path.Combine(data, "content");
        var console = new StringWriter();
        Assert.True(ContentFolder.EnsureBuilt(content, console, BuiltSubset.Options));
        Assert.Contains("Building the song content", console.ToString());
        Assert.True(ContentFolder.IsComplete(content));

        long DownloadFirstSong()
        {
            using var host = GameHost.Create(new HeadlessBackend(), new GameOptions { DataDir = data });
            host.Engine.Start("Preload");
            host.Engine.RunUntil(() => host.Engine.Scenes.ActiveScene.Name == "Menu", 2000);
            var song = host.Songs.mod[0].songs[0];
            // the level loader's download items, reporting real progress
            var loader = LevelManager.Instance!;
            loader.AddToDownload(song.music, false);
            loader.AddToDownload(song.level, false);
            Assert.Equal(2, loader.totalDone.Count);
            host.Engine.RunUntil(() => loader.totalDone.TrueForAll(done => done), 5000);
            Assert.Equal("Menu", host.Engine.Scenes.ActiveScene.Name); // no download failed (that would go back)
            return ContentSystem.Instance.Host!.RequestCount;
        }

        Assert.Equal(3L, DownloadFirstSong());   // the catalogue, then the two bundles
        var cached = Directory.GetFiles(Path.Combine(data, "AssetParcels"), "*.zip", SearchOption.AllDirectories);
        Assert.Equal(2, cached.Length);
        Assert.Equal(1L, DownloadFirstSong());   // only the catalogue
        Directory.Delete(data, true);
    }
}
