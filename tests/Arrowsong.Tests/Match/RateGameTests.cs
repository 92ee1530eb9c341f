/*
 * Follows the rate prompt through one game: it shows, a click on rate closes it and opens the
 * configured address, and a further request leaves it closed.
 */
using Arrowsong.Match.Popups;

namespace Arrowsong.Tests.Match;

public sealed class RateGameTests
{
    [Fact]
    public void The_prompt_shows_until_the_player_rates_then_never_again()
    {
        using var g = new GameTest();
        var manager = RateGameManager.Instance!;
        manager.rateUrl = "https://arrowsong.example/";
        Assert.True(RateGameManager.CanShowRate);
        manager.ShowRateGame();
        Assert.True(manager.obj!.ActiveSelf);

        manager.obj.GetComponent<RateGameCanvas>()!.OnClickRate();
        Assert.False(manager.obj.ActiveSelf);
        Assert.Equal(new[] { "https://arrowsong.example/" }, g.Backend.OpenedUrls);
        // The stored number runs opposite to the property: 1 stops the prompt, and setting
        // CanShowRate to true writes 0.
        Assert.Equal(1, g.Engine.Store.GetInt(RateGameManager.CAN_SHOW_RATE));

        manager.ShowRateGame();
        Assert.False(manager.obj.ActiveSelf);
        Assert.True(g.Log.Contains("=== CanShowRate: false ==="));

        RateGameManager.CanShowRate = true;
        Assert.Equal(0, g.Engine.Store.GetInt(RateGameManager.CAN_SHOW_RATE));
    }
}
