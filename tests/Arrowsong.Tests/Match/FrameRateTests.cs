using Arrowsong.Engine;
using static Arrowsong.Tests.Rhythm.ChartText;

namespace Arrowsong.Tests.Match;

/// <summary>Auto-play at every usual frame rate: each note meets its button within one frame, a chord in one frame.</summary>
public sealed class FrameRateTests
{
    //  time (ms): 2000  2000  2333    2500+400 hold  2750  2750  2750  3001 …
    //  lanes:     L     R     D       U              L     D     R     (a run of quick taps)
    private static readonly string Mixed = Chart(
        Section(true, "[2000, 0, 0]", "[2000, 3, 0]", "[2333, 1, 0]", "[2500, 2, 400]", "[2750, 0, 0]", "[2750, 1, 0]", "[2750, 3, 0]"),
        Section(false, "[3001, 0, 0]", "[3001, 2, 250]"),
        Section(true, Enumerable.Range(0, 12).Select(i => $"[{3500 + i * 111}, {i % 4}, 0]").ToArray()));

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    [InlineData(1000)]
    public void Auto_play_meets_every_button_within_one_frame(int fps)
    {
        double frameMs = 1000.0 / fps;
        using var rig = new MatchRig(Mixed, autoPlay: true, musicSeconds: 6f, frameStep: 1.0 / fps).Start();
        rig.Until(() => rig.Game.IsWon, "the song was never won");

        Assert.Equal(21, rig.Arrivals.Count);
        double worst = rig.Arrivals.Max(a => Math.Abs(a.Music - a.Chart)) * 1000.0;
        Assert.True(worst <= frameMs + 0.5, $"a note arrived {worst:0.###} ms off at {fps} fps");
        foreach (var chord in rig.Arrivals.GroupBy(a => a.Chart).Where(g => g.Count() > 1))
            Assert.Single(chord.Select(a => a.Frame).Distinct());
        // auto-play presses each note at its own time, whatever the frame: all Perfect, with no error at all
        Assert.Equal((0, 1900), (rig.Game.miss, rig.Game.currentScore));
        Assert.All(rig.Game.Results.HitErrorsMs.ToArray(), e => Assert.Equal(0f, e));
    }

    [Fact]
    public void The_frame_cap_the_player_chose_survives_the_match()
    {
        using var rig = new MatchRig(Chart(Section(true, "[2000, 0, 0]")), autoPlay: true, musicSeconds: 4f);
        // Set before Start, so the match has every chance to overwrite it.
        GameEngine.Current!.TargetFrameRate = 144;
        rig.Start();
        rig.Until(() => rig.Game.IsWon, "the song was never won");
        Assert.Equal(144, GameEngine.Current.TargetFrameRate);
    }
}
