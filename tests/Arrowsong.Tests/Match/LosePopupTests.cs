using Arrowsong.Engine.Input;
using Arrowsong.Match.Popups;
using Arrowsong.Monetisation;
using static Arrowsong.Tests.Rhythm.ChartText;

namespace Arrowsong.Tests.Match;

/// <summary>The lose popup: what it says about the song played, and Esc as the way out.</summary>
public sealed class LosePopupTests
{
    // player taps on Left every half second from 2 s, none pressed: lost at the tenth miss
    private static readonly string Misses = Chart(Section(true, Enumerable.Range(0, 16).Select(i => $"[{2000 + i * 500}, 0, 0]").ToArray()));

    [Theory]
    [InlineData(0.734f, "You played 73% of the song")]
    [InlineData(0.29f, "You played 29% of the song")]   // a float a hair under 0.29 still reads 29
    [InlineData(0.999f, "You played 99% of the song")]  // a loss just before the end is not the whole song
    [InlineData(0.004f, "You played 0% of the song")]
    [InlineData(1f, "You played 100% of the song")]
    [InlineData(-0.2f, "You played 0% of the song")]
    [InlineData(float.NaN, "You played 0% of the song")]
    public void It_says_how_much_of_the_song_was_played(float played, string text) =>
        Assert.Equal(text, LosePopup.PlayedText(played));

    [Fact]
    public void Esc_gives_up_as_no_thanks_does_and_the_loss_is_reported_once()
    {
        using var rig = new MatchRig(Misses, musicSeconds: 10f).Start();
        rig.Until(() => rig.Game.isDead, "the player never lost");
        rig.Until(() => rig.Popup<LosePopup>() != null, "the lose popup never came");
        rig.Frames(30);

        rig.G.Backend.PressKey(Key.Escape);
        rig.Frames(1);
        rig.G.Backend.ReleaseKey(Key.Escape);
        Assert.Equal("Lose", Assert.Single(AnalyticsLog.Events("level_engage"))["Result"]); // given up by Esc alone
        rig.Popup<LosePopup>()?.NoThanks(); // a click on No thanks right after changes nothing

        rig.Until(() => rig.InMenu, "Esc on the lose popup did not lead to the menu");
        Assert.Single(AnalyticsLog.Events("level_engage"));
    }
}
