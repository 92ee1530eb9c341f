/*
 * Checks when the menu offers the featured song, which song it picks, and what its Watch and Play
 * buttons do. Each Run is one start of the game: it prepares the song table, the clock and two
 * scenes, then loads the menu, where FeaturedSongOffer is created and begins its timed steps. The
 * tests move time with Run.Seconds and look at the popup through Run.Offer. Whether an offer
 * appears depends on the stored time of the last one, on whether this start has already made one,
 * on the scene, on other popups and on who owns the song.
 */
using System.Globalization;
using Arrowsong.Content.Catalogue;
using Arrowsong.Content.Level;
using Arrowsong.Core;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Storage;
using Arrowsong.Progress;
using Arrowsong.UI;
using Microsoft.Extensions.Time.Testing;

namespace Arrowsong.Tests.Progress;

public sealed class FeaturedSongOfferTests
{
    private const double Step = 0.05;
    private static readonly DateTimeOffset Start = new(2025, 6, 1, 10, 0, 0, TimeSpan.Zero);

    // another of the menu's popups, such as Settings
    private sealed class OtherPopup : UIPopup;

    private sealed class Run : IDisposable
    {
        public readonly GameTest Game;
        public readonly FakeTimeProvider Clock = new(Start);
        public readonly SongTable Table = new();
        /// <summary>
        /// The same object is listed under two mods, so marking it as bought counts in both, and
        /// the test of the first run can check which mod is reported.
        /// </summary>
        public readonly Song Featured = new() { nameSong = "Neon Rush" };

        /// <summary>
        /// Order matters here. The beforeMenu action needs the GameTest for its PlayerPrefs, but
        /// must run before the menu loads, because the manager reads the stored time and picks its
        /// song as it starts.
        /// </summary>
        public Run(bool registerOffer = true, Action? beforeMenu = null)
        {
            Game = new GameTest(frameStep: Step);
            GameClock.Provider = Clock;
            Table.mod =
            [
                new SongTable.Mod { nameMod = "Week 1", songs = [new Song { nameSong = "Tutorial" }, Featured, new Song { nameSong = "Later" }] },
                new SongTable.Mod { nameMod = SongTable.NewHotModName, songs = [Featured] },
                new SongTable.Mod { nameMod = "Coming Soon" },
            ];
            Game.Engine.Resources.RegisterValue(SongTable.ResourceName, Table);
            // both scenes offer the popup, as a match scene that registered it by mistake would
            Game.Scene(nameof(SceneName.Menu), 2, _ => Scene(registerOffer));
            Game.Scene(nameof(SceneName.Gameplay), 3, _ => Scene(registerOffer));
            beforeMenu?.Invoke();
            Game.LoadScene(nameof(SceneName.Menu));
        }

        /// <summary>
        /// Create is called on every scene load, yet a manager that already exists must be kept.
        /// Leaving out the template makes showing the offer fail, which one test relies on.
        /// </summary>
        private static void Scene(bool registerOffer)
        {
            var manager = new GameObject("UI").AddComponent<UIManager>();
            if (registerOffer) manager.AddTemplate(RewardLayouts.FeaturedSong);
            manager.AddTemplate(_ => new GameObject("Other Popup").AddComponent<OtherPopup>());
            manager.Init();
            FeaturedSongOffer.Create();
        }

        /// <summary>
        /// Null covers a missing manager, an offer never made, and one that is hidden or destroyed;
        /// the tests use it for all of these.
        /// </summary>
        public FeaturedSongPopup? Offer => UIManager.Instance?.popupContainer.OfType<FeaturedSongPopup>().FirstOrDefault(p => p.IsAlive() && p.IsShown);

        /// <summary>
        /// The wall clock and the engine are separate and must move together. The clock jumps the
        /// whole span before the first frame runs, so code in those frames already reads the end
        /// time.
        /// </summary>
        public void Seconds(double s)
        {
            Clock.Advance(TimeSpan.FromSeconds(s));
            Game.Seconds(s);
        }

        /// <summary>
        /// A missing key reads as 0. Text that is not a number throws, so this must not be used
        /// while the broken value is stored.
        /// </summary>
        public long StoredOffer => long.Parse(PlayerPrefs.GetString(FeaturedSongOffer.LastOfferTimeKey, "0"), CultureInfo.InvariantCulture);

        public void Dispose() => Game.Dispose();
    }

    //  menu start      1 s + 0.1 s
    //  first run: |────────────|offer
    [Fact]
    public void The_first_run_offers_the_first_song_not_owned_and_stores_the_time_of_the_offer()
    {
        using var r = new Run();
        Assert.Same(r.Featured, FeaturedSongOffer.Instance!.featuredSong);
        Assert.Equal("Week 1", FeaturedSongOffer.Instance.featuredMod);
        r.Seconds(0.9);
        Assert.Null(r.Offer);
        r.Seconds(0.4);
        var offer = r.Offer!;
        Assert.Equal("Neon Rush", offer.songName!.Text);
        Assert.Same(offer.btnWatch, offer.primaryButton);             // a locked song: the ad is the way to play it
        Assert.False(offer.play!.GameObject.ActiveSelf);
        // The clock stands at 0.9 + 0.4 = 1.3 s after the start when the offer opens, which is 1
        // in whole seconds.
        Assert.Equal(Start.ToUnixTimeSeconds() + 1, r.StoredOffer);
    }

    //  last offer   restart (100 s later)          next step (181 s after the restart)
    //  |────────────|──────── no offer ──────────────|offer
    [Fact]
    public void A_restart_within_the_cooldown_waits_for_the_next_step()
    {
        using var r = new Run(beforeMenu: () =>
            PlayerPrefs.SetString(FeaturedSongOffer.LastOfferTimeKey, (Start.ToUnixTimeSeconds() - 100).ToString(CultureInfo.InvariantCulture)));
        r.Seconds(180);
        Assert.Null(r.Offer);
        // The total is now 182.5 s, just past the step at about 181 s.
        r.Seconds(2.5);
        Assert.NotNull(r.Offer);
    }

    [Fact]
    public void An_owned_song_is_never_offered_and_an_all_owned_catalogue_offers_nothing()
    {
        using (var r = new Run(beforeMenu: () => PlayerPrefs.SetInt("BoughtKey_Neon Rush", 1)))
        {
            Assert.Equal("Later", FeaturedSongOffer.Instance!.featuredSong!.nameSong);
            // Here the song is bought after it was chosen, so ownership has to be checked again
            // when the offer falls due, and also when Offer is called directly.
            r.Featured.IsBought = false;
            FeaturedSongOffer.Instance.featuredSong = r.Featured;
            r.Featured.IsBought = true;
            r.Seconds(400);
            Assert.Null(r.Offer);
            Assert.False(FeaturedSongOffer.Instance.IsOffering);
            FeaturedSongOffer.Instance.Offer();
            r.Seconds(1);
            Assert.Null(r.Offer);
        }
        using (var r = new Run(beforeMenu: () =>
               {
                   PlayerPrefs.SetInt("BoughtKey_Neon Rush", 1);
                   PlayerPrefs.SetInt("BoughtKey_Later", 1);
               }))
        {
            // Tutorial was not marked as bought, yet it is not picked either, so marking the other
            // two leaves no song to offer.
            Assert.Null(FeaturedSongOffer.Instance!.featuredSong);
            Assert.Equal(1, r.Game.Log.Count("there is no featured song"));
            r.Seconds(400);
            Assert.Null(r.Offer);
        }
    }

    [Fact]
    public void Offers_appear_in_the_menu_only_and_one_manager_serves_the_whole_run()
    {
        using var r = new Run();
        var manager = FeaturedSongOffer.Instance;
        r.Game.LoadScene(nameof(SceneName.Gameplay));              // the match starts before the first offer
        r.Seconds(200);
        Assert.Null(r.Offer);
        Assert.True(r.Game.Log.Contains("offered in the menu only"));
        // A refused offer stores no time and does not use up this start's single offer, so the
        // return to the menu can still show it.
        Assert.Equal(0, r.StoredOffer);

        r.Game.LoadScene(nameof(SceneName.Menu));
        Assert.Same(manager, FeaturedSongOffer.Instance);
        Assert.Single(EngineObject.FindObjectsByType<FeaturedSongOffer>());
        r.Seconds(200);
        Assert.NotNull(r.Offer);
    }

    [Fact]
    public void The_time_is_stored_only_when_the_offer_was_shown_and_a_broken_time_reads_as_zero()
    {
        using (var r = new Run(registerOffer: false))
        {
            r.Seconds(2);
            Assert.True(r.Game.Log.Contains("Cant Find Popup"));
            Assert.False(PlayerPrefs.HasKey(FeaturedSongOffer.LastOfferTimeKey));
        }
        using (var r = new Run(beforeMenu: () => PlayerPrefs.SetString(FeaturedSongOffer.LastOfferTimeKey, "soon")))
        {
            // The unreadable text is logged and taken as zero, which counts as long ago, so no
            // cooldown holds the first offer back.
            Assert.True(r.Game.Log.Contains("'rainbowTime' holds 'soon'"));
            r.Seconds(1.5);
            Assert.NotNull(r.Offer);
        }
    }

    [Fact]
    public void Watch_starts_the_song_once_and_Play_after_it_does_nothing_more()
    {
        using var r = new Run();
        r.Seconds(1.5);
        var offer = r.Offer!;
        offer.btnWatch!.Click();
        offer.btnWatch.Click();
        Assert.False(offer.btnWatch.Interactable);
        offer.Play();
        // The tests tell the paths apart by these exact log texts, spelling included; changing a
        // message in the game breaks them.
        Assert.Equal(1, r.Game.Log.Count("watch succes"));
        Assert.False(r.Game.Log.Contains("show show"));
        r.Seconds(1.2);
        Assert.Equal(1, r.Game.Log.Count("Đây là: Play Bài hát"));
        Assert.Same(r.Featured, LevelManager.Instance!.currentSong);
        // The song is started under the mod it was picked from, although the table lists it under
        // a second one as well.
        Assert.Equal("Week 1", LevelManager.Instance.mod);
    }

    //  start offer         more steps, returns to the menu
    //  |──|offer (closed)──────────────────────────────── no second offer in this start
    [Fact]
    public void The_offer_opens_once_per_start_however_long_the_menu_stays_open()
    {
        using var r = new Run();
        r.Seconds(1.5);
        r.Offer!.Close();
        r.Seconds(1);
        Assert.Null(r.Offer);
        Assert.True(FeaturedSongOffer.Instance!.OfferedThisRun);

        // Three periods outlast the cooldown, so only the record of this start's offer can block
        // the timed steps, the direct call and the reload of the menu.
        r.Seconds(3 * FeaturedSongOffer.PeriodSeconds);                      // well past the cooldown, several steps
        FeaturedSongOffer.Instance.Offer();                            // as the menu does on a return from a match
        r.Game.LoadScene(nameof(SceneName.Menu));
        r.Seconds(2);
        Assert.Null(r.Offer);
    }

    //  other popup up        closed      2 s quiet
    //  |───── offer due ─────|───────────|offer
    [Fact]
    public void A_due_offer_waits_while_another_popup_is_up_and_for_a_quiet_moment_after_it_closed()
    {
        using var r = new Run();
        var other = UIManager.Instance!.ShowPopup<OtherPopup>()!;
        r.Seconds(5);
        Assert.Null(r.Offer);                                        // due at 1.1 s, held back

        other.Hide();
        // The check falls half a second before the quiet time ends; the next second carries it
        // half a second past.
        r.Seconds(FeaturedSongOffer.QuietSeconds - 0.5);
        Assert.Null(r.Offer);                                        // not under the player's next click
        r.Seconds(1);
        Assert.NotNull(r.Offer);
    }

    [Fact]
    public void Play_on_a_locked_song_takes_the_ad_path_and_never_starts_it_free()
    {
        using var r = new Run();
        r.Seconds(1.5);
        var offer = r.Offer!;
        // Play is called directly, as the popup hides that button for a locked song. It must end
        // up on the same path as Watch.
        offer.Play();
        Assert.Equal(1, r.Game.Log.Count("watch succes"));
        Assert.False(r.Game.Log.Contains("show show"));
        Assert.Equal(1, r.Game.Log.Count("Đây là: Show Reward"));   // the rewarded request went out
    }
}
