/*
 * Checks the match display in running matches, and the clock's text on TimeTexts alone. Each
 * display test starts a MatchRig on a small chart, brings the match to a chosen moment or drives
 * the slider directly, then reads texts, fills and positions from rig.Hud. The rig is disposed
 * when its test ends, so anything read from the display has to be read before that.
 */
using System.Numerics;
using Arrowsong.Content.Catalogue;
using Arrowsong.Match.Hud;
using Arrowsong.Rhythm;
using static Arrowsong.Tests.Rhythm.ChartText;

namespace Arrowsong.Tests.Match;

/// <summary>The match display: header, counts, clock, health bar and the floating pictures.</summary>
public sealed class HudTests
{
    /// <summary>
    /// Fractions are cut, not rounded: 75.9 s counts as 75, shown as 1:15, and a negative time
    /// stays at 0:00.
    /// </summary>
    [Theory]
    [InlineData(75.9f, "1:15")]
    [InlineData(5f, "0:05")]
    [InlineData(0f, "0:00")]
    [InlineData(-2f, "0:00")]
    [InlineData(3725f, "2:05")] // an hour or more: only the minutes within the hour
    public void The_time_left_shows_minutes_and_whole_seconds(float seconds, string shown)
    {
        // Get has to give the same text whether or not Prepare ran first, so each case is asked of
        // both.
        var prepared = new TimeTexts();
        prepared.Prepare(200);
        Assert.Equal(shown, prepared.Get(seconds));
        Assert.Equal(shown, new TimeTexts().Get(seconds));
    }

    [Theory]
    [InlineData(0.5f, 0f, 0.5f, 0.5f)]  // level: the portraits sit at the midpoint
    [InlineData(1f, -136f, 1f, 0f)]     // full health fills the player's half; the portraits stop at the clip
    [InlineData(0f, 136f, 0f, 1f)]
    public void The_health_bar_splits_at_the_players_health_with_the_portraits_on_the_split(float health, float x, float playerFill, float opponentFill)
    {
        using var rig = new MatchRig(Chart(Section(true, "[9000, 0, 0]"))).Start();
        var slider = rig.Hud.slider!;

        // No frame runs after this call, so fills and portraits must be right as soon as it
        // returns.
        slider.UpdateSlider(health);

        Assert.Equal(x + slider.offsetPlayer, slider.icon!.LocalPosition.X, 3);
        Assert.Equal(x + slider.offsetEnemy, slider.iconEnemy!.LocalPosition.X, 3);
        Assert.Equal(playerFill, slider.sliderPlayer!.FillAmount);
        Assert.Equal(opponentFill, slider.sliderEnemy!.FillAmount);
    }

    [Fact]
    public void The_header_shows_song_difficulty_and_mod_and_the_counts_follow_the_match()
    {
        using var rig = new MatchRig(Chart(Section(true, "[2000, 0, 0]", "[2500, 1, 0]")), DifficultType.Normal, duration: 1f / 1.5f).Start();
        Assert.Equal(MatchRig.SongName, rig.Hud.levelText!.Text);
        Assert.Equal("Normal", rig.Hud.difficult!.Text);
        Assert.Equal(DifficultyLevels.Tint(DifficultType.Normal), rig.Hud.difficult.Color);
        Assert.Equal("Rig Mod", rig.Hud.modName!.Text);
        Assert.Equal("Score: 0", rig.Hud.scoreText!.Text);

        // The press comes one frame before the note's 2.0 s and scores 100; the note at 2.5 s is
        // left alone and has become the one miss by 3.5 s.
        rig.RunTo(2f - 1f / 60f);
        rig.KeyDown(ArrowDirection.Left);
        rig.RunTo(3.5f);

        Assert.Equal("Score: 100", rig.Hud.scoreText.Text);
        Assert.Equal("Miss: 1", rig.Hud.missText!.Text);
        Assert.Equal("0:08", rig.Hud.time!.Text); // 12 s of music, 3.5 s played
    }

    [Fact]
    public void With_hide_ui_the_hideable_parts_are_hidden_from_the_start()
    {
        // Not waiting for the music lets the check fall on the first frame, before any song time
        // has passed.
        using var rig = new MatchRig(Chart(Section(true, "[9000, 0, 0]")), hideUI: true).Start(waitForMusic: false);
        rig.Frames(1);
        Assert.All(rig.Hud.uiCanHide, go => Assert.False(go!.ActiveSelf));
        Assert.True(rig.Hud.slider!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Each_correct_touch_floats_a_picture_that_goes_back_to_its_pool_after_a_second()
    {
        using var rig = new MatchRig(Chart(Section(true, "[2000, 0, 0]", "[2100, 1, 0]", "[2200, 2, 0]")), autoPlay: true).Start();
        var template = rig.Hud.bonus!;
        // At 2.25 s the notes of 2.0, 2.1 and 2.2 s have all been hit, and the oldest picture is
        // only 0.25 s old. The list is kept because a later search would skip the pictures once
        // they are inactive.
        rig.RunTo(2.25f);
        var shown = Engine.Objects.EngineObject.FindObjectsByType<BonusText>(); // the template itself is hidden
        Assert.Equal(3, shown.Count);
        Assert.All(shown, b => Assert.True(b.Transform.LocalPosition.Y > template.Transform.LocalPosition.Y));

        rig.RunTo(3.25f);

        Assert.All(shown, b => Assert.False(b.GameObject.ActiveSelf));
        Assert.All(shown, b => Assert.Equal(template.Transform.LocalPosition, b.Transform.LocalPosition));
    }
}
