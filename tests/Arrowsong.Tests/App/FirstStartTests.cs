using Arrowsong.App;
using Arrowsong.Content;
using Arrowsong.Content.Bundles;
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
            var song = host.Songs.mod[0].songs[0];
            var system = ContentSystem.Instance;
            var music = system.DownloadDependencies(song.music);
            var stage = system.DownloadDependencies(song.level);
            host.Engine.RunUntil(() => music.IsDone && stage.IsDone, 5000);
            Assert.True(music.Succeeded, music.Error);
            Assert.True(stage.Succeeded, stage.Error);
            return system.Host!.RequestCount;
        }

        Assert.Equal(3L, DownloadFirstSong());   // the catalogue, then the two bundles
        var cached = Directory.GetFiles(Path.Combine(data, "AssetParcels"), "*.zip", SearchOption.AllDirectories);
        Assert.Equal(2, cached.Length);
        Assert.Equal(1L, DownloadFirstSong());   // only the catalogue
        Directory.Delete(data, true);
    }
}
