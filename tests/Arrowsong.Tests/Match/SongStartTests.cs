/*
 * Runs a song from the loading screen to its first note on MatchRig, and checks when the music
 * starts or why it does not. Most tests start the rig with waitForMusic false, note the engine
 * time, then step frames until isPlay turns true and compare the gap with the expected countdown.
 * Changes made through the Start callback, such as emptied countdown sounds or a failure handler,
 * have to go in there because the song is already under way when Start returns. The failure cases
 * instead step until the menu is back and check the message and the player's untouched progress.
 */
using Arrowsong.Content;
using Arrowsong.Engine.Timing;
using Arrowsong.Match;
using Arrowsong.Match.Art;
using Arrowsong.Progress;
using Arrowsong.UI;
using static Arrowsong.Tests.Rhythm.ChartText;

namespace Arrowsong.Tests.Match;

/// <summary>From entering the gameplay scene to the first note: loading, countdown, and songs that cannot start.</summary>
public sealed class SongStartTests
{
    private const double Frame = 1.0 / 60.0;
    private static readonly string OneNote = Chart(Section(true, "[4000, 0, 0]"));

    [Fact]
    public void Four_beats_three_quarters_of_a_second_apart_then_the_music_and_the_notes_start_together()
    {
        //  loading closes ── 0.5 s ── beat 1 ── beat 2 ("2") ── beat 3 ("1") ── beat 4 ("GO") ── 0.75 s ── music
        using var rig = new MatchRig(OneNote).Start(waitForMusic: false);
        // Start has returned with the loading popup already gone, so this is the zero point for
        // the times below.
        double closed = rig.G.Engine.Time.TimeAsDouble;
        Assert.Null(rig.Popup<Loading>());
        Assert.Null(rig.Game.Stage); // the song names no stage: the default figures stand on the plain backdrop
        var pictures = new List<(string Sprite, double At)>();
        var sr = rig.Game.prepareSr!;
        rig.Until(() =>
        {
            // A picture is logged only on the frame it first differs from the last one logged, so
            // each time is the moment it appeared.
            if (sr.Enabled && (pictures.Count == 0 || pictures[^1].Sprite != sr.Sprite!.Name))
                pictures.Add((sr.Sprite!.Name, rig.G.Engine.Time.TimeAsDouble - closed));
            Assert.Equal("0:12", rig.Hud.time!.Text); // the full length shows until the music starts
            return rig.Game.isPlay;
        }, "the music never started");

        Assert.Equal(["count-two", "count-one", "count-go"], pictures.Select(p => p.Sprite));
        // The first beat at 0.5 s has no picture, so the list begins with the second: 0.5 + 0.75 =
        // 1.25, then 2.0 and 2.75. One more gap gives the 3.5 s checked next, within a frame
        // either way.
        Assert.Equal([1.25, 2.0, 2.75], pictures.Select(p => Math.Round(p.At, 2)));
        Assert.InRange(rig.G.Engine.Time.TimeAsDouble - closed, 3.5 - Frame, 3.5 + Frame);
        Assert.True(rig.Arrows.isStart);
        Assert.False(sr.Enabled);
    }

    // a song preview stopped by Play brings the menu music back, which can still be playing at "go"
    [Fact]
    public void Other_music_still_playing_when_the_song_starts_is_cut_and_the_clock_starts_from_the_song()
    {
        using var rig = new MatchRig(OneNote).Start(waitForMusic: false);
        var sound = rig.Match.Sound!;
        rig.Frames(5);
        sound.PlayMusic(rig.Game.Clip, true); // any clip longer than the countdown
        rig.Until(() => rig.Game.isPlay, "the music never started");

        rig.Frames(2);
        Assert.InRange(rig.Match.Clock.Now, 0, 0.1); // from the song's own start, not the other music's position
        rig.G.Seconds(1.0); // past the end of any fade of the other music
        Assert.True(sound.music!.IsPlaying);
        Assert.Same(rig.Game.Clip, sound.music.Clip);
        Assert.InRange(rig.Match.Clock.Now, 1.0, 1.1);
        Assert.Equal(1f, sound.music.Volume);
    }

    [Fact]
    public void Without_countdown_sounds_the_music_starts_half_a_second_after_loading()
    {
        // With no sounds there are no beats to wait for, so just the 0.5 s lead-in of the 3.5 s is
        // left.
        using var rig = new MatchRig(OneNote).Start(game => game.beginSound = [], waitForMusic: false);
        double closed = rig.G.Engine.Time.TimeAsDouble;
        rig.Until(() => rig.Game.isPlay, "the music never started");
        Assert.InRange(rig.G.Engine.Time.TimeAsDouble - closed, 0.5 - Frame, 0.5 + Frame);
    }

    [Fact]
    public void A_pause_during_the_countdown_holds_it_until_resumed()
    {
        using var rig = new MatchRig(OneNote).Start(waitForMusic: false);
        rig.Frames(60);
        rig.Hud.ClickPause();
        // Ten seconds is far longer than the whole countdown, so one that ignored the pause would
        // have finished by now.
        rig.G.Seconds(10);
        Assert.False(rig.Game.isPlay);
        Assert.Equal(0f, Time.TimeScale);

        var pause = rig.Popup<Arrowsong.Match.Popups.PausePopup>()!;
        pause.Resume();
        double resumed = rig.G.Engine.Time.RealTime;
        rig.Until(() => rig.Game.isPlay, "the music never started");
        // 60 frames used 1.0 s of the 3.5 s before the pause, which leaves 2.5 s. Real time is
        // compared because it also runs while the time scale is 0.
        Assert.InRange(rig.G.Engine.Time.RealTime - resumed, 2.5 - Frame, 2.5 + 2 * Frame);
    }

    /// <summary>
    /// Each row names what is broken, the chart to load and the start of the reason shown. The
    /// chart row needs no further set-up, since its note time is a word instead of a number.
    /// </summary>
    public static TheoryData<string, string, string> BadSongs => new()
    {
        { "chart", "{\"song\": {\"notes\": [{\"sectionNotes\": [[\"soon\", 1, 0]]}]}}", "its chart cannot be read (section 0, entry 0:" },
        { "music", OneNote, "its music could not be loaded (Could not load" },
        { "stage", OneNote, "its stage could not be built (Could not build the stage 'stage/rig'" },
    };

    [Theory]
    [MemberData(nameof(BadSongs))]
    public void A_song_that_cannot_start_closes_the_loading_says_why_and_goes_back_to_the_menu(string broken, string chart, string why)
    {
        using var rig = new MatchRig(chart);
        if (broken == "music") rig.Song.music = new ContentReference(ContentReference.LocalPrefix + Path.Combine(rig.G.DataPath, "gone.wav"));
        if (broken == "stage") rig.Song.level = new ContentReference("stage/rig");
        // Recognisable values set before the start, so the last check can tell that a failed song
        // neither pays, scores nor takes back the purchase.
        DataManager.Diamond = 77;
        rig.Song.Score = 5;
        rig.Song.IsBought = true;
        string? toast = null;
        rig.Start(game => game.onMatchFailed += m => toast = m, waitForMusic: false);

        rig.Until(() => rig.InMenu, "the menu never came back");

        Assert.NotNull(toast);
        Assert.StartsWith($"\"{MatchRig.SongName}\" could not be played: {why}", toast);
        Assert.Equal(toast, CustomNotify.instance!.text!.Text);
        Assert.Null(rig.Popup<Loading>());
        Assert.Equal((77, 5, true), (DataManager.Diamond, rig.Song.Score, rig.Song.IsBought));
    }
}
