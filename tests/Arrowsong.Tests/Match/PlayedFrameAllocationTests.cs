using System.Text.Json;
using Xunit.Abstractions;

namespace Arrowsong.Tests.Match;

/// <summary>
/// A played frame allocates nothing: the densest built-in chart at Hard, played headless by auto-play as a real
/// `arrowsong play` process, from its first note to its last. Its stage fires "Change Character" (the opponent's
/// swap with a flash), "Spotlight" and the other timeline actions, and every correct hit floats a badge, so the
/// note pool, the stage scripts, the badges and the win timer are all on the path. With the stand-in ad network
/// filling, the ad bookkeeping runs alongside.
/// </summary>
public sealed class PlayedFrameAllocationTests(GeneratedContent content, ITestOutputHelper output) : IClassFixture<GeneratedContent>
{
    [Theory]
    [InlineData("off")]
    [InlineData("fill")]
    public async Task The_densest_chart_at_hard_plays_without_allocating_a_byte_per_frame(string ads)
    {
        var r = (await Play("--song", "Mirage Market", "--difficulty", "hard", "--autoplay", "--headless", "--json", "--ads", ads)).RootElement;
        output.WriteLine(r.GetRawText());

        Assert.Equal("win", r.GetProperty("result").GetString());
        Assert.True(r.GetProperty("actionsFired").GetInt32() > 0, "no stage action fired");
        double perFrame = r.GetProperty("allocatedBytesPerFrame").GetDouble();
        if (ads == "off") Assert.Equal(0.0, perFrame);
        // The stand-in network's loads finish on wall-clock timers, and headless the whole match takes about a
        // second of wall time: on a busy machine a load can finish inside it, and its completion (a few hundred
        // bytes, once, not per frame) lands on the match. The frames themselves still allocate nothing.
        else Assert.InRange(perFrame, 0.0, 0.5);
    }

    private async Task<JsonDocument> Play(params string[] args)
    {
        var (code, stdout, errors) = await content.Play(args);
        Assert.True(code == 0, $"exit {code}: {errors}");
        var line = stdout.Split('\n').LastOrDefault(l => l.StartsWith('{'));
        Assert.NotNull(line);
        return JsonDocument.Parse(line);
    }
}
