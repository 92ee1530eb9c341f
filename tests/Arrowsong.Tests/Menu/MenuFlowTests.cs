/*
 * Drives the start-up, main panel, song browser and pop-ups of the menu through MenuRig, mostly
 * with simulated keys or gamepad buttons and the name of the focused element. Each input is
 * followed by a few frames, because the scene reacts only when the engine steps. Tests that need
 * stored values write them before the engine starts, either through the rig's store callback or
 * into a data folder made beforehand, so that the menu finds them when it first opens. Waiting
 * loops have a limit, so a menu that gets stuck fails the test instead of hanging it.
 */
using Arrowsong.Content.Level;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.UI;
using Arrowsong.Match.Popups;
using Arrowsong.Progress;
using Arrowsong.UI;
using Arrowsong.UI.Browser;
using Arrowsong.UI.Menu;

namespace Arrowsong.Tests.Menu;

public sealed class MenuFlowTests
{
    [Theory]
    [InlineData(false, "Starter 1")] // the main panel's Play, then the browser's first owned song
    [InlineData(true, "Starter 4")]  // the featured-song offer opens first and its Play takes the focus
    public void Enter_again_and_again_from_the_first_menu_frame_plays_a_song_wins_it_and_plays_it_again(bool offer, string song)
    {
        // The rig leaves auto-play on by default, so the song can be won although Enter is the
        // only key ever pressed.
        using var rig = new MenuRig(featuredOffer: offer);
        var played = new List<string>();
        int gameplayLoads = 0;
        // The song is noted at the moment the gameplay scene loads, so the list shows what each
        // Enter really started.
        rig.G.Engine.Scenes.SceneLoaded += (scene, _) =>
        {
            if (scene.Name != "Gameplay") return;
            gameplayLoads++;
            played.Add(LevelManager.Instance!.currentSong!.nameSong);
        };

        // one Enter a second, as a player who only knows that key would
        string? scoreAfterWin = null;
        // Key takes two frames and 58 follow, which makes one Enter every 60 frames. The loop
        // gives up after 60 of them if the second match never loads.
        for (int second = 0; second < 60 && gameplayLoads < 2; second++)
        {
            rig.Key(Key.Enter);
            rig.G.Frames(58);
            // Looks only between the first match and the second. While the focus is on something
            // outside a song card the text stays null, so the next round tries again.
            if (gameplayLoads == 1 && rig.Scene == "Menu" && scoreAfterWin == null && Focus.Current is { } focused)
                scoreAfterWin = focused.GameObject.GetComponentInParent<SongItem>()?.score?.Text;
        }

        Assert.Equal(2, gameplayLoads);
        Assert.Equal([song, song], played);
        // back in the browser the played song's card had the focus and showed its new best score
        Assert.Matches("^BEST SCORE: [1-9]", scoreAfterWin);
        Assert.True(rig.Table.mod[0].songs.Single(s => s.nameSong == song).Score > 0, "the win stored a best score");
        Assert.True(DataManager.Diamond >= 20, "the claim paid the reward");
    }

    [Fact]
    public void The_first_visit_loads_then_opens_the_main_panel_with_play_focused_and_a_later_visit_opens_at_once()
    {
        using var rig = new MenuRig();
        rig.G.Frames(1);
        Assert.True(rig.G.Engine.Scenes.ActiveScene.Name == "Menu");
        Assert.NotNull(Arrowsong.Engine.Objects.EngineObject.FindFirstObjectByType<Arrowsong.UI.Menu.MenuStartup>());
        // the two steps run a frame apart and, with no app-open ad to wait for, the loading screen goes with the
        // second: a handful of frames, not seconds of fixed waiting
        int frames = 0;
        while (!GlobalData.Instance!.IsInit && frames < 60)
        {
            rig.G.Frames(1);
            frames++;
        }
        // At least one frame must pass, since the loading screen was still there on the first;
        // more than five would mean a fixed wait has crept in.
        Assert.InRange(frames, 1, 5);
        Assert.True(rig.Until(() => rig.FocusedName == "Play", 0.1));
        Assert.Null(Arrowsong.Engine.Objects.EngineObject.FindFirstObjectByType<Arrowsong.UI.Menu.MenuStartup>());

        // The same engine loads the scene again, so the start-up state of the first visit is still
        // set and no loading screen may appear.
        rig.G.LoadScene("Menu");
        rig.G.Frames(3);
        Assert.Null(Arrowsong.Engine.Objects.EngineObject.FindFirstObjectByType<Arrowsong.UI.Menu.MenuStartup>());
        Assert.Equal("Play", rig.FocusedName);
    }

    [Fact]
    public void Esc_goes_back_from_the_browser_asks_on_the_main_panel_and_closes_the_question()
    {
        using var rig = new MenuRig();
        Assert.True(rig.Until(() => rig.FocusedName == "Play", 10));
        rig.Key(Key.Enter);
        rig.G.Frames(2);
        Assert.True(UIManager.Instance!.GetPopup<SongBrowser>()!.GameObject.ActiveSelf);

        rig.Key(Key.Escape);
        rig.G.Frames(2);
        Assert.False(UIManager.Instance!.GetPopup<SongBrowser>()!.GameObject.ActiveSelf);
        Assert.Equal("Play", rig.FocusedName);

        // The same key now asks whether to quit, because no browser is left to close; pressed once
        // more it closes the question and the game runs on.
        rig.Key(Key.Escape);
        rig.G.Frames(2);
        Assert.NotNull(Arrowsong.Engine.Objects.EngineObject.FindFirstObjectByType<QuitPopup>());
        Assert.Equal("Stay", rig.FocusedName);
        rig.Key(Key.Escape);
        rig.G.Frames(30);
        Assert.Null(Arrowsong.Engine.Objects.EngineObject.FindFirstObjectByType<QuitPopup>());
        Assert.True(rig.G.Engine.IsRunning);
    }

    [Fact]
    public void A_gamepad_alone_walks_the_main_panel_opens_the_browser_with_A_and_goes_back_with_B()
    {
        using var rig = new MenuRig();
        rig.G.Backend.ConnectGamepad(0);
        Assert.True(rig.Until(() => rig.FocusedName == "Play", 10));
        void Pad(Arrowsong.Engine.Input.GamepadButton button)
        {
            rig.G.Backend.TapGamepadButton(0, button);
            rig.G.Frames(2);
        }

        Pad(Arrowsong.Engine.Input.GamepadButton.DPadDown);
        // The name is kept rather than spelled out, so the test holds whichever button stands
        // below Play; the stick must later reach the same one.
        string? below = rig.FocusedName;
        Assert.NotEqual("Play", below);
        Pad(Arrowsong.Engine.Input.GamepadButton.DPadUp);
        Assert.Equal("Play", rig.FocusedName);
        // the left stick pushed down and back walks the same way
        rig.G.Backend.SetGamepadAxis(0, Arrowsong.Engine.Input.GamepadAxis.LeftY, 1f);
        rig.G.Frames(1);
        // Back to the centre after a single frame, so the push counts as one step down. A positive
        // Y on the stick means down.
        rig.G.Backend.SetGamepadAxis(0, Arrowsong.Engine.Input.GamepadAxis.LeftY, 0f);
        rig.G.Frames(1);
        Assert.Equal(below, rig.FocusedName);
        Pad(Arrowsong.Engine.Input.GamepadButton.DPadUp);

        Pad(Arrowsong.Engine.Input.GamepadButton.A);
        Assert.True(UIManager.Instance!.GetPopup<SongBrowser>()!.GameObject.ActiveSelf);
        Pad(Arrowsong.Engine.Input.GamepadButton.B);
        Assert.False(UIManager.Instance!.GetPopup<SongBrowser>()!.GameObject.ActiveSelf);
        Assert.Equal("Play", rig.FocusedName);
    }

    /// <summary>
    /// Only mode 1 together with loop 0 holds the offer back. The null row stores neither key and
    /// shows that the defaults let the offer through.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(0, 0, true)]
    [InlineData(1, 1, true)]
    [InlineData(null, null, true)]
    public void The_stored_offer_switches_decide_whether_the_menu_offers_the_featured_song(int? mode, int? loop, bool offered)
    {
        // The callback runs before the engine starts. With featuredOffer true the rig does not
        // store its own value that would keep the offer away.
        using var rig = new MenuRig(featuredOffer: true, store: s =>
        {
            if (mode is { } m) s.SetInt(MenuController.FeaturedOfferModeKey, m);
            if (loop is { } l) s.SetInt(MenuController.FeaturedOfferLoopKey, l);
        });
        Assert.True(rig.Until(() => GlobalData.Instance!.IsInit, 15));
        // Half a second for the offer to open, without which finding none would prove nothing.
        rig.G.Frames(30);

        var offer = Arrowsong.Engine.Objects.EngineObject.FindFirstObjectByType<FeaturedSongPopup>();
        Assert.Equal(offered, offer != null);
    }

    [Fact]
    public void The_wheel_badge_turns_on_by_itself_when_the_countdown_reaches_zero()
    {
        // The wheel time stored below lies 20 s ahead of this clock, encoded in the clock's own
        // time zone so that both sides read the same moment.
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        using var rig = new MenuRig(clock: clock, store: s =>
            s.SetString(DataManager.WheelTimeKey, StoredDate.Encode(new DateTime(2026, 3, 1, 12, 0, 20), clock.LocalTimeZone)));
        Assert.True(rig.Until(() => GlobalData.Instance!.IsInit, 15));
        var main = UIManager.Instance!.GetPopup<MainMenuPanel>()!;
        rig.G.Frames(2);
        Assert.False(main.luckyWheelBadge!.ActiveSelf);

        // Stepping frames does not move the fake clock. Advancing it 21 s passes the 20 s mark by
        // one second, and the next frames must notice without the panel being opened again.
        clock.Advance(TimeSpan.FromSeconds(21));
        rig.G.Frames(2);
        Assert.True(main.luckyWheelBadge.ActiveSelf);
    }

    [Fact]
    public void The_first_open_grant_is_added_to_the_balance()
    {
        // The folder is made here and not by the rig, since the balance must be on disk before the
        // engine opens its store.
        string data = Path.Combine(Path.GetTempPath(), "arrowsong-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // The block closes the store before the rig starts, so two stores never hold the same
        // file.
        using (var store = new Arrowsong.Engine.Storage.KeyValueStore(Path.Combine(data, "store.db")))
            store.SetInt(DataManager.DiamondKey, 150);
        using var rig = new MenuRig(dataPath: data, autoPlay: false, noAds: true);
        rig.G.Frames(3);
        // Starting from 150 shows that the grant is added to the stored balance and does not
        // replace it.
        Assert.Equal(150 + MenuController.NoAdsGrant, DataManager.Diamond);
        Assert.True(MenuController.FirstOpen);
    }
}
