using Arrowsong.Engine.Logging;
using Arrowsong.Monetisation.RemoteConfig;
using Arrowsong.Monetisation.Services;

namespace Arrowsong.Tests.Monetisation;

/// <summary>The remote configuration's answer, when it comes during a match, is acted on once the match is over.</summary>
public sealed class MatchQuietTests
{
    private static readonly TimeSpan Allowance = TimeSpan.FromSeconds(20);

    [Fact]
    public void A_fetch_that_ends_during_a_match_is_acted_on_back_in_the_menu_and_one_outside_a_match_at_once()
    {
        using var g = new GameTest(start: false);
        g.Scene("Gameplay", 3, null);
        g.Scene("Menu", 2, null);
        g.Engine.Start("Menu");
        MatchQuiet.Install();
        FirebaseRemoteConfigManager.SetupDefaultConfigs();
        Directory.CreateDirectory(g.DataPath);
        string file = Path.Combine(g.DataPath, RemoteConfigService.FileName);
        File.WriteAllText(file, "{\"ad_capping_time\": 30}");
        RemoteConfigService.Address = new Uri(file);

        // in the menu the answer is taken as it comes
        int answers = 0;
        new FirebaseRemoteConfigManager().FetchData(() => answers++);
        Assert.True(StepUntil(g, () => answers == 1), "the fetch in the menu was never acted on");

        g.LoadScene("Gameplay");
        new FirebaseRemoteConfigManager().FetchData(() => answers++);
        Assert.True(StepUntil(g, () => MatchQuiet.WaitingCount == 1), "the answer never came back to the main thread");
        g.Frames(30);
        Assert.Equal(1, answers);
        Assert.Single(g.Log.Entries, e => e.Message == "Fetch completed successfully!");

        g.LoadScene("Menu");
        g.Frames(2);
        Assert.Equal(2, answers);
        Assert.Equal(0, MatchQuiet.WaitingCount);
        Assert.Equal(2, g.Log.Entries.Count(e => e.Message == "Fetch completed successfully!" && e.Level == LogLevel.Info));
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
