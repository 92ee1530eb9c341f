/*
 * Checks how RectMask limits drawing and pointer hits, using a headless TestEngine. Each test
 * builds a canvas in the callback given to the engine, runs a frame, then reads the recorded draw
 * commands or counts button clicks. Box makes the square images to be masked, and Click turns a
 * screen position into a press and a release. A frame has to run before a click, because an
 * element can be picked once it has been drawn.
 */
using System.Numerics;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;

namespace Arrowsong.Engine.Tests.UI;

public sealed class RectMaskTests
{
    // canvas (0,0) is screen (640,360); canvas y goes up, screen y down

    [Fact]
    public void Nested_masks_clip_to_their_overlap_and_what_lies_wholly_outside_is_not_drawn()
    {
        // Assigned in the callback below; the assertions find each image's draw command by
        // comparing Source0 with these references.
        Image inside = null!, straddling = null!, outside = null!, after = null!;
        using var t = new TestEngine(_ =>
        {
            var canvas = new GameObject("canvas").AddComponent<Canvas>();
            var outer = new GameObject("outer", canvas.Transform);
            outer.AddComponent<RectMask>().Size = new Vector2(400, 200);   // screen 440..840 × 260..460
            var inner = new GameObject("inner", outer.Transform);
            inner.Transform.LocalPosition = new Vector2(200, 0);
            inner.AddComponent<RectMask>().Size = new Vector2(200, 400);   // screen 740..940 × 160..560
            inside = Box(inner.Transform, new Vector2(60, 0), 40);         // screen 880..920: in the inner mask only
            straddling = Box(inner.Transform, Vector2.Zero, 40);           // screen 820..860: half in
            outside = Box(outer.Transform, new Vector2(0, 300), 40);       // above the outer mask
            // Same offset as the box before it but parented to the canvas, so the mask alone
            // decides which of the two is drawn.
            after = Box(canvas.Transform, new Vector2(0, 300), 40);        // not masked at all
        });
        t.Frames(1);

        var frame = t.Backend.LastFrame;
        var pushes = frame.Where(c => c.Kind == DrawKind.ClipPush).ToArray();
        Assert.Equal(2, pushes.Length);
        Assert.Equal(2, frame.Count(c => c.Kind == DrawKind.ClipPop));
        Assert.Equal((new Vector2(440, 260), new Vector2(400, 200)), (pushes[0].Position, pushes[0].Size));
        // The second clip is the overlap, not the inner mask's own rectangle: x runs from max(440,
        // 740) to min(840, 940) and y from max(260, 160) to min(460, 560), which gives 100×200 at
        // (740, 260).
        Assert.Equal((new Vector2(740, 260), new Vector2(100, 200)), (pushes[1].Position, pushes[1].Size));

        Assert.DoesNotContain(frame, c => c.Source0 == inside || c.Source0 == outside);
        int drawn = Array.FindIndex(frame, c => c.Source0 == straddling);
        int innerPush = Array.IndexOf(frame, pushes[1]);
        // Searching from the inner push finds the pop that closes it, since no further mask is
        // nested inside.
        int innerPop = Array.FindIndex(frame, innerPush, c => c.Kind == DrawKind.ClipPop);
        Assert.InRange(drawn, innerPush + 1, innerPop - 1);
        Assert.True(Array.FindIndex(frame, c => c.Source0 == after) > Array.FindLastIndex(frame, c => c.Kind == DrawKind.ClipPop));
    }

    [Fact]
    public void A_button_takes_no_click_on_its_clipped_away_part()
    {
        int clicks = 0;
        using var t = new TestEngine(_ =>
        {
            var canvas = new GameObject("canvas").AddComponent<Canvas>();
            var masked = new GameObject("masked", canvas.Transform);
            masked.AddComponent<RectMask>().Size = new Vector2(100, 100);   // screen 590..690 × 310..410
            var wide = Box(masked.Transform, Vector2.Zero, 300);        // screen 490..790 × 210..510
            wide.GameObject.AddComponent<Button>().OnClick += () => clicks++;
        });
        t.Frames(1);
        Click(t, new Vector2(520, 360)); // on the button, outside the mask
        Assert.Equal(0, clicks);
        // x 680 lies in both the button's 490..790 and the mask's 590..690, so this shows that the
        // button works and that the zero above came from clipping.
        Click(t, new Vector2(680, 360));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_disabled_mask_clips_nothing()
    {
        using var t = new TestEngine(_ =>
        {
            var canvas = new GameObject("canvas").AddComponent<Canvas>();
            var masked = new GameObject("masked", canvas.Transform);
            masked.AddComponent<RectMask>().Enabled = false;
            Box(masked.Transform, new Vector2(0, 300), 40);
        });
        t.Frames(1);
        Assert.DoesNotContain(t.Backend.LastFrame, c => c.Kind is DrawKind.ClipPush or DrawKind.ClipPop);
        // The box must still be drawn, or the absence of clip commands would prove nothing.
        Assert.Single(t.Backend.LastFrame, c => c.Kind == DrawKind.Quad);
    }

    private static Image Box(Transform parent, Vector2 at, float size)
    {
        var image = new GameObject("box", parent).AddComponent<Image>();
        image.Transform.LocalPosition = at;
        image.Size = new Vector2(size, size);
        return image;
    }

    private static void Click(TestEngine t, Vector2 at)
    {
        // Press and release fall in separate frames, so the engine sees the button held before it
        // is let go.
        t.Backend.PointerDown(at);
        t.Frames(1);
        t.Backend.PointerUp();
        t.Frames(1);
    }
}
