/*
 * Follows the lane marks through one match, from the count-in through the hold to the end of the
 * fade, and checks that a hidden display keeps them hidden. Marks finds the component under the
 * display, and Under compares a mark's plate with its lanes in screen pixels. The moments come
 * from the constants of LaneMarks, so the checks move with them.
 */
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.UI;
using Arrowsong.Match.Hud;
using Arrowsong.Rhythm;
using static Arrowsong.Tests.Rhythm.ChartText;

namespace Arrowsong.Tests.Match;

/// <summary>The "You" and "Opponent" marks under the lanes: up at the count-in, gone a few seconds into the song.</summary>
public sealed class LaneMarksTests
{
    private static readonly string OneNote = Chart(Section(true, "[9000, 0, 0]"));

    [Fact]
    public void The_marks_show_under_each_side_at_the_count_in_and_fade_out_a_few_seconds_into_the_song()
    {
        using var rig = new MatchRig(OneNote).Start(waitForMusic: false);
        rig.Until(() => rig.Game.IsSongLoaded, "the song never loaded");
        rig.Frames(30); // inside the count-in: loaded, no music yet
        Assert.False(rig.Game.isPlay);

        // Fetched once and kept, so the later checks read the same objects after they have been
        // switched off.
        var marks = Marks(rig);
        Assert.All(marks.groups, g => Assert.True(g.ActiveInHierarchy));
        Assert.Equal(["You", "Opponent"], marks.graphics.OfType<Label>().Select(l => l.Text));
        Assert.All(marks.graphics, g => Assert.Equal(1f, g.Color.A));
        // The order of graphics matters here: index 0 must be the player's plate and index 2 the
        // opponent's.
        Under(marks.graphics[0], rig.Match.Buttons.Select(b => b!.Transform).ToArray());
        Under(marks.graphics[2], rig.Arrows.dataArrow.Select(d => d.enemyPos!).ToArray());

        rig.Until(() => rig.Game.isPlay, "the music never started");
        rig.RunTo(LaneMarks.HoldSeconds - 0.1f);
        Assert.All(marks.graphics, g => Assert.Equal(1f, g.Color.A));
        // Halfway through the fade alpha should be near 0.5; the range leaves room for frame
        // steps.
        rig.RunTo(LaneMarks.HoldSeconds + LaneMarks.FadeSeconds / 2);
        Assert.All(marks.graphics, g => Assert.InRange(g.Color.A, 0.3f, 0.7f));
        rig.RunTo(LaneMarks.HoldSeconds + LaneMarks.FadeSeconds + 0.1f);
        Assert.All(marks.groups, g => Assert.False(g.ActiveSelf));
        Assert.True(rig.Hud.GameObject.ActiveInHierarchy); // the rest of the display stays
    }

    [Fact]
    public void With_the_display_hidden_the_marks_stay_hidden_too()
    {
        using var rig = new MatchRig(OneNote, hideUI: true).Start();
        Assert.All(Marks(rig).groups, g => Assert.False(g.ActiveInHierarchy));
    }

    /// <summary>
    /// Inactive objects are included because the marks must still be found when they are hidden.
    /// </summary>
    private static LaneMarks Marks(MatchRig rig) => rig.Hud.GetComponentInChildren<LaneMarks>(includeInactive: true)!;

    // the plate sits between the side's outer lanes and wholly below their buttons, on screen
    private static void Under(Graphic plate, Transform[] lanes)
    {
        // Lanes are placed in the world and the plate on a canvas, so both are turned into screen
        // pixels before comparing.
        var camera = Engine.Rendering.Camera.Main!;
        var screen = lanes.Select(l => camera.WorldToScreen(l.Position)).ToArray();
        var centre = plate.Canvas!.CanvasToScreen(plate.Transform.Position);
        Assert.InRange(centre.X, screen.Min(p => p.X), screen.Max(p => p.X));
        // Screen Y grows downwards, so the largest Y is the lowest lane, and half a note's height
        // in pixels below it is the button's bottom edge.
        float buttonBottom = screen.Max(p => p.Y) + NoteSize * camera.PixelsPerUnit / 2;
        Assert.InRange(centre.Y - plate.Size.Y / 2, buttonBottom, Engine.Rendering.Screen.Height);
    }

    private const float NoteSize = Arrowsong.Match.Art.NoteArt.NoteSize;
}
