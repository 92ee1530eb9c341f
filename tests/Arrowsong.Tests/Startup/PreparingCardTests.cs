using Arrowsong.Content;
using Arrowsong.Tests.Menu;

namespace Arrowsong.Tests.Startup;

public sealed class PreparingCardTests
{
    [Fact]
    public void A_song_still_being_built_says_preparing_with_play_off_and_turns_playable_on_its_open_card()
    {
        using var rig = new MenuRig();
        var song = rig.Table.mod[0].songs[1];
        song.unavailable = ContentFolderBuild.PreparingText;
        rig.OpenBrowser();

        var card = rig.Card("Starter 2");
        Assert.Equal("Preparing…", card.score!.Text);
        Assert.False(card.playButton!.Interactable);
        Assert.True(rig.Card("Starter 1").playButton!.Interactable);
        card.Play(); // by key or by code: refused, the song is not there yet
        rig.G.Frames(2);
        Assert.Equal("Menu", rig.Scene);

        song.unavailable = null; // the build finished it: the card on show changes without reopening the browser
        rig.G.Frames(1);
        Assert.Equal("BEST SCORE: 0", card.score.Text);
        Assert.True(card.playButton.Interactable);
    }
}
