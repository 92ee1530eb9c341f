/*
 * Checks that input changes scripted on the test backend reach the engine in the right frame with
 * their own times, and that the per-frame questions (down, up, level) agree with them. Each test
 * queues changes through the backend, runs frames, then reads the engine's input. A change must be
 * queued before the frame that covers its time, and read before the next frame replaces the
 * events. Timed calls (KeyAt, PointerAt) carry their own time; immediate ones (PressKey, TapKey,
 * PointerDown, PointerUp) go to the next frame.
 */
using System.Numerics;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;

namespace Arrowsong.Engine.Tests;

/// <summary>Input changes scripted at exact real times, as the frames hand them over: each keeps its own time.</summary>
public sealed class TimedInputTests
{
    private static readonly Vector2 Somewhere = new(100, 200);

    // a press, a quick tap, a press held across frames and a click, at times no frame step lines up with
    private static readonly InputEvent[] Script =
    [
        InputEvent.KeyChange(0.5003, Key.D, true),
        InputEvent.KeyChange(0.5419, Key.D, false),
        InputEvent.KeyChange(0.6071, Key.F, true),
        InputEvent.KeyChange(0.6079, Key.F, false),
        InputEvent.KeyChange(0.6080, Key.J, true),
        InputEvent.ButtonChange(0.7311, PointerButton.Left, true, Somewhere),
        InputEvent.ButtonChange(0.7316, PointerButton.Left, false, Somewhere),
        InputEvent.KeyChange(0.9127, Key.J, false),
    ];

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(1000)]
    public void Events_keep_their_exact_times_whatever_the_frame_step(int fps)
    {
        using var t = new TestEngine(frameStep: 1.0 / fps);
        // The whole script is queued before the loop runs a frame, since a time that has already
        // passed is refused.
        foreach (var e in Script) Schedule(t, e);

        var seen = new List<InputEvent>();
        var levelJ = new List<(double Time, bool Down)>();
        // Lower bound for the first frame's events. Each event must lie after the previous frame's
        // time and no later than its own frame's, so the intervals neither overlap nor leave a
        // gap.
        double previousFrame = t.Engine.Time.RealTime;
        while (t.Engine.Time.RealTime < 1.0)
        {
            t.Frames(1);
            double frame = t.Engine.Time.RealTime;
            // Events holds the latest frame's changes alone, so it is read after every single
            // frame.
            foreach (var e in t.Engine.Input.Events)
            {
                // handed over by the first frame at or after its time
                Assert.InRange(e.Time, previousFrame + 1e-12, frame);
                seen.Add(e);
            }
            levelJ.Add((frame, t.Engine.Input.GetKey(Key.J)));
            previousFrame = frame;
        }

        // Compares order and count too: a lost, doubled or reordered change fails here, as does
        // one with a rounded time.
        Assert.Equal(Script, seen);
        // the level after a frame is the one its last event left
        Assert.All(levelJ, l => Assert.Equal(l.Time >= 0.6080 && l.Time < 0.9127, l.Down));
    }

    /// <summary>
    /// The test uses only the length of the key array and sends that many changes of D, each the
    /// opposite of the last. For "let go and pressed again", D goes up and then down, so both edges
    /// are true and the level ends where it began.
    /// </summary>
    public static TheoryData<string, bool, Key[], bool, bool, bool> WithinOneFrame => new()
    {
        // case, held before, changes of D within the frame (alternating from the level before), GetKeyDown, GetKeyUp, GetKey
        { "tap", false, [Key.D, Key.D], true, true, false },
        { "press", false, [Key.D], true, false, true },
        { "release", true, [Key.D], false, true, false },
        { "let go and pressed again", true, [Key.D, Key.D], true, true, true },
        { "held", true, [], false, false, true },
    };

    [Theory]
    [MemberData(nameof(WithinOneFrame))]
    public void One_frame_at_30_fps_answers_the_per_frame_questions_from_its_events(string @case, bool heldBefore, Key[] changes, bool down, bool up, bool level)
    {
        using var t = new TestEngine(frameStep: 1.0 / 30);
        // Pressed well before the measured frame, so only the held level carries into it, not the
        // press itself.
        if (heldBefore) t.Backend.KeyAt(0.2, Key.D, true);
        t.Engine.RunSeconds(0.5);
        double frameStart = t.Engine.Time.RealTime;
        bool next = !heldBefore;
        // The changes come 4 ms and 15 ms after the last frame, both inside the next step of about
        // 33 ms.
        for (int i = 0; i < changes.Length; i++, next = !next) t.Backend.KeyAt(frameStart + 0.004 + i * 0.011, Key.D, next);

        t.Frames(1);
        var input = t.Engine.Input;
        Assert.Equal(changes.Length, input.Events.Length);
        Assert.Equal((down, up, level, heldBefore), (input.GetKeyDown(Key.D), input.GetKeyUp(Key.D), input.GetKey(Key.D), input.GetKeyBefore(Key.D)));

        // A frame without events clears both edges while the level stays.
        t.Frames(1);
        Assert.Equal((false, false, level), (input.GetKeyDown(Key.D), input.GetKeyUp(Key.D), input.GetKey(Key.D)));
        Assert.True(input.Events.IsEmpty, @case);
    }

    [Fact]
    public void A_click_pressed_and_let_go_within_one_frame_is_seen_and_clicks_a_button()
    {
        int clicks = 0;
        using var t = new TestEngine(_ =>
        {
            var canvas = new GameObject("canvas").AddComponent<Canvas>();
            var image = new GameObject("button", canvas.Transform).AddComponent<Image>();
            image.Size = new Vector2(200, 200);
            image.GameObject.AddComponent<Button>().OnClick += () => clicks++;
        }, frameStep: 1.0 / 30);
        var centre = new Vector2(Screen.Width / 2, Screen.Height / 2);
        t.Frames(2); // elements are pickable once drawn

        // scripted at exact times within one frame, then the same with the immediate calls
        double now = t.Engine.Time.RealTime;
        // Both times fall inside one 33 ms step, so the button is already up when the frame is
        // read: the two edges are true, the level is false.
        t.Backend.PointerAt(now + 0.005, PointerButton.Left, true, centre);
        t.Backend.PointerAt(now + 0.012, PointerButton.Left, false, centre);
        t.Frames(1);
        var input = t.Engine.Input;
        Assert.Equal((true, true, false), (input.GetButtonDown(PointerButton.Left), input.GetButtonUp(PointerButton.Left), input.GetButton(PointerButton.Left)));
        Assert.Equal(1, clicks);

        // No frame runs between the two calls, so press and release arrive together, in call
        // order.
        t.Backend.PointerDown(centre);
        t.Backend.PointerUp();
        t.Frames(1);
        Assert.Equal(2, clicks);
        Assert.Equal(new[] { true, false }, input.Events.ToArray().Select(e => e.Down));

        t.Frames(1);
        Assert.Equal((false, false), (input.GetButtonDown(PointerButton.Left), input.GetButtonUp(PointerButton.Left)));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Immediate_calls_take_the_time_of_the_frame_that_delivers_them_after_its_timed_changes()
    {
        using var t = new TestEngine();
        t.Frames(10);
        double now = t.Engine.Time.RealTime;
        // Queued first but delivered last: a change without a time of its own follows the timed
        // ones of its frame.
        t.Backend.TapKey(Key.K);
        t.Backend.KeyAt(now + 0.003, Key.D, true);
        t.Backend.PressKey(Key.D); // already down by then: no second press
        t.Frames(1);

        double frame = t.Engine.Time.RealTime;
        // K's press and release share the frame's time, so only their order tells them apart.
        Assert.Equal(
            [InputEvent.KeyChange(now + 0.003, Key.D, true), InputEvent.KeyChange(frame, Key.K, true), InputEvent.KeyChange(frame, Key.K, false)],
            t.Engine.Input.Events.ToArray());
        Assert.True(t.Engine.Input.GetKeyDown(Key.K) && t.Engine.Input.GetKeyUp(Key.K));
    }

    [Fact]
    public void A_change_that_cannot_be_delivered_is_refused_with_its_reason()
    {
        using var t = new TestEngine();
        t.Frames(10);
        var late = Assert.Throws<ArgumentOutOfRangeException>(() => t.Backend.KeyAt(t.Engine.Time.RealTime - 0.001, Key.D, true));
        Assert.Contains("already passed", late.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Backend.KeyAt(double.NaN, Key.D, true));
        // Time 1 is still ahead after ten frames, so here the key, and below the button, is what
        // gets refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Backend.KeyAt(1, Key.None, true));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Backend.PointerAt(1, (PointerButton)7, true, Vector2.Zero));
        t.Frames(1);
        Assert.True(t.Engine.Input.Events.IsEmpty);
    }

    [Fact]
    public void Frames_that_hand_over_events_allocate_nothing()
    {
        using var t = new TestEngine();
        for (int i = 0; i < 300; i++)
        {
            // a dozen changes a frame, more than any player makes
            double at = 0.104 + i / 60.0;
            // The time 0.104 is 4 ms past the frame at 0.1, and the last release follows 5.5 ms
            // later, so all twelve changes fit in one step of 1/60 s.
            for (int k = 0; k < 6; k++)
            {
                t.Backend.KeyAt(at + k * 0.001, Key.A + k, true);
                t.Backend.KeyAt(at + k * 0.001 + 0.0005, Key.A + k, false);
            }
        }
        t.Frames(60); // warm-up: the lists reach their working size
        // The changes are already queued, so only the work of the frames is counted, and only on
        // this thread, which leaves out tests running on others.
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Frames(200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against an empty measurement: 260 frames end near 4.3 s, while the script runs to
        // about 5.1 s.
        Assert.True(t.Engine.Input.GetKeyUp(Key.A), "the scripted changes ran out before the measured frames ended");
        Assert.Equal(0, allocated);
    }

    private static void Schedule(TestEngine t, InputEvent e)
    {
        if (e.Kind == InputEventKind.Key) t.Backend.KeyAt(e.Time, e.Key, e.Down);
        else t.Backend.PointerAt(e.Time, e.Button, e.Down, e.Pointer);
    }
}
