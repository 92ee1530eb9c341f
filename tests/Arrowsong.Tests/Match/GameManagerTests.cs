using System.Reflection;
using Arrowsong.Audio;
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Timing;
using Arrowsong.Match;
using Arrowsong.Match.Popups;
using Arrowsong.Progress;
using Arrowsong.Rhythm;
using Arrowsong.UI;
using static Arrowsong.Tests.Rhythm.ChartText;

namespace Arrowsong.Tests.Match;

/// <summary>The referee: health, who is ahead, the win and its reward, the loss, the revive and the pause.</summary>
public sealed class GameManagerTests
{
    private const float Frame = 1f / 60f;

    // player taps on Left every half second from 2 s; the last at 4 s
    private static readonly string FiveTaps = Chart(Section(true, "[2000, 0, 0]", "[2500, 0, 0]", "[3000, 0, 0]", "[3500, 0, 0]", "[4000, 0, 0]"));

    [Fact]
    public void Health_stays_within_bounds_and_who_is_ahead_turns_the_portraits()
    {
        // The only note is due at 9 s, so no hit or miss disturbs the health while the test
        // changes it by hand.
        using var rig = new MatchRig(Chart(Section(true, "[9000, 0, 0]"))).Start();
        var game = rig.Game;
        Assert.Equal((ScoreCompare.Normal, 0.5f), (game.scoreCompare, game.health));
        Assert.Same(rig.Song.iconWinEnemy, rig.Hud.enemyIcon!.Sprite);

        game.AddHealth(); // the first correct touch puts the player ahead
        Assert.Equal(ScoreCompare.Good, game.scoreCompare);
        Assert.Same(rig.Song.iconLoseEnemy, rig.Hud.enemyIcon.Sprite);
        Assert.Same(rig.Song.iconWinPlayer, rig.Hud.playerIcon!.Sprite);
        // Two removals are needed to fall behind: with a damage of 0.05 health goes 0.55, 0.5,
        // 0.45, and only the last is below the starting half.
        game.RemoveHealth();
        game.RemoveHealth();
        Assert.Equal(ScoreCompare.Bad, game.scoreCompare);
        Assert.Same(rig.Song.iconLosePlayer, rig.Hud.playerIcon.Sprite);

        game.health = 1f;
        game.AddHealth();
        Assert.Equal(1f, game.health);
        // Without this flag an empty bar would end the match. Twenty removals empty a full bar at
        // 0.05 each, so the remaining ten check that health stops at zero.
        game.isNeverDie = true;
        for (int i = 0; i < 30; i++) game.RemoveHealth();
        Assert.Equal(0f, game.health);
        Assert.False(game.isDead);
        game.AddHealth();
        Assert.Equal(game.damage, game.health, 5);
    }

    [Theory]
    [InlineData(DifficultType.Easy, 20)]
    [InlineData(DifficultType.Normal, 30)]
    [InlineData(DifficultType.Hard, 50)]
    public void A_song_played_out_wins_its_reward_and_a_higher_best_score(DifficultType difficulty, int reward)
    {
        using var rig = new MatchRig(FiveTaps, difficulty, autoPlay: true, musicSeconds: 6f);
        rig.Song.Score = 300;
        rig.Start();

        rig.Until(() => rig.Game.IsWon, "the song was never won");

        var win = rig.Popup<WinPopup>()!;
        Assert.Equal("+" + reward, win.diamondLabel!.Text);
        Assert.Equal(500, rig.Song.Score); // five Perfect hits
        Assert.Equal("0:00", rig.Hud.time!.Text);
        Assert.Same(SoundManager.Instance!.SoundTable.win, SoundManager.Instance.music!.Clip);
        Assert.Contains("win", rig.G.Log.Messages);
    }

    [Fact]
    public void A_best_score_is_kept_unless_the_match_beats_it()
    {
        using var rig = new MatchRig(FiveTaps, autoPlay: true, musicSeconds: 6f);
        rig.Song.Score = 500;
        rig.Start();
        rig.Until(() => rig.Game.IsWon, "the song was never won");
        Assert.Equal(500, rig.Song.Score);
    }

    [Theory]
    [InlineData(false)] // claim: the reward as it is
    [InlineData(true)]  // claim five times over for a rewarded ad
    public void The_reward_is_paid_once_and_the_menu_follows(bool timesFive)
    {
        using var rig = new MatchRig(FiveTaps, DifficultType.Normal, autoPlay: true, musicSeconds: 6f).Start();
        rig.Until(() => rig.Game.IsWon, "the song was never won");
        var win = rig.Popup<WinPopup>()!;
        // Read after the win but before a claim, so the difference below is the claim's payment
        // alone.
        int before = DataManager.Diamond;

        if (timesFive) win.ClaimX5(win.Transform);
        else win.BackToMenu();
        // The reward is already claimed, so neither way of claiming may pay again, whichever came
        // first.
        win.BackToMenu();
        win.ClaimX5(win.Transform);

        // 30 is the Normal reward, and 30 × 5 = 150. The sum is checked again once the menu is
        // reached, which would expose a payment made late, during the scene switch.
        Assert.Equal(before + (timesFive ? 150 : 30), DataManager.Diamond);
        rig.Until(() => rig.InMenu, "the menu never came");
        Assert.Equal(before + (timesFive ? 150 : 30), DataManager.Diamond);
    }

    [Fact]
    public void A_loss_freezes_the_notes_shows_what_was_played_and_a_revive_plays_on_from_half_health()
    {
        //  misses 180 ms after 2.0, 2.5, …: health 0.5 → 0 after ten misses (damage 0.05), at 6.68 s of a 10 s song
        var taps = Enumerable.Range(0, 16).Select(i => $"[{2000 + i * 500}, 0, 0]").ToArray();
        using var rig = new MatchRig(Chart(Section(true, taps)), musicSeconds: 10f).Start();
        rig.Until(() => rig.Game.isDead, "the player never lost");
        float lostAt = rig.Music;
        Assert.InRange(lostAt, 6.68f, 6.68f + 2 * Frame);
        var notes = rig.Notes();
        var heights = notes.Select(n => n.Transform.LocalPosition.Y).ToArray();

        rig.Frames(30);

        var lose = rig.Popup<LosePopup>()!;
        Assert.Equal(LosePopup.PlayedText(lostAt / 10f), lose.text!.Text);
        Assert.Equal("You played 66% of the song", lose.text.Text);
        Assert.Equal(lostAt, rig.Music, 3);
        Assert.Equal(heights, notes.Select(n => n.Transform.LocalPosition.Y));
        Assert.False(rig.Game.IsWon);

        //  revive ── 3 ── 2 ── 1 ── the notes and the music go on (1 s each, the lanes take no touch meanwhile)
        lose.Revive();
        rig.Frames(1);
        Assert.Null(rig.Popup<LosePopup>());
        Assert.Equal(0.5f, rig.Game.health);
        Assert.Same(rig.Song.iconLosePlayer, rig.Hud.playerIcon!.Sprite); // the portraits follow at the next change
        Assert.True(rig.Game.IsCountingDown);
        Assert.Equal("3", rig.Hud.countdownText!.Text);
        rig.KeyDown(ArrowDirection.Left);
        rig.KeyUp(ArrowDirection.Left);
        rig.G.Seconds(GameManager.ReviveStep * 3 - 0.1);
        Assert.Equal("1", rig.Hud.countdownText.Text);
        Assert.Equal(lostAt, rig.Music, 3);
        Assert.Equal(heights, notes.Select(n => n.Transform.LocalPosition.Y));
        Assert.Equal((0.5f, 10), (rig.Game.health, rig.Game.miss)); // the touch during the countdown counted nothing

        rig.G.Seconds(0.2);
        Assert.False(rig.Game.IsCountingDown);
        Assert.False(rig.Hud.countdown!.ActiveSelf);
        Assert.True(rig.Music > lostAt);
        Assert.True(notes[0].Transform.LocalPosition.Y < heights[0]);
    }

    [Theory]
    [InlineData(false)] // given up: no win ever comes, the menu does
    [InlineData(true)]  // revived: the wait goes on after the 3 s countdown, from where the loss held it
    public void A_loss_while_the_win_is_pending_holds_the_win_back(bool revive)
    {
        //  last note placed 3.0 ── win due at 3.0 + 1 + 3 = 7.0 on the match clock; lost at 5.0, which holds the clock
        using var rig = new MatchRig(Chart(Section(true, "[4000, 0, 0]")), autoPlay: true, musicSeconds: 12f).Start();
        rig.RunTo(5f);
        Assert.True(rig.Arrows.isLastNote);
        rig.Game.health = rig.Game.damage;
        rig.Game.RemoveHealth();
        Assert.True(rig.Game.isDead);
        rig.G.Seconds(3);
        Assert.False(rig.Game.IsWon);
        var lose = rig.Popup<LosePopup>()!;

        if (!revive)
        {
            lose.NoThanks();
            rig.Until(() => rig.InMenu, "the menu never came");
            Assert.Equal(1f, Time.TimeScale); // the freeze set on leaving does not follow into the menu
            rig.G.Seconds(5);
            Assert.DoesNotContain("win", rig.G.Log.Messages);
            return;
        }
        lose.Revive();
        double revivedAt = rig.G.Engine.Time.RealTime;
        rig.Until(() => rig.Game.IsWon, "the win never came after the revive");
        // the 3 s countdown, then the 2 s left of the wait
        Assert.InRange(rig.G.Engine.Time.RealTime - revivedAt, 5.0 - 1e-6, 5.0 + 2 * Frame); // sums of frame steps round
    }

    [Fact]
    public void The_pause_key_freezes_the_match_until_it_is_pressed_again()
    {
        using var rig = new MatchRig(Chart(Section(true, "[4000, 0, 0]"))).Start();
        rig.RunTo(3.2f);
        var note = Assert.Single(rig.Notes());

        rig.G.Backend.PressKey(Engine.Input.Key.Escape);
        rig.Frames(1);
        rig.G.Backend.ReleaseKey(Engine.Input.Key.Escape);
        rig.Frames(1);
        float y = note.Transform.LocalPosition.Y, music = rig.Music;
        rig.G.Seconds(2);

        Assert.NotNull(rig.Popup<PausePopup>());
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(y, note.Transform.LocalPosition.Y);
        Assert.Equal(music, rig.Music);
        rig.KeyDown(ArrowDirection.Left); // lanes take no touches while paused
        Assert.Equal(0, rig.Game.miss);

        //  resume ── 3 ── 2 ── 1 ── the notes and the music go on
        rig.G.Backend.PressKey(Engine.Input.Key.Escape);
        rig.Frames(2);
        Assert.Null(rig.Popup<PausePopup>());
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(rig.Game.IsCountingDown);
        Assert.Equal("3", rig.Hud.countdownText!.Text);
        rig.G.Seconds(GameManager.ReviveStep * 3 - 0.1);
        Assert.Equal((y, music), (note.Transform.LocalPosition.Y, rig.Music));
        rig.G.Seconds(0.2);
        Assert.False(rig.Game.IsCountingDown);
        Assert.True(note.Transform.LocalPosition.Y < y);
        Assert.True(rig.Music > music);
    }

    [Fact]
    public void Asking_for_the_referee_outside_a_match_starts_no_match()
    {
        // the referee, the note manager and the camera rig belong to their match: no lookup of theirs could make one
        foreach (var type in new[] { typeof(GameManager), typeof(ArrowManager), typeof(CameraController) })
            Assert.Null(type.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy));

        using var rig = new MatchRig(FiveTaps);
        rig.G.LoadScene(nameof(Arrowsong.Core.SceneName.Menu));
        Arrowsong.Content.Level.LevelManager.Instance!.currentSong = rig.Song; // a song is chosen, but no match is entered
        rig.Frames(120);

        Assert.Null(EngineObject.FindFirstObjectByType<GameManager>(includeInactive: true));
        Assert.Null(EngineObject.FindFirstObjectByType<MatchSession>(includeInactive: true));
        Assert.DoesNotContain("Đây là: bắt đầu init bài hát", rig.G.Log.Messages);
        Assert.True(rig.InMenu);

        rig.Start(); // the match has the one referee, held by its match object
        Assert.Same(rig.Match.Referee, Assert.Single(EngineObject.FindObjectsByType<GameManager>(includeInactive: true)));
    }

    [Theory]
    [InlineData(true)]  // restart: the match begins again
    [InlineData(false)] // home: the menu, running unfrozen
    public void From_the_pause_popup_a_restart_plays_the_song_again_and_home_goes_to_the_menu(bool restart)
    {
        using var rig = new MatchRig(FiveTaps).Start();
        rig.RunTo(2.2f);
        var first = rig.Game;
        rig.Hud.ClickPause();
        rig.Frames(1);
        var pause = rig.Popup<PausePopup>()!;

        if (restart) pause.Restart();
        else pause.Home();
        rig.Until(() => restart ? EngineObject.FindFirstObjectByType<GameManager>() is { isPlay: true } g && g != first : rig.InMenu,
            "the popup's way out never came");

        Assert.Equal(1f, Time.TimeScale);
        Assert.False(LoadPanel.GameFrozen);
        if (restart) Assert.Equal(0, EngineObject.FindFirstObjectByType<GameManager>()!.miss);
    }

    [Fact]
    public void Closing_the_window_during_a_match_saves_nothing_of_it()
    {
        using var rig = new MatchRig(FiveTaps, autoPlay: true).Start();
        // Set after Start and lower than what the match reaches, so a save on closing would be
        // visible as a higher number.
        rig.Song.Score = 1;
        int diamonds = DataManager.Diamond;
        // By 3.6 s the taps at 2.0, 2.5, 3.0 and 3.5 have been hit, and the one at 4.0 still keeps
        // the win away.
        rig.RunTo(3.6f);
        Assert.True(rig.Game.currentScore > 1);

        rig.G.Backend.RequestClose();
        rig.Frames(1);

        Assert.False(rig.G.Engine.IsRunning);
        // Reads the store by key instead of the song or DataManager, so it checks what was saved
        // and not what is in memory.
        Assert.Equal(1, rig.G.Engine.Store.GetInt("ScoreKey_" + MatchRig.SongName));
        Assert.Equal(diamonds, rig.G.Engine.Store.GetInt(DataManager.DiamondKey));
    }
}
