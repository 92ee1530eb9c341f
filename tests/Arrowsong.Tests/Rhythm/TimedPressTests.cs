using Arrowsong.Engine.Input;
using Arrowsong.Match;
using Arrowsong.Match.Popups;
using Arrowsong.Match.Results;
using Arrowsong.Rhythm;
using Arrowsong.Rhythm.Judging;
using Arrowsong.Tests.Match;
using static Arrowsong.Tests.Rhythm.ChartText;

namespace Arrowsong.Tests.Rhythm;

/// <summary>Real key presses keep the time they happened at, and the match judges nothing it should not.</summary>
public sealed class TimedPressTests
{
    [Fact]
    public void A_press_and_release_inside_one_frame_at_30_fps_keep_their_own_times()
    {
        //  frame at a ─── press a+5 ms ─── let go a+20 ms ─── frame at a+33 ms: both seen by that one frame
        using var rig = new MatchRig(Chart(Section(true, "[2000, 0, 500]")), frameStep: 1.0 / 30.0).Start();
        var taken = new List<LaneEvent>();
        rig.Game.session!.onLaneEvent += e => taken.Add(e);
        rig.RunTo(1.95f);
        var clock = rig.Game.session.Clock;
        double real = rig.G.Engine.Time.RealTime, chart = clock.Now;
        rig.G.Backend.KeyAt(real + 0.005, Key.D, true);
        rig.G.Backend.KeyAt(real + 0.020, Key.D, false);
        int frame = rig.Frame;

        rig.Frames(1);

        Assert.Equal(2, taken.Count);
        Assert.InRange(taken[0].TimeUs - MatchClock.ToMicroseconds(chart + 0.005), -2, 2);
        Assert.InRange(taken[1].TimeUs - MatchClock.ToMicroseconds(chart + 0.020), -2, 2);
        Assert.Equal([("click Left", frame + 1), ("release Left", frame + 1)], rig.Events);
        // judged at its own time, not the frame's: the error is the press's, 5 ms after the frame before
        var hold = rig.Arrows.Notes[0];
        Assert.Equal(taken[0].TimeUs - 2_000_000, hold.ErrorUs);
        Assert.True(hold.ReleasedEarly);
    }

    [Fact]
    public void A_pause_during_the_win_wait_holds_the_win_until_the_match_plays_on()
    {
        //  last note placed at 1.0 ── the win at 1.0 + 1 s travel + 3 s = 5.0 on the match clock
        using var rig = new MatchRig(Chart(Section(false, "[2000, 0, 0]")), musicSeconds: 3f).Start();
        rig.RunTo(2.5f);
        rig.Hud.ClickPause();
        rig.G.Seconds(10);
        Assert.False(rig.Game.IsWon);
        Assert.Equal(0f, Engine.Timing.Time.TimeScale);

        rig.Popup<PausePopup>()!.Resume();
        rig.G.Seconds(GameManager.ReviveStep * 3);
        Assert.False(rig.Game.IsWon);
        rig.Until(() => rig.Game.IsWon, "the win never came");
        Assert.InRange(rig.Game.session!.Clock.Now, 5.0, 5.0 + 1.5 / 60);
    }

    [Fact]
    public void A_pause_after_the_music_has_ended_holds_the_clock()
    {
        //  music 2 s, a note at 3.0: the clock runs on past the music, and a pause stops it there too
        using var rig = new MatchRig(Chart(Section(true, "[3000, 0, 0]")), musicSeconds: 2f).Start();
        var clock = rig.Game.session!.Clock;
        rig.Until(() => clock.IsPastMusicEnd && clock.Now > 2.3, "the clock never ran past the music");
        rig.Hud.ClickPause();
        rig.Frames(1);
        double held = clock.Now;

        rig.G.Seconds(5);

        Assert.Equal(held, clock.Now);
        Assert.Equal(0, rig.Game.miss);
    }

    [Fact]
    public void Nothing_is_judged_once_the_lose_popup_is_up()
    {
        //  ten misses lose the match; presses and notes after that change no count
        var taps = Enumerable.Range(0, 14).Select(i => $"[{2000 + i * 300}, 0, 0]").ToArray();
        using var rig = new MatchRig(Chart(Section(true, taps)), musicSeconds: 10f).Start();
        rig.Until(() => rig.Popup<LosePopup>() != null, "the lose popup never came");
        var counts = (rig.Game.currentScore, rig.Game.miss, rig.Game.Results.Judged);

        for (int i = 0; i < 4; i++)
        {
            rig.KeyDown(ArrowDirection.Left);
            rig.KeyUp(ArrowDirection.Left);
        }
        rig.G.Seconds(3);

        Assert.Equal(counts, (rig.Game.currentScore, rig.Game.miss, rig.Game.Results.Judged));
        Assert.Equal((0, 10), (rig.Game.currentScore, rig.Game.miss));
        Assert.Equal(10, rig.Game.Results.Count(Judgement.Miss));
    }
}
