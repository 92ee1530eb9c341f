/*
 * Steps small scenes through the engine and asserts what its objects, interface, physics and
 * drawing do. Most tests build a TestEngine, often passing a callback that creates the scene, then
 * change something through its Backend or on the objects and call Frames before checking, so that
 * a frame has processed the change. Results are read from component state, click counters or
 * Backend.LastFrame, which holds the draw commands in drawing order. The copying and overlap tests
 * check right after their calls without stepping a frame, and the smoothing test passes its own
 * times to a SmoothedPosition with no engine at all.
 */
using System.Numerics;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Physics;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;

namespace Arrowsong.Engine.Tests;

public sealed class EngineBehaviourTests
{
    [Fact]
    public void Music_position_smoothing_runs_steadily_between_coarse_reports_and_never_backwards()
    {
        // the device reports in 10 ms steps, polled every 1/60 s; the true position runs at real time
        var p = new SmoothedPosition();
        double last = 0, maxError = 0;
        // 600 frames end at 599/60 = 9.983 s, so the 10.01 and 10.02 used after the loop continue
        // the same real time.
        for (int frame = 0; frame < 600; frame++)
        {
            double real = frame / 60.0;
            // Rounds down to the step: frame 1 at 16.7 ms is reported as 10 ms, frame 2 at 33.3 ms
            // as 30 ms. A report therefore trails the true position by up to a whole step.
            double reported = Math.Floor(real / 0.010) * 0.010;
            double v = p.Update(reported, real, running: true);
            Assert.True(v >= last, $"went backwards at frame {frame}");
            last = v;
            // Frames 0 to 30, about half a second, are left out of the error while the clock
            // settles; the check against running backwards covers them too.
            if (frame > 30) maxError = Math.Max(maxError, Math.Abs(v - real));
        }
        // The error is taken against true time, which the reports trail by 5 ms on average, so the
        // limit of 12 ms has to hold that lag as well as the jitter.
        Assert.True(maxError < 0.012, $"max error {maxError * 1000:0.0} ms");

        // a seek far away snaps, a jump backwards (loop, seek) resets
        Assert.Equal(42.0, p.Update(42.0, 10.01, true), 3);
        Assert.Equal(1.0, p.Update(1.0, 10.02, true), 3);
    }

    [Fact]
    public void A_click_is_a_press_and_release_on_the_topmost_element()
    {
        // Both images are centred, so the screen centre lies on both, while 150 px to the right is
        // outside the front one (half width 50) and inside the back one (half width 200). The
        // first click must reach only the front, the second only the back.
        int backClicks = 0, frontClicks = 0;
        using var t = new TestEngine(_ =>
        {
            var canvas = new GameObject("canvas").AddComponent<Canvas>();
            var back = new GameObject("back", canvas.Transform).AddComponent<Image>();
            back.Size = new Vector2(400, 400);
            back.GameObject.AddComponent<Button>().OnClick += () => backClicks++;
            var front = new GameObject("front", canvas.Transform).AddComponent<Image>();
            front.Size = new Vector2(100, 100);
            front.GameObject.AddComponent<Button>().OnClick += () => frontClicks++;
        });
        t.Frames(1); // elements are pickable once drawn
        var centre = new Vector2(Screen.Width / 2, Screen.Height / 2);
        Click(t, centre);
        Click(t, centre + new Vector2(150, 0));
        Assert.Equal((1, 1), (frontClicks, backClicks));

        // pressed on the front, released off it: no click
        t.Backend.PointerDown(centre);
        t.Frames(1);
        // The pointer ends over the back button, so the unchanged counts show two things: the
        // front loses its click, and the back gains none from a press that began elsewhere.
        t.Backend.MovePointer(centre + new Vector2(150, 0));
        t.Backend.PointerUp();
        t.Frames(1);
        Assert.Equal((1, 1), (frontClicks, backClicks));
    }

    private static void Click(TestEngine t, Vector2 at)
    {
        // Press and release each get their own frame, so the engine sees both states, and the
        // click handlers have run by the time this returns.
        t.Backend.PointerDown(at);
        t.Frames(1);
        t.Backend.PointerUp();
        t.Frames(1);
    }

    /// <summary>
    /// Holds one reference of each kind a copy has to deal with: an object in the tree, a component
    /// in the tree, a list of objects, and an asset outside the tree.
    /// </summary>
    private sealed class Holder : Component
    {
        public GameObject? Child;
        public SpriteRenderer? Renderer;
        public List<GameObject> Items = new();
        public Sprite? Shared;
    }

    [Fact]
    public void Instantiate_copies_a_tree_and_points_inner_references_at_the_copies()
    {
        using var t = new TestEngine();
        var sprite = Sprite.FromTexture(Texture2D.White);
        var root = new GameObject("template");
        var child = new GameObject("child", root.Transform);
        var h = root.AddComponent<Holder>();
        h.Child = child;
        h.Renderer = child.AddComponent<SpriteRenderer>();
        h.Items.Add(child);
        h.Shared = sprite;
        root.Transform.LocalPosition = new Vector2(3, 4);

        var copy = EngineObject.Instantiate(root);
        var ch = copy.GetComponent<Holder>()!;
        Assert.NotSame(h, ch);
        Assert.Same(copy.Transform.GetChild(0).GameObject, ch.Child);
        Assert.Same(ch.Child!.GetComponent<SpriteRenderer>(), ch.Renderer);
        Assert.Same(ch.Child, ch.Items[0]);
        // The list must be a new one as well as its contents, or adding to the copy's Items would
        // change the template's.
        Assert.NotSame(h.Items, ch.Items);
        Assert.Same(sprite, ch.Shared);               // outside the tree: shared
        Assert.Equal(new Vector2(3, 4), copy.Transform.LocalPosition);
    }

    [Fact]
    public void Circle_overlaps_fill_the_callers_buffer_by_layer()
    {
        using var t = new TestEngine();
        GameObject At(float x, int layer)
        {
            var go = new GameObject("c" + x) { Layer = layer };
            go.Transform.LocalPosition = new Vector2(x, 0);
            go.AddComponent<CircleCollider2D>().Radius = 0.5f;
            return go;
        }
        // A query of radius 0.4 at the origin reaches circles of radius 0.5 whose centres are
        // within 0.9: those at 0, 0.8 and 0.2, not the one at 3. The mask 1 << 8 then drops the
        // circle at 0.2, which is on layer 9, leaving two.
        At(0, 8); At(0.8f, 8); At(3, 8); At(0.2f, 9);
        var buffer = new Collider2D[10];
        Assert.Equal(2, Physics2D.OverlapCircleNonAlloc(Vector2.Zero, 0.4f, buffer, 1 << 8));
        Assert.Equal(3, Physics2D.OverlapCircleNonAlloc(Vector2.Zero, 0.4f, buffer));
        var small = new Collider2D[1];
        // Two circles match, but the count returned stops at the buffer's length.
        Assert.Equal(1, Physics2D.OverlapCircleNonAlloc(Vector2.Zero, 0.4f, small, 1 << 8));
    }

    /// <summary>
    /// Writes every notice to one list, so the test can check the order across different callbacks.
    /// </summary>
    private sealed class Notices : Component
    {
        public readonly List<string> Seen = new();
        protected internal override void OnApplicationFocus(bool hasFocus) => Seen.Add("focus " + hasFocus);
        protected internal override void OnApplicationPause(bool paused) => Seen.Add("pause " + paused);
        protected internal override void OnApplicationQuit() => Seen.Add("quit");
        protected internal override void OnDestroy() => Seen.Add("destroy");
    }

    [Fact]
    public void Focus_pause_and_quit_notices_reach_components()
    {
        Notices? n = null;
        var quitting = 0;
        var t = new TestEngine(_ => n = new GameObject("n").AddComponent<Notices>());
        t.Engine.Application.Quitting += () => quitting++;
        t.Backend.SetFocus(false);
        t.Frames(1);
        t.Backend.SetFocus(true);
        t.Frames(1);
        t.Backend.RequestClose();
        t.Frames(1);
        Assert.False(t.Engine.IsRunning);
        // Each focus change gives a focus notice, then a pause notice of the opposite value. The
        // list is read before Dispose, so quit and destroy must both come from the frame that
        // handles the close request.
        Assert.Equal(new[] { "focus False", "pause True", "focus True", "pause False", "quit", "destroy" }, n!.Seen);
        Assert.Equal(1, quitting);
        t.Dispose();
    }

    [Fact]
    public void Drawing_follows_sorting_order_and_canvases_draw_over_the_world()
    {
        using var t = new TestEngine(_ =>
        {
            new GameObject("cam").AddComponent<Camera>();
            // Created before the back sprite but given the higher order, so drawing by creation
            // order would fail the test.
            var front = new GameObject("front").AddComponent<SpriteRenderer>();
            front.Sprite = Sprite.FromTexture(Texture2D.White);
            front.SortingOrder = 5;
            var back = new GameObject("back").AddComponent<SpriteRenderer>();
            back.Sprite = Sprite.FromTexture(Texture2D.White);
            back.SortingOrder = 1;
            var canvas = new GameObject("ui").AddComponent<Canvas>();
            var label = new GameObject("label", canvas.Transform).AddComponent<Label>();
            label.Text = "hello";
            var bar = new GameObject("bar", canvas.Transform).AddComponent<Image>();
            bar.FillMethod = FillMethod.Horizontal;
            bar.FillAmount = 0.25f;
            bar.Size = new Vector2(200, 20);
        });
        t.Frames(1);
        var names = t.Backend.LastFrame.Select(c => ((Component)c.Source0!).GameObject.Name).ToArray();
        Assert.Equal(new[] { "back", "front", "label", "bar" }, names);
        var bar = t.Backend.LastFrame[3];
        Assert.Equal(50f, bar.Size.X, 3);                          // a quarter of 200 px
        // The left edge stays 100 px left of centre, half the full 200 px; a bar shrunk about its
        // middle would start only 25 px left of it.
        Assert.Equal(Screen.Width / 2 - 100, bar.Position.X - bar.Origin.X, 3); // filled from the left edge
    }

    // renderers come and go many at a time (a pile of notes): the survivors keep their order, one shown again goes
    // last of its order, and nothing taken away is drawn
    [Fact]
    public void Renderers_added_and_taken_away_in_one_frame_draw_in_age_order()
    {
        var renderers = new List<SpriteRenderer>();
        using var t = new TestEngine(_ =>
        {
            new GameObject("cam").AddComponent<Camera>();
            for (int i = 0; i < 8; i++)
            {
                var r = new GameObject("r" + i).AddComponent<SpriteRenderer>();
                r.Sprite = Sprite.FromTexture(Texture2D.White);
                // The last renderer made gets the lowest order, so it must be drawn first despite
                // its age.
                r.SortingOrder = i == 7 ? -1 : 0;
                renderers.Add(r);
            }
        });
        t.Frames(1);
        string[] Drawn() => t.Backend.LastFrame.Select(c => ((Component)c.Source0!).GameObject.Name).ToArray();
        Assert.Equal(["r7", "r0", "r1", "r2", "r3", "r4", "r5", "r6"], Drawn());

        foreach (int i in new[] { 0, 3, 4, 6 }) renderers[i].Enabled = false;
        // Off and on again within one frame still costs r3 its place: it now follows r5, but
        // precedes the late renderer, which is added after it.
        renderers[3].Enabled = true;
        var late = new GameObject("late").AddComponent<SpriteRenderer>();
        late.Sprite = Sprite.FromTexture(Texture2D.White);
        EngineObject.Destroy(renderers[1].GameObject);
        t.Frames(1);
        Assert.Equal(["r7", "r2", "r5", "r3", "late"], Drawn());

        // r6 was off for a whole frame and returns behind even the late one; r0 and r4 stay off.
        renderers[6].Enabled = true;
        renderers[7].Enabled = false;
        t.Frames(1);
        Assert.Equal(["r2", "r5", "r3", "late", "r6"], Drawn());
    }
}
