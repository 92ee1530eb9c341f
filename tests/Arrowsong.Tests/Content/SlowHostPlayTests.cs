using System.Diagnostics;
using System.Text.Json;
using Arrowsong.App;
using Arrowsong.Cli;
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Backends;
using Arrowsong.Tests.Generator;

namespace Arrowsong.Tests.Content;

/// <summary>
/// A headless play against a host that takes seconds of wall time to send the song: the virtual clock runs far
/// faster than the wall, so it must stand still while the download is waited on, or the match gives up first.
/// </summary>
public sealed class SlowHostPlayTests(BuiltSubset built) : IClassFixture<BuiltSubset>
{
    private const string MusicBundle = "Music/tutorial.zip";

    //  request ─┤ 16 KiB every 100 ms, ~4 s of wall time ├─ song starts ─ match played to its end
    [Fact]
    public void A_headless_play_waits_for_a_slow_host_and_plays_the_song_to_its_end()
    {
        byte[] music = File.ReadAllBytes(built.PathOf(MusicBundle));
        using var host = new ScriptedHost(path => path == "/" + MusicBundle
            ? new ScriptedHost.Trickle(music, 16 * 1024, TimeSpan.FromMilliseconds(100))
            : ScriptedHost.Ok(File.ReadAllBytes(built.PathOf(path.TrimStart('/')))));
        string data = Path.Combine(Path.GetTempPath(), "arrowsong-tests", Guid.NewGuid().ToString("N"));
        var output = new StringWriter();
        var errors = new StringWriter();
        var backend = new HeadlessBackend();
        var wall = Stopwatch.StartNew();
        int code = PlayCommand.Run(new PlayCommand.Request
        {
            Song = "Tutorial",
            Difficulty = DifficultType.Easy,
            Json = true,
            Options = new GameOptions
            {
                DataDir = data, Headless = true, AutoPlay = true, ContentDir = built.Root, RemoteRoot = host.BaseUrl,
            },
        }, output, errors, backend);
        wall.Stop();

        var report = JsonDocument.Parse(output.ToString()).RootElement;
        Assert.True(code == 0, $"exit {code}: {output}{errors}");
        Assert.Equal("win", report.GetProperty("result").GetString());
        Assert.Equal(0, report.GetProperty("misses").GetInt32());
        Assert.Contains("/" + MusicBundle, host.Requests);
        Assert.True(wall.Elapsed > TimeSpan.FromSeconds(3), $"the host was meant to be slow; the run took {wall.Elapsed}");
        // the wait on the host stood still on the virtual clock: the run's virtual time is the song's, give or take
        Assert.InRange(backend.HeldSeconds, 3, wall.Elapsed.TotalSeconds);
        double virtualSeconds = (backend.Frame - backend.HeldFrames) * backend.FrameStep;
        Assert.InRange(virtualSeconds, 10, 300);
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
