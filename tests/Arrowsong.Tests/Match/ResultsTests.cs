/*
 * Plays a six-note chart through MatchRig with five timed key presses, then compares the match's
 * results object with the texts and ticks of the win popup.
 */
using Arrowsong.Match.Popups;
using Arrowsong.Match.Results;
using Arrowsong.Rhythm;
using static Arrowsong.Tests.Rhythm.ChartText;

namespace Arrowsong.Tests.Match;

/// <summary>The results: the HUD's combo, and the win popup's score, accuracy, judgements, combo, hit errors and best.</summary>
public sealed class ResultsTests
{
    [Theory]
    [InlineData(300, true)]
    [InlineData(900, false)]
    public void The_win_popup_shows_how_the_song_was_played_and_marks_a_new_best(int storedBest, bool beaten)
    {
        //  taps on Left every half second from 2 s: the third is missed (no press), the others hit on time
        using var rig = new MatchRig(Chart(Section(true, "[2000, 0, 0]", "[2500, 0, 0]", "[3000, 0, 0]", "[3500, 0, 0]", "[4000, 0, 0]", "[4500, 0, 0]")), musicSeconds: 7f);
        // Set before Start so the match begins with this best: the 500 scored beats 300 but not
        // 900.
        rig.Song.Score = storedBest;
        rig.Start();
        // 3.0 is left out, so that note is missed and splits the hits into combos of 2 and 3; the
        // longest is 3.
        foreach (float t in new[] { 2.0f, 2.5f, 3.5f, 4.0f, 4.5f })
        {
            rig.RunTo(t);
            rig.KeyDown(ArrowDirection.Left);
            rig.KeyUp(ArrowDirection.Left);
            if (t == 2.5f) Assert.Equal("Combo 2", rig.Hud.comboText!.Text);
        }
        rig.Until(() => rig.Game.IsWon, "the song was never won");
        rig.Frames(2);

        var r = rig.Game.Results;
        Assert.Equal((5, 1, 3), (r.Count(Judgement.Perfect), r.Count(Judgement.Miss), r.MaxCombo));
        var panel = rig.Popup<WinPopup>()!.GetComponentInChildren<ResultsPanel>()!;
        Assert.Equal("Score  500", panel.score!.Text);
        // Five Perfects and one miss over six notes: 500 of 600, or 83.33%.
        Assert.Equal("Accuracy  83.33%", panel.accuracy!.Text);
        Assert.Equal("Perfect 5   Great 0   Good 0   Bad 0   Miss 1", panel.judgements!.Text);
        Assert.Equal("Longest combo  3", panel.combo!.Text);
        Assert.Equal("Best  " + (beaten ? 500 : storedBest), panel.best!.Text);
        Assert.Equal(beaten, panel.newBest!.GameObject.ActiveSelf);
        var images = new List<Engine.UI.Image>();
        panel.bar!.GameObject.GetComponentsInChildren(images);
        // One tick for each hit; the missed note has no hit error to draw.
        Assert.Equal(5, images.Count(i => i.Name == "Tick"));
    }
}
