using System.Diagnostics;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Xunit.Abstractions;

namespace Arrowsong.Engine.Tests.Window;

/// <summary>
/// Real key presses through the X server (typed with xdotool, or sent through XTEST directly where the test needs to
/// know when each one was sent), as the window's frames hand them over.
/// </summary>
[WindowLock]
public sealed class TimedInputWindowTests(ITestOutputHelper output)
{
    private const string Title = "Arrowsong window test";

    [KeyboardWindowFact]
    public void One_real_key_press_counts_in_exactly_one_frame()
    {
        using var w = Focused();
        foreach (bool betweenFrames in new[] { false, true })
        {
            w.Engine.InputBetweenFrames = betweenFrames;
            w.Engine.TargetFrameRate = betweenFrames ? 60 : 0;
            var run = Record(w, () => Assert.Equal("", Xdotool.Run("key", "d").Error));

            Assert.Equal(1, run.Frames.Count(f => f.KeyDown));
            Assert.Equal(1, run.Frames.Count(f => f.KeyUp));
            Assert.Equal(new[] { true, false }, run.Events.Select(e => e.Down));
            Assert.All(run.Frames, f => Assert.All(f.Events, e => Assert.True(e.Time <= f.Time, $"event at {e.Time:F6} s handed to the frame of {f.Time:F6} s")));
        }
    }

    [WindowFact]
    public void Input_between_frames_sets_vsync_and_the_frame_cap_aside_and_puts_them_back()
    {
        using var w = new WindowEngine(_ => { });
        w.Engine.VSync = true;
        w.Engine.TargetFrameRate = 50;
        w.Engine.InputBetweenFrames = true;
        Assert.False(Raylib_cs.Raylib.IsWindowState(Raylib_cs.ConfigFlags.VSyncHint));
        Assert.Equal(50, w.Backend.PacedFrameRate, 6);
        w.Engine.TargetFrameRate = 0; // paced at the display's rate then
        Assert.True(w.Backend.PacedFrameRate >= 1, $"paced at {w.Backend.PacedFrameRate} fps");
        w.Engine.RunFrames(3);

        w.Engine.TargetFrameRate = 50;
        w.Engine.InputBetweenFrames = false;
        Assert.True(Raylib_cs.Raylib.IsWindowState(Raylib_cs.ConfigFlags.VSyncHint));
        var clock = Stopwatch.StartNew();
        w.Engine.RunFrames(10);
        Assert.True(clock.Elapsed > TimeSpan.FromSeconds(0.15), $"10 frames in {clock.Elapsed.TotalMilliseconds:F0} ms: the cap of 50 fps is gone");
        Assert.Equal(0, w.Backend.LastFrameWait);
    }

    [KeyboardWindowFact]
    public void With_input_between_frames_presses_keep_their_spacing_at_30_fps_and_above()
    {
        const int Presses = 40;
        const double Spacing = 0.047, Hold = 0.020; // no frame rate here divides them
        using var w = Focused();
        using var sender = new KeySender();
        w.Engine.InputBetweenFrames = true;
        foreach (int fps in new[] { 30, 240 })
        {
            w.Engine.TargetFrameRate = fps;
            // A loaded machine (other tests, another checkout's build) can stretch a frame's work past the spacing
            // itself: the 30 fps figure gets up to three tries, the second and third each after a wait (a minute at
            // most) for the processors to be mostly idle.
            for (int attempt = 1; ; attempt++)
            {
                if (attempt > 1) output.WriteLine($"busy share of the processors before try {attempt}: {QuietMachine.Wait(TimeSpan.FromSeconds(60)):P0}");
                var (ok, why) = Measure(fps);
                if (ok) break;
                if (attempt == 3) Assert.Fail(why);
            }
        }

        (bool Ok, string Why) Measure(int fps)
        {
            double[] sent = [];
            var run = Record(w, () => sent = sender.TapD(Presses, Spacing, Hold, w.Backend.Now));

            var presses = run.Frames.SelectMany(f => f.Events.Where(e => e.Key == Key.D && e.Down).Select(e => (Event: e.Time, Frame: f.Time))).ToArray();
            Assert.Equal(Presses, presses.Length);
            double[] events = presses.Select(p => p.Event).ToArray(), frames = presses.Select(p => p.Frame).ToArray();
            double eventError = P95SpacingError(events, sent), frameError = P95SpacingError(frames, sent);
            var late = events.Zip(sent, (e, s) => e - s).Order().ToArray();
            double reached = (run.Frames.Count - 1) / (run.Frames[^1].Time - run.Frames[0].Time);
            // no poll runs while a frame works (the window's own event queue is read on this thread only), so a
            // press that comes then takes the time of the frame's end: that much lateness is to be expected
            double work = P95([.. run.Work.Order()]);
            output.WriteLine($"{fps} fps asked, {reached:F1} reached, p95 frame work {work * 1000:F2} ms: " +
                $"p95 |spacing error| {eventError * 1000:F2} ms by the events' times, {frameError * 1000:F2} ms by the frames' times; " +
                $"an event's time after its sending: median {late[late.Length / 2] * 1000:F2} ms, p95 {P95(late) * 1000:F2} ms, most {late[^1] * 1000:F2} ms");

            Assert.True(reached < fps * 1.05, $"{reached:F1} fps: the frames ran faster than the {fps} asked for");
            if (fps != 30) return (true, "");
            // frame-quantised times are off by 14 to 20 ms here; tolerances on the p95, as a loaded machine may
            // delay a few presses
            if (!(eventError < Math.Max(0.006, work + 0.002))) return (false, $"p95 spacing error {eventError * 1000:F1} ms at 30 fps");
            if (!(eventError < frameError / 2)) return (false, $"p95 spacing error {eventError * 1000:F1} ms, hardly better than the frames' {frameError * 1000:F1} ms");
            Assert.True(reached > fps * 0.8, $"{reached:F1} fps where 30 were asked for");
            return (true, "");
        }
    }

    private static double P95SpacingError(double[] times, double[] sent)
    {
        var errors = new double[times.Length - 1];
        for (int i = 0; i < errors.Length; i++) errors[i] = Math.Abs(times[i + 1] - times[i] - (sent[i + 1] - sent[i]));
        Array.Sort(errors);
        return P95(errors);
    }

    private static double P95(double[] sorted) => sorted[(int)Math.Ceiling(sorted.Length * 0.95) - 1];

    private sealed record FrameSeen(double Time, bool KeyDown, bool KeyUp, InputEvent[] Events);

    /// <summary>What the frames saw, and how long each worked (its time less its wait for its turn).</summary>
    private sealed record Run(List<FrameSeen> Frames, List<double> Work)
    {
        public IEnumerable<InputEvent> Events => Frames.SelectMany(f => f.Events).Where(e => e.Kind == InputEventKind.Key && e.Key == Key.D);
    }

    /// <summary>Steps frames while <paramref name="type"/> runs on another thread, and a little after, recording what each frame saw of the D key.</summary>
    private static Run Record(WindowEngine w, Action type)
    {
        var frames = new List<FrameSeen>();
        var work = new List<double>();
        Exception? failure = null;
        var typist = new Thread(() =>
        {
            try { type(); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true };
        w.Engine.RunFrames(10);
        typist.Start();
        var after = Stopwatch.StartNew();
        while (typist.IsAlive || after.Elapsed < TimeSpan.FromMilliseconds(300))
        {
            if (typist.IsAlive) after.Restart();
            long started = Stopwatch.GetTimestamp();
            w.Engine.Step();
            work.Add(Stopwatch.GetElapsedTime(started).TotalSeconds - w.Backend.LastFrameWait);
            var input = w.Engine.Input;
            frames.Add(new FrameSeen(w.Engine.Time.RealTime, input.GetKeyDown(Key.D), input.GetKeyUp(Key.D), input.Events.ToArray()));
        }
        Assert.Null(failure);
        return new Run(frames, work);
    }

    /// <summary>A window with the keyboard focus, so that xdotool's keys go to it.</summary>
    private static WindowEngine Focused()
    {
        var w = new WindowEngine(_ => new GameObject("camera") { Tag = "MainCamera" }.AddComponent<Camera>());
        try
        {
            w.Engine.RunFrames(5);
            Assert.False(string.IsNullOrEmpty(Xdotool.Focus(Title)), "xdotool found no window named " + Title);
            Assert.True(w.Engine.RunUntil(() => w.Backend.HasFocus, maxFrames: 500), "the window never got the keyboard focus");
            return w;
        }
        catch
        {
            w.Dispose();
            throw;
        }
    }
}
