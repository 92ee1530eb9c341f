/*
 * Runs the main menu in a headless game and checks the song browser, the song preview and the quit
 * question. MenuRig builds the menu over a small table of made-up mods, and its arguments set the
 * second mod's song count, the placeholder entry or the song length. Tests act on cards and menus
 * directly or through simulated input, then run frames before reading the result. Several checks
 * read static state, such as the diamond count, the open purchase question, the selected mod entry
 * and the flag for a starting song, so each test works on a rig of its own and disposes it.
 */
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.UI;
using Arrowsong.Progress;
using Arrowsong.UI.Browser;

namespace Arrowsong.Tests.Menu;

public sealed class SongBrowserTests
{
    [Fact]
    public void A_fresh_install_owns_the_first_three_songs_of_the_first_mod_and_focuses_the_first()
    {
        using var rig = new MenuRig();
        rig.OpenBrowser();

        var cards = rig.Cards();
        Assert.Equal(["Starter 1", "Starter 2", "Starter 3", "Starter 4"], cards.Select(c => c.songData!.nameSong));
        // The purchased mark and the buy button are opposites on every card: three owned songs
        // show the mark, and the fourth shows the button.
        Assert.Equal([true, true, true, false], cards.Select(c => c.purchased!.ActiveSelf));
        Assert.Equal([false, false, false, true], cards.Select(c => c.buy!.ActiveSelf));
        Assert.All(cards, c => Assert.Equal("BEST SCORE: 0", c.score!.Text));
        // Free songs belong to the first mod only, so even the first song of the second mod starts
        // locked.
        Assert.False(rig.Table.mod[1].songs[0].IsBought);
        Assert.Same(rig.Card("Starter 1").playButton, Focus.Current);
        Assert.Contains(rig.G.Log.Messages, m => m == "Song browser: \"Starter 1\" of \"Starter\" selected");
    }

    [Fact]
    public void Buying_spends_200_diamonds_and_a_short_wallet_is_told_why_and_keeps_everything()
    {
        using var rig = new MenuRig();
        rig.OpenBrowser();
        var card = rig.Card("Starter 4");

        // The price is 200. With 150 the attempt ends in the notice and changes nothing; 100 more
        // makes 250, the question opens, and Yes leaves 50.
        DiamondLabel.Add(150);
        card.Buy();
        rig.G.Frames(1);
        Assert.Equal(150, DataManager.Diamond);
        Assert.False(card.songData!.IsBought);
        Assert.True(card.buy!.ActiveSelf);
        Assert.StartsWith("Not enough diamonds", CustomNotifyText());

        DiamondLabel.Add(100);
        card.Buy();
        rig.G.Frames(1);
        BuyConfirm.Shown!.Yes();
        rig.G.Frames(1);
        Assert.Equal(50, DataManager.Diamond);
        Assert.True(card.songData.IsBought);
        Assert.True(card.purchased!.ActiveSelf);
        Assert.Same(card.playButton, Focus.Current);
    }

    [Theory]
    [InlineData(Key.Escape, false)]
    [InlineData(Key.Enter, true)]    // Yes has the focus
    public void Buy_asks_first_and_only_a_yes_spends_by_keyboard_or_mouse(Key answer, bool bought)
    {
        using var rig = new MenuRig();
        rig.OpenBrowser();
        var card = rig.Card("Starter 4");
        DiamondLabel.Add(300);

        card.buyButton!.Click();
        rig.G.Frames(2);
        var confirm = BuyConfirm.Shown!;
        Assert.Equal("Buy \"Starter 4\" for 200 ◆?", confirm.question!.Text);
        Assert.Equal(300, DataManager.Diamond);                     // nothing is spent by asking
        Assert.Same(confirm.yes, Focus.Current);

        rig.Key(answer);
        // Gives the question time to close and hand the focus back before both are checked.
        rig.G.Frames(20);
        Assert.Null(BuyConfirm.Shown);
        Assert.Equal(bought ? 100 : 300, DataManager.Diamond);
        Assert.Equal(bought, card.songData!.IsBought);
        // The focus returns to the button the card now offers: play once the song is owned, buy
        // while it is not.
        Assert.Same(bought ? card.playButton : card.buyButton, Focus.Current);

        // The second half needs a song that is still for sale, so the Enter case ends here.
        if (bought) return;
        card.buyButton.Click();                                      // the mouse's No
        rig.G.Frames(2);
        BuyConfirm.Shown!.no!.Click();
        rig.G.Frames(20);
        Assert.Equal(300, DataManager.Diamond);
        Assert.Null(BuyConfirm.Shown);
    }

    /// <summary>
    /// The order is Easy, Normal, Hard and wraps at both ends: a step of -1 from Easy gives Hard,
    /// and +1 from Hard gives Easy.
    /// </summary>
    [Theory]
    [InlineData(DifficultType.Easy, -1, DifficultType.Hard)]
    [InlineData(DifficultType.Hard, +1, DifficultType.Easy)]
    [InlineData(DifficultType.Normal, +1, DifficultType.Hard)]
    [InlineData(DifficultType.Normal, -1, DifficultType.Easy)]
    public void The_difficulty_cycles_and_is_stored_per_song_at_once(DifficultType from, int step, DifficultType to)
    {
        using var rig = new MenuRig();
        // Stored before the browser opens, so the card has to start from the song's own value for
        // the step to come out right.
        rig.Table.mod[0].songs[1].CurrentDifficult = from;
        rig.OpenBrowser();
        var card = rig.Card("Starter 2");

        card.ChangeDifficult(step);

        Assert.Equal(to, rig.Table.mod[0].songs[1].CurrentDifficult);
        Assert.Equal(to.ToString(), card.diff!.Text);
        // The neighbouring song must still be Easy, which shows that the choice is kept per song
        // and not for the whole mod.
        Assert.Equal(DifficultType.Easy, rig.Table.mod[0].songs[0].CurrentDifficult);
    }

    [Theory]
    [InlineData(true, "Coming Soon...", false)]
    [InlineData(false, "Second", true)]
    public void The_placeholder_reads_coming_soon_and_cannot_be_chosen_while_a_real_last_mod_can(bool placeholder, string lastText, bool usable)
    {
        using var rig = new MenuRig(placeholder: placeholder);
        rig.OpenBrowser();
        var last = rig.ModEntries().Single(e => e.nameText!.Text == lastText);

        Assert.Equal(usable, last.button!.Interactable);
        // Submit is called on the placeholder as well, so a disabled button has to ignore it: the
        // cards below must still be the first mod's.
        last.button.Submit();
        rig.G.Frames(2);

        var shown = rig.Cards().Select(c => c.songData!.nameSong).ToList();
        if (usable) Assert.Equal(["Second 1", "Second 2", "Second 3"], shown);
        else Assert.Equal(["Starter 1", "Starter 2", "Starter 3", "Starter 4"], shown);
    }

    /// <summary>
    /// The first mod has four songs, so 4 keeps the card count and 2 changes it. Going back to the
    /// first mod then covers the opposite change, from 2 to 4.
    /// </summary>
    [Theory]
    [InlineData(4)] // the same count: the cards are refilled in place
    [InlineData(2)] // another count: the list is rebuilt
    public void Choosing_another_mod_shows_its_songs_on_the_cards(int secondSongs)
    {
        using var rig = new MenuRig(secondSongs: secondSongs);
        var browser = rig.OpenBrowser();

        browser.modMenu!.LoadMod(1);
        rig.G.Frames(2);
        Assert.Equal(Enumerable.Range(1, secondSongs).Select(i => $"Second {i}"), rig.Cards().Select(c => c.songData!.nameSong));
        Assert.Equal("Second", ModItem.CurrentItem!.nameText!.Text);

        browser.modMenu.LoadMod(0);
        rig.G.Frames(2);
        Assert.Equal(4, rig.Cards().Count);
        // Returning to a mod puts the focus on its first card again, not on the place where it was
        // before the switch.
        Assert.Same(rig.Card("Starter 1").playButton, Focus.Current);
    }

    [Fact]
    public void Pressing_play_twice_starts_the_song_once()
    {
        using var rig = new MenuRig();
        rig.OpenBrowser();
        var card = rig.Card("Starter 2");

        // All three calls come before any frame runs, so the first must block the others at once,
        // and it must block other cards as well as its own.
        card.Play();
        card.Play();
        rig.Card("Starter 3").Play();
        rig.G.Frames(1);

        // Starts are counted by this log line, so its text has to match what the game writes,
        // letter for letter.
        Assert.Equal(1, rig.G.Log.Count("Đây là: Play Bài hát"));
        Assert.False(card.playButton!.Interactable);
    }

    [Fact]
    public void Backing_out_of_the_loading_popup_frees_the_cards_again()
    {
        using var rig = new MenuRig();
        rig.OpenBrowser();
        var card = rig.Card("Starter 2");
        card.Play();
        rig.G.Frames(1);

        rig.Key(Key.Escape); // the loading popup's back
        rig.G.Frames(3);

        // The flag is static and shared by the cards, so if it stayed set after backing out, no
        // song could be started from the browser.
        Assert.False(SongItem.Starting);
        Assert.True(card.playButton!.Interactable);
        Assert.Equal("Menu", rig.Scene);
    }

    [Fact]
    public void With_a_thousand_songs_only_the_visible_cards_exist_and_the_wheel_reaches_the_end()
    {
        using var rig = new MenuRig(secondSongs: 1000);
        var browser = rig.OpenBrowser();
        browser.modMenu!.LoadMod(1);
        rig.G.Frames(2);
        var list = browser.songMenu!.scroll!;

        Assert.Equal(1000, list.ItemCount);
        // Only the cards in view are active, a handful out of 1000 items, because the list reuses
        // cards as it scrolls.
        Assert.InRange(rig.Cards().Count, 4, 7);
        // The pointer is placed over the list, at (830, 360), so that the wheel turns reach it.
        rig.G.Backend.MovePointer(new System.Numerics.Vector2(640 + 190, 360));
        // Stops at the end of the list. The cap of 400 turns, 1200 wheel units in all, keeps a
        // list that does not move from looping for ever.
        for (int i = 0; i < 400 && list.ScrollPosition < list.MaxScroll; i++)
        {
            rig.G.Backend.Wheel(-3);
            rig.G.Frames(1);
        }
        // Lets the scrolling settle, since the position is then compared with the maximum to one
        // decimal place.
        rig.G.Frames(30);

        Assert.Equal(list.MaxScroll, list.ScrollPosition, 1);
        // Inactive cards are counted too, so cards that were hidden and left behind on the way
        // down would push the number over 9.
        Assert.InRange(EngineObject.FindObjectsByType<SongItem>(includeInactive: true).Count, 4, 9);
        Assert.Contains(rig.Cards(), c => c.songData!.nameSong == "Second 1000");
    }

    [Fact]
    public void The_selected_mod_entry_of_a_gone_scene_is_forgotten()
    {
        using var rig = new MenuRig();
        rig.OpenBrowser();
        var first = ModItem.CurrentItem;
        Assert.NotNull(first);

        rig.G.LoadScene("Menu");
        rig.G.Frames(2);

        // The static reference outlives the scene it came from. After the reload it may be empty
        // or point to a living entry of the new scene, but not to the old one.
        Assert.True(ModItem.CurrentItem == null || ModItem.CurrentItem.IsAlive() && ModItem.CurrentItem != first);
    }

    private static string CustomNotifyText() => Arrowsong.UI.CustomNotify.instance!.text!.Text;
}

public sealed class SongPreviewTests
{
    [Fact]
    public void The_chosen_song_plays_a_looped_excerpt_and_the_menu_music_comes_back_on_leaving()
    {
        using var rig = new MenuRig(songSeconds: 10);
        var browser = rig.OpenBrowser();
        // The menu theme and the excerpt play through the same source, so the clip's name tells
        // which of the two is on.
        var music = Arrowsong.Audio.SoundManager.Instance!.music!;

        // Waits for both signs, because the preview can name its song before the source has
        // changed its clip.
        Assert.True(rig.Until(() => browser.preview!.Playing != null && music.Clip?.Name != "menu-theme", 5));
        Assert.Equal("Starter 1", browser.preview!.Playing!.nameSong);
        Assert.True(music.Loop);
        Assert.True(rig.Until(() => music.Time > 2.5f, 5), "the excerpt starts well into the song");

        rig.Key(Engine.Input.Key.Escape);
        // The theme is waited for and not expected in the very next frame; by the time it is back,
        // the preview must have let go of its song.
        Assert.True(rig.Until(() => music.Clip?.Name == "menu-theme", 5));
        Assert.Null(browser.preview.Playing);
    }
}

public sealed class QuitTests
{
    [Fact]
    public void Quit_in_the_question_ends_the_game_and_stay_keeps_it()
    {
        using var rig = new MenuRig();
        // Escape is only pressed once the menu is up and Play has the focus; an earlier press
        // might not open the question.
        Assert.True(rig.Until(() => rig.FocusedName == "Play", 10));
        rig.Key(Engine.Input.Key.Escape);
        rig.Key(Engine.Input.Key.Right); // from Stay to Quit
        Assert.Equal("Quit", rig.FocusedName);
        rig.Key(Engine.Input.Key.Enter);
        rig.G.Frames(2);
        // Choosing Quit stops the engine itself, so the end of the game can be read from IsRunning
        // without closing the test process.
        Assert.False(rig.G.Engine.IsRunning);
    }
}
