using Arrowsong.Engine.Objects;
using Arrowsong.Match;
using Arrowsong.Monetisation.RemoteConfig;
using Arrowsong.Monetisation.Services;

namespace Arrowsong.Tests.Monetisation;

/// <summary>The remote configuration's answer, when it comes while a match is played, is acted on once it is over.</summary>
public sealed class MatchQuietTests
{
    private static readonly TimeSpan Allowance = TimeSpan.FromSeconds(20);

    [Fact]
    public void A_fetch_that_ends_while_a_match_is_played_is_acted_on_when_it_is_won_and_one_before_it_at_once()
    {
        using var g = new GameTest(start: false);
        GameManager? referee = null;
        g.Scene("Gameplay", 3, _ => referee = new GameObject("referee").AddComponent<GameManager>());
        g.Scene("Menu", 2, null);
        g.Engine.Start("Menu");
        MatchQuiet.Install();
        RemoteConfigClient.SetupDefaultConfigs();
        Directory.CreateDirectory(g.DataPath);
        string file = Path.Combine(g.DataPath, RemoteConfigService.FileName);
        File.WriteAllText(file, "{\"ad_capping_time\": 30}");
        RemoteConfigService.Address = new Uri(file);
        int answers = 0;

        // in the menu, and in the match scene before its music starts, the answer is taken as it comes
        new RemoteConfigClient().FetchData(() => answers++);
        Assert.True(StepUntil(g, () => answers == 1), "the fetch in the menu was never acted on");
        g.LoadScene("Gameplay");
        new RemoteConfigClient().FetchData(() => answers++);
        Assert.True(StepUntil(g, () => answers == 2), "the fetch during the count-in was never acted on");

        referee!.isPlay = true;
        new RemoteConfigClient().FetchData(() => answers++);
        Assert.True(StepUntil(g, () => MatchQuiet.WaitingCount == 1), "the answer never came back to the main thread");
        g.Frames(30);
        Assert.Equal(2, answers);
        Assert.Equal(2, g.Log.Entries.Count(e => e.Message == "Fetch completed successfully!"));

        referee.isPlay = false; // won
        g.Frames(2);
        Assert.Equal(3, answers);
        Assert.Equal(0, MatchQuiet.WaitingCount);
    }

    // frames until the condition holds; the fetch reads its file on a pool thread, so the wait is on the wall clock
    private static bool StepUntil(GameTest g, Func<bool> done)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && wall.Elapsed < Allowance)
        {
            g.Frames(1);
            Thread.Sleep(1);
        }
        return done();
    }
}
